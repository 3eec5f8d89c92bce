using System.Globalization;
using System.Text;

namespace Detective.Runtime;

/// <summary>The debug log: timestamped lines appended to a file and echoed to standard error, with secrets masked.</summary>
public sealed class DebugLog : IDebugLog, IDisposable
{
    /// <summary>Secrets shorter than this are not masked: replacing them would garble ordinary text.</summary>
    public const int MinimumSecretLength = 4;

    private const string Mask = "***";

    private readonly Lock _gate = new();
    private readonly StreamWriter _file;
    private readonly TextWriter? _echo;

    // Longest first, so a secret that contains another is masked whole.
    private readonly List<string> _secrets = [];
    private bool _disposed;

    // Set once the file refused a line (a full disk): the game must go on, so later lines go to the echo only.
    private bool _fileFailed;

    /// <summary>Logs to <paramref name="filePath"/> and to <see cref="Console.Error"/>.</summary>
    public DebugLog(string filePath)
        : this(filePath, Console.Error)
    {
    }

    /// <summary>Logs to <paramref name="filePath"/> and to <paramref name="echo"/>; null echoes nowhere.</summary>
    public DebugLog(string filePath, TextWriter? echo)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        FilePath = Path.GetFullPath(filePath);
        var folder = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        // Others may read the log while the game runs.
        var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _file = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
        _echo = echo;
    }

    /// <summary>The full path of the log file.</summary>
    public string FilePath { get; }

    /// <summary>Whether callers should log their detailed traces too; the log itself writes every line it is given.</summary>
    public bool Verbose { get; set; }

    /// <summary>Masks <paramref name="secret"/> as *** in every later line; null, empty and very short secrets are not masked.</summary>
    public void AddSecret(string? secret)
    {
        if (secret is null || secret.Length < MinimumSecretLength)
        {
            return;
        }

        lock (_gate)
        {
            if (_secrets.Contains(secret, StringComparer.Ordinal))
            {
                return;
            }

            _secrets.Add(secret);
            _secrets.Sort((a, b) => b.Length.CompareTo(a.Length));
        }
    }

    public void Log(string message) => Write(LogLevel.Information, message);

    public void LogWarning(string message) => Write(LogLevel.Warning, message);

    public void LogError(string message) => Write(LogLevel.Error, message);

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            try
            {
                _file.Dispose();
            }
            catch (IOException)
            {
                // The failure was reported when the file first refused a line; what it still buffers is lost.
            }
        }
    }

    private void Write(LogLevel level, string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var tag = level switch
        {
            LogLevel.Information => "INFO",
            LogLevel.Warning => "WARN",
            LogLevel.Error => "ERROR",
            _ => throw new ArgumentOutOfRangeException(nameof(level), level, "Unknown log level."),
        };
        var timestamp = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            var line = $"{timestamp} [{tag}] {MaskSecrets(message)}";
            WriteToFile(line, timestamp);
            _echo?.WriteLine(line);
        }
    }

    private void WriteToFile(string line, string timestamp)
    {
        if (_fileFailed)
        {
            return;
        }

        try
        {
            _file.WriteLine(line);
        }
        catch (IOException e)
        {
            _fileFailed = true;
            _echo?.WriteLine($"{timestamp} [ERROR] The debug log {FilePath} cannot be written, later lines go only here: {e.Message}");
        }
    }

    private string MaskSecrets(string message)
    {
        foreach (var secret in _secrets)
        {
            message = message.Replace(secret, Mask, StringComparison.Ordinal);
        }

        return message;
    }
}
