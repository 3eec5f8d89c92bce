namespace Detective.Runtime;

/// <summary>Builds the services every host needs from its options: settings, the save store, the debug log and the content folder.</summary>
public static class HostBootstrap
{
    public const string SaveFileName = "save.db";
    public const string LogFileName = "detective.log";

    /// <summary>
    /// Creates the data folder, opens the log and the save store, and reads the settings.
    /// The host may pass its own audio, clipboard and device services; the rest take their defaults.
    /// </summary>
    public static PlatformServices Create(
        HostOptions options,
        TextWriter? errorWriter,
        IAudioOutput? audio = null,
        IClipboard? clipboard = null,
        IDeviceInfo? device = null)
    {
        var contentFolder = options.ResolveContentFolder();
        if (!Directory.Exists(contentFolder))
        {
            throw new DirectoryNotFoundException($"Content folder \"{contentFolder}\" does not exist.");
        }

        var dataFolder = options.ResolveDataFolder();
        Directory.CreateDirectory(dataFolder);
        var log = new DebugLog(Path.Combine(dataFolder, LogFileName), errorWriter);
        GameSettings settings;
        try
        {
            settings = SettingsLoader.Load(contentFolder, dataFolder, options.Settings);
        }
        catch
        {
            log.Dispose();
            throw;
        }

        if (settings.ApiKey is { } key)
        {
            log.AddSecret(key);
        }

        log.Log($"Detective starting: content {contentFolder}, data {dataFolder}, {settings}");
        var savePath = Path.Combine(dataFolder, SaveFileName);
        SqliteKeyValueStore store;
        try
        {
            store = new SqliteKeyValueStore(savePath);
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or InvalidDataException)
        {
            log.LogError("Opening the saved game failed: " + e);
            log.Dispose();
            throw new SaveStoreException(savePath, e);
        }

        return new PlatformServices
        {
            Log = log,
            Store = store,
            Settings = settings,
            Content = new ContentFolder(contentFolder),
            DataFolder = dataFolder,
            Audio = audio ?? new MemoryAudioOutput(),
            Clipboard = clipboard ?? new MemoryClipboard(),
            Device = device ?? new SystemDeviceInfo(),
        };
    }
}
