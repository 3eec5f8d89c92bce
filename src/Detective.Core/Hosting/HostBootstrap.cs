using System.Globalization;
using Detective.Ai;
using Detective.Diagnostics;
using Detective.Platform;
using Detective.Storage;
using Microsoft.Data.Sqlite;

namespace Detective.Hosting;

/// <summary>Builds the services every host needs from its options: settings, the save store, the debug log and the content folder.</summary>
public static class HostBootstrap
{
    public const string SaveFileName = "save.db";
    public const string LogFileName = "detective.log";

    // SQLite's primary result codes.
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    /// <summary>
    /// Creates the data folder, opens the log and the save store, and reads the settings.
    /// The host may pass its own audio, clipboard and device services; the rest take their defaults.
    /// The log file gets every line; <paramref name="errorWriter"/> those at <paramref name="echoLevel"/> or above.
    /// In offline play the sentence model is the built-in one unless <paramref name="sentenceEncoder"/> is given; otherwise there is none.
    /// </summary>
    public static PlatformServices Create(
        HostOptions options,
        TextWriter? errorWriter,
        IAudioOutput? audio = null,
        IClipboard? clipboard = null,
        IDeviceInfo? device = null,
        LogLevel echoLevel = LogLevel.Information,
        Func<ISentenceEncoder>? sentenceEncoder = null)
    {
        var contentFolder = options.ResolveContentFolder();
        if (!Directory.Exists(contentFolder))
        {
            throw new DirectoryNotFoundException($"Content folder \"{contentFolder}\" does not exist.");
        }

        var dataFolder = options.ResolveDataFolder();
        DataFolderLock dataLock;
        try
        {
            Directory.CreateDirectory(dataFolder);

            // Before anything is written there: a second copy leaves the folder as it found it.
            dataLock = DataFolderLock.Take(dataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderUnusableException(dataFolder, e);
        }

        DebugLog? log = null;
        GameSettings settings;
        try
        {
            try
            {
                log = new DebugLog(Path.Combine(dataFolder, LogFileName), errorWriter, echoLevel);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new DataFolderUnusableException(dataFolder, e);
            }

            settings = SettingsLoader.Load(contentFolder, dataFolder, options.Settings);
        }
        catch
        {
            log?.Dispose();
            dataLock.Dispose();
            throw;
        }

        if (settings.ApiKey is { } key)
        {
            log.AddSecret(key);
        }

        log.Log($"Detective starting: content {contentFolder}, data {dataFolder}, {settings}");
        var savePath = Path.Combine(dataFolder, SaveFileName);
        SqliteKeyValueStore store;
        string? setAside;
        try
        {
            (store, setAside) = OpenStore(savePath, log);
        }
        catch
        {
            dataLock.Dispose();
            throw;
        }

        return new PlatformServices
        {
            DataLock = dataLock,
            Log = log,
            Store = store,
            Settings = settings,
            Content = new ContentFolder(contentFolder),
            DataFolder = dataFolder,
            SetAsideSave = setAside,
            Audio = audio ?? new MemoryAudioOutput(),
            Clipboard = clipboard ?? new MemoryClipboard(),
            Device = device ?? new SystemDeviceInfo(),
            SentenceEncoder = settings.Offline ? sentenceEncoder ?? (() => new MiniLmSentenceEncoder()) : null,
        };
    }

    /// <summary>
    /// Opens the save store. A damaged file, or one that is no database, is moved aside, beside it, and a new
    /// game starts in a fresh file. Any other failure (another program's database, a file that cannot be
    /// written), and a failure to move the file, stops the start with the file left as it was.
    /// </summary>
    private static (SqliteKeyValueStore Store, string? SetAside) OpenStore(string savePath, DebugLog log)
    {
        try
        {
            var store = new SqliteKeyValueStore(savePath);
            if (store.Reshaped)
            {
                log.LogWarning($"The saved game's table had another shape; its rows were read and the table rebuilt in the game's.");
            }

            LogUnusableRows(store, log);
            return (store, null);
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or ForeignDatabaseException or SaveNotWritableException)
        {
            log.LogError("Opening the saved game failed: " + e);
            if (!IsDamaged(e))
            {
                // Locked by another copy of the game, read-only, a full disk: the file may be fine, so it stays where it is.
                log.Dispose();
                throw new SaveStoreException(savePath, e);
            }

            string setAside;
            try
            {
                setAside = MoveAside(savePath);
                log.LogWarning($"The unreadable saved game was moved to {setAside}; a new game starts.");
                return (new SqliteKeyValueStore(savePath), setAside);
            }
            catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or SqliteException or InvalidDataException)
            {
                log.LogError("Setting the unreadable saved game aside failed: " + failure);
                log.Dispose();
                throw new SaveStoreException(savePath, e);
            }
        }
    }

    // Not a database or a damaged one: only these say the file itself cannot be read. Another program's database,
    // a table of another shape, a read-only file or a full disk are not damage.
    private static bool IsDamaged(Exception e) => e switch
    {
        InvalidDataException => true,
        SqliteException { SqliteErrorCode: SqliteNotADatabase or SqliteCorrupt } => true,
        _ => false,
    };

    private static void LogUnusableRows(SqliteKeyValueStore store, DebugLog log)
    {
        const int Shown = 20;
        if (store.UnusableRows.Count == 0)
        {
            return;
        }

        var more = store.UnusableRows.Count > Shown ? $" and {store.UnusableRows.Count - Shown} more" : "";
        log.LogWarning(
            $"The saved game {store.FilePath} has {store.UnusableRows.Count} unusable rows, read as absent: " +
            string.Join("; ", store.UnusableRows.Take(Shown)) + more);
    }

    /// <summary>Renames the save file, and the journal files SQLite keeps beside it, to a name no file has yet; returns the new name.</summary>
    private static string MoveAside(string savePath)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{savePath}.unreadable-{stamp}";
        for (var n = 2; File.Exists(target) || File.Exists(target + "-wal") || File.Exists(target + "-shm"); n++)
        {
            target = $"{savePath}.unreadable-{stamp}-{n}";
        }

        File.Move(savePath, target);

        // A journal left beside a fresh file would be read as part of it.
        foreach (var journal in (string[])["-wal", "-shm"])
        {
            if (File.Exists(savePath + journal))
            {
                File.Move(savePath + journal, target + journal);
            }
        }

        return target;
    }
}
