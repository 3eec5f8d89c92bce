using System.Globalization;
using System.Text;

namespace Detective.Runtime;

/// <summary>
/// The debug log: timestamped lines appended to a file and echoed, with secrets masked. Lines reach the file
/// in order; ordinary lines are buffered and written out within <see cref="FlushDelay"/>, warnings and errors
/// at once, and everything at <see cref="Dispose"/> and at process exit.
/// </summary>
public sealed class DebugLog : IDebugLog, IDisposable
{
    /// <summary>Secrets shorter than this are not masked: replacing them would garble ordinary text.</summary>
    public const int MinimumSecretLength = 4;

    /// <summary>Longest an ordinary line waits in memory before others reading the file can see it.</summary>
    public static readonly TimeSpan FlushDelay = TimeSpan.FromMilliseconds(200);

    private const string Mask = "***";
    private const string TimestampFormat = "yyyy-MM-dd HH:mm:ss.fff";

    // Characters of text held before a write to the file; a line longer than that goes out in parts, in order.
    private const int FileBufferCharacters = 32 * 1024;

    private readonly Lock _gate = new();
    private readonly StreamWriter _file;
    private readonly TextWriter? _echo;
    private readonly Timer _flushTimer;

    // Longest first, so a secret that contains another is masked whole.
    private readonly List<string> _secrets = [];

    // The line being composed; reused, since lines are only composed under the gate.
    private char[] _line = new char[1024];
    private bool _flushPending;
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

        // Others may read the log while the game runs. The writer buffers, so the stream need not.
        var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        _file = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false), FileBufferCharacters);
        _echo = echo;
        _flushTimer = new Timer(static state => ((DebugLog)state!).FlushFromTimer(), this, Timeout.Infinite, Timeout.Infinite);
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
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

    public void Log(string message) => Write(LogLevel.Information, Checked(message));

    public void LogWarning(string message) => Write(LogLevel.Warning, Checked(message));

    public void LogError(string message) => Write(LogLevel.Error, Checked(message));

    public void Log(ref LogLineHandler message) => WriteAndClear(LogLevel.Information, ref message);

    public void LogWarning(ref LogLineHandler message) => WriteAndClear(LogLevel.Warning, ref message);

    public void LogError(ref LogLineHandler message) => WriteAndClear(LogLevel.Error, ref message);

    /// <summary>Writes the buffered lines to the file now.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            if (!_disposed)
            {
                FlushFile(Timestamp(DateTime.Now));
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            FlushFile(Timestamp(DateTime.Now));
            _disposed = true;
            AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
            _flushTimer.Dispose();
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

    private static ReadOnlySpan<char> Checked(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        return message;
    }

    private static string Timestamp(DateTime now) => now.ToString(TimestampFormat, CultureInfo.InvariantCulture);

    private void WriteAndClear(LogLevel level, ref LogLineHandler message)
    {
        try
        {
            Write(level, message.Text);
        }
        finally
        {
            message.Clear();
        }
    }

    private void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        var tag = level switch
        {
            LogLevel.Information => "INFO",
            LogLevel.Warning => "WARN",
            LogLevel.Error => "ERROR",
            _ => throw new ArgumentOutOfRangeException(nameof(level), level, "Unknown log level."),
        };
        var now = DateTime.Now;
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            var line = Compose(now, tag, message);
            WriteToFile(line, level != LogLevel.Information);
            _echo?.WriteLine(line);
        }
    }

    // "<timestamp> [<tag>] <message, secrets masked>" in the reused line buffer.
    private ReadOnlySpan<char> Compose(DateTime now, string tag, ReadOnlySpan<char> message)
    {
        var needed = TimestampFormat.Length + tag.Length + 4 + message.Length;
        if (_line.Length < needed)
        {
            _line = new char[Math.Max(needed, _line.Length * 2)];
        }

        var line = _line.AsSpan();
        now.TryFormat(line, out var length, TimestampFormat, CultureInfo.InvariantCulture);
        line[length++] = ' ';
        line[length++] = '[';
        tag.CopyTo(line[length..]);
        length += tag.Length;
        line[length++] = ']';
        line[length++] = ' ';
        message.CopyTo(line[length..]);
        var masked = MaskSecrets(line.Slice(length, message.Length));
        return line[..(length + masked)];
    }

    // Replaces each secret in turn, as chained ordinal replaces would; the mask is shorter than any secret, so in place.
    private int MaskSecrets(Span<char> text)
    {
        var length = text.Length;
        foreach (var secret in _secrets)
        {
            var found = text[..length].IndexOf(secret, StringComparison.Ordinal);
            if (found < 0)
            {
                continue;
            }

            var read = found;
            var write = found;
            while (found >= 0)
            {
                text[read..found].CopyTo(text[write..]);
                write += found - read;
                Mask.CopyTo(text[write..]);
                write += Mask.Length;
                read = found + secret.Length;
                var next = text[read..length].IndexOf(secret, StringComparison.Ordinal);
                found = next < 0 ? -1 : read + next;
            }

            text[read..length].CopyTo(text[write..]);
            length = write + (length - read);
        }

        return length;
    }

    private void WriteToFile(ReadOnlySpan<char> line, bool now)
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
            FileFailed(e, line[..TimestampFormat.Length]);
            return;
        }

        if (now)
        {
            FlushFile(line[..TimestampFormat.Length]);
        }
        else if (!_flushPending)
        {
            _flushPending = true;
            _flushTimer.Change(FlushDelay, Timeout.InfiniteTimeSpan);
        }
    }

    private void FlushFile(ReadOnlySpan<char> timestamp)
    {
        _flushPending = false;
        if (_fileFailed)
        {
            return;
        }

        try
        {
            _file.Flush();
        }
        catch (IOException e)
        {
            FileFailed(e, timestamp);
        }
    }

    private void FileFailed(IOException e, ReadOnlySpan<char> timestamp)
    {
        _fileFailed = true;
        try
        {
            _echo?.WriteLine($"{timestamp} [ERROR] The debug log {FilePath} cannot be written, later lines go only here: {e.Message}");
        }
        catch (ObjectDisposedException)
        {
            // A flush after the echo's owner closed it (the background one, or at exit): there is nowhere left to say it.
        }
    }

    private void FlushFromTimer()
    {
        lock (_gate)
        {
            if (!_disposed && _flushPending)
            {
                FlushFile(Timestamp(DateTime.Now));
            }
        }
    }

    private void OnProcessExit(object? sender, EventArgs e) => Flush();
}
