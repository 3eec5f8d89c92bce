using System.Globalization;
using System.Text;

namespace Detective.Diagnostics;

/// <summary>
/// The debug log: timestamped lines appended to a file and echoed, with secrets masked. Lines reach the file
/// in order. Ordinary lines are kept in memory and written by a background flush within <see cref="FlushDelay"/>,
/// so the game thread never waits for the disk for them; warnings and errors are written before their call
/// returns, and everything at <see cref="Dispose"/> and at process exit.
/// </summary>
public sealed class DebugLog : IDebugLog, IDisposable
{
    /// <summary>Secrets shorter than this are not masked: replacing them would garble ordinary text.</summary>
    public const int MinimumSecretLength = 4;

    /// <summary>Longest an ordinary line waits in memory before others reading the file can see it.</summary>
    public static readonly TimeSpan FlushDelay = TimeSpan.FromMilliseconds(200);

    private const string Mask = "***";
    private const string TimestampFormat = "yyyy-MM-dd HH:mm:ss.fff";

    // Past this much text kept, the background flush runs at once rather than after the delay, so the buffers stay small.
    private const int FlushSoonCharacters = 64 * 1024;

    // Past this, the thread that logs writes itself: the background flush cannot keep up, and memory must not fill.
    private const int MaxPendingCharacters = 4 * 1024 * 1024;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    // _gate guards the lines kept in memory and the echo; _fileGate the file, so flushes write in the order they take the lines.
    // A flush takes _fileGate first, then _gate.
    private readonly Lock _gate = new();
    private readonly Lock _fileGate = new();
    private readonly long _maxFileBytes;
    private FileStream _file;

    // Bytes in the current file; past the cap it becomes the previous file and a new one starts.
    private long _fileBytes;
    private readonly TextWriter? _echo;
    private readonly LogLevel _echoLevel;
    private readonly Timer _flushTimer;

    // Longest first, so a secret that contains another is masked whole.
    private readonly List<string> _secrets = [];

    // Lines composed and not yet written; the flush swaps them with the other buffer and writes that one.
    private char[] _pending = new char[16 * 1024];
    private int _pendingLength;
    private char[] _writing = new char[16 * 1024];
    private byte[] _bytes = new byte[16 * 1024];
    private bool _flushPending;
    private bool _flushSoon;
    private bool _disposed;

    // Set once the file refused a line (a full disk): the game must go on, so later lines go to the echo only.
    private bool _fileFailed;

    /// <summary>Logs to <paramref name="filePath"/> and to <see cref="Console.Error"/>.</summary>
    public DebugLog(string filePath)
        : this(filePath, Console.Error)
    {
    }

    /// <summary>The most a log file holds before it is moved to <c>.1</c> beside it (replacing the one there) and a new one begins.</summary>
    public const long DefaultMaxFileBytes = 16L * 1024 * 1024;

    /// <summary>Logs to <paramref name="filePath"/> and to <paramref name="echo"/>; null echoes nowhere.</summary>
    public DebugLog(string filePath, TextWriter? echo)
        : this(filePath, echo, LogLevel.Information)
    {
    }

    /// <summary>Logs every line to <paramref name="filePath"/>, and those at <paramref name="echoLevel"/> or above to <paramref name="echo"/>.</summary>
    /// <param name="maxFileBytes">The file's cap; the log keeps at most this much in the file and as much in the previous one.</param>
    public DebugLog(string filePath, TextWriter? echo, LogLevel echoLevel, long maxFileBytes = DefaultMaxFileBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxFileBytes);
        _maxFileBytes = maxFileBytes;
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        FilePath = Path.GetFullPath(filePath);
        var folder = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        _file = OpenFile();
        _fileBytes = _file.Length;
        _echo = echo;
        _echoLevel = echoLevel;
        _flushTimer = new Timer(static state => ((DebugLog)state!).Flush(), this, Timeout.Infinite, Timeout.Infinite);
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    /// <summary>The full path of the log file.</summary>
    public string FilePath { get; }

    /// <summary>Where the file goes when it reaches its cap.</summary>
    public string PreviousFilePath => FilePath + ".1";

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

    /// <summary>Writes the lines kept in memory to the file now.</summary>
    public void Flush()
    {
        lock (_fileGate)
        {
            char[] lines;
            int length;
            lock (_gate)
            {
                _flushPending = false;
                _flushSoon = false;
                if (_disposed || _fileFailed || _pendingLength == 0)
                {
                    return;
                }

                lines = _pending;
                length = _pendingLength;
                _pending = _writing;
                _pendingLength = 0;
                _writing = lines;
            }

            WriteToFile(lines.AsSpan(0, length));
        }
    }

    public void Dispose()
    {
        lock (_fileGate)
        {
            char[] lines;
            int length;
            lock (_gate)
            {
                if (_disposed)
                {
                    return;
                }

                // From here every line is refused, so the last write below takes everything that was logged.
                _disposed = true;
                lines = _pending;
                length = _fileFailed ? 0 : _pendingLength;
                _pendingLength = 0;
            }

            AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
            _flushTimer.Dispose();
            if (length > 0)
            {
                WriteToFile(lines.AsSpan(0, length));
            }

            _file.Dispose();
        }
    }

    private static ReadOnlySpan<char> Checked(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        return message;
    }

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
        bool writeNow;
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            var start = _pendingLength;
            var line = Compose(start, now, tag, message);
            writeNow = false;
            if (!_fileFailed)
            {
                _pendingLength = start + line.Length + Environment.NewLine.Length;
                writeNow = level != LogLevel.Information || _pendingLength > MaxPendingCharacters;
                if (!writeNow)
                {
                    ScheduleFlush();
                }
            }

            if (_echo is not null && level >= _echoLevel)
            {
                // A trace's lines are for the file; the echo is a terminal that a player reads.
                var firstLineEnd = line.IndexOfAny('\r', '\n');
                _echo.WriteLine(firstLineEnd < 0 ? line : line[..firstLineEnd]);
            }
        }

        if (writeNow)
        {
            Flush();
        }
    }

    // Under _gate.
    private void ScheduleFlush()
    {
        if (_pendingLength > FlushSoonCharacters)
        {
            if (!_flushSoon)
            {
                _flushSoon = true;
                _flushPending = true;
                _flushTimer.Change(TimeSpan.Zero, Timeout.InfiniteTimeSpan);
            }
        }
        else if (!_flushPending)
        {
            _flushPending = true;
            _flushTimer.Change(FlushDelay, Timeout.InfiniteTimeSpan);
        }
    }

    // "<timestamp> [<tag>] <message, secrets masked>" and a line break, at the end of the pending lines; gives the line without its break.
    private ReadOnlySpan<char> Compose(int start, DateTime now, string tag, ReadOnlySpan<char> message)
    {
        var needed = start + TimestampFormat.Length + tag.Length + 4 + message.Length + Environment.NewLine.Length;
        if (_pending.Length < needed)
        {
            var grown = new char[Math.Max(needed, _pending.Length * 2)];
            _pending.AsSpan(0, start).CopyTo(grown);
            _pending = grown;
        }

        var line = _pending.AsSpan(start);
        var length = WriteTimestamp(now, line);
        line[length++] = ' ';
        line[length++] = '[';
        tag.CopyTo(line[length..]);
        length += tag.Length;
        line[length++] = ']';
        line[length++] = ' ';
        message.CopyTo(line[length..]);
        length += MaskSecrets(line.Slice(length, message.Length));
        Environment.NewLine.CopyTo(line[length..]);
        return line[..length];
    }

    // TimestampFormat by hand: a custom format string is parsed anew on every call, and every line has a timestamp.
    private static int WriteTimestamp(DateTime now, Span<char> line)
    {
        var (year, month, day) = now;
        WriteDigits(line[..4], year);
        line[4] = '-';
        WriteDigits(line.Slice(5, 2), month);
        line[7] = '-';
        WriteDigits(line.Slice(8, 2), day);
        line[10] = ' ';
        WriteDigits(line.Slice(11, 2), now.Hour);
        line[13] = ':';
        WriteDigits(line.Slice(14, 2), now.Minute);
        line[16] = ':';
        WriteDigits(line.Slice(17, 2), now.Second);
        line[19] = '.';
        WriteDigits(line.Slice(20, 3), now.Millisecond);
        return TimestampFormat.Length;
    }

    private static void WriteDigits(Span<char> digits, int value)
    {
        for (var i = digits.Length - 1; i >= 0; i--)
        {
            digits[i] = (char)('0' + (value % 10));
            value /= 10;
        }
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

    // Under _fileGate.
    private void WriteToFile(ReadOnlySpan<char> lines)
    {
        var size = Utf8.GetMaxByteCount(lines.Length);
        if (_bytes.Length < size)
        {
            _bytes = new byte[Math.Max(size, _bytes.Length * 2)];
        }

        var count = Utf8.GetBytes(lines, _bytes);
        try
        {
            if (_fileBytes > 0 && _fileBytes + count > _maxFileBytes)
            {
                Rotate();
            }

            _file.Write(_bytes, 0, count);
            _fileBytes += count;
        }
        catch (IOException e)
        {
            lock (_gate)
            {
                FileFailed(e);
            }
        }
    }

    // Others may read the log while the game runs. Lines are gathered here, so the stream need not buffer.
    private FileStream OpenFile() => new(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);

    // Under _fileGate. A file that cannot be moved (held by a reader on some systems) is written on, and tried again a cap later.
    private void Rotate()
    {
        _file.Dispose();
        try
        {
            File.Move(FilePath, PreviousFilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _fileBytes = 0;
            _file = OpenFile();
            return;
        }

        _file = OpenFile();
        _fileBytes = 0;
    }

    // Under _gate.
    private void FileFailed(IOException e)
    {
        _fileFailed = true;
        _pendingLength = 0;
        try
        {
            var timestamp = DateTime.Now.ToString(TimestampFormat, CultureInfo.InvariantCulture);
            _echo?.WriteLine($"{timestamp} [ERROR] The debug log {FilePath} cannot be written, later lines go only here: {e.Message}");
        }
        catch (ObjectDisposedException)
        {
            // A flush after the echo's owner closed it (the background one, or at exit): there is nowhere left to say it.
        }
    }

    private void OnProcessExit(object? sender, EventArgs e) => Flush();
}
