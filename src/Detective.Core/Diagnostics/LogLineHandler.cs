using System.Buffers;
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Detective.Diagnostics;

/// <summary>
/// Formats an interpolated debug-log line into a pooled buffer, so a line written often (a reading once a
/// second) makes no string. Numbers and dates are formatted with the invariant culture, as developers read them.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogLineHandler
{
    private const int MinimumCapacity = 256;
    private const int GuessPerHole = 16;

    private char[]? _buffer;
    private int _length;

    public LogLineHandler(int literalLength, int formattedCount)
    {
        _buffer = ArrayPool<char>.Shared.Rent(Math.Max(MinimumCapacity, literalLength + (formattedCount * GuessPerHole)));
        _length = 0;
    }

    /// <summary>The line formatted so far; valid until <see cref="Clear"/>.</summary>
    public readonly ReadOnlySpan<char> Text => _buffer.AsSpan(0, _length);

    public void AppendLiteral(string value) => Append(value.AsSpan());

    public void AppendFormatted(string? value) => Append(value.AsSpan());

    public void AppendFormatted(ReadOnlySpan<char> value) => Append(value);

    public void AppendFormatted(string? value, int alignment) => AppendAligned(value.AsSpan(), alignment);

    public void AppendFormatted<T>(T value) => AppendFormatted(value, format: null);

    // The usual numbers have their own overloads: the generic one boxes them until the JIT has optimised it.
    public void AppendFormatted(int value, string? format = null)
    {
        int written;
        while (!value.TryFormat(Free(), out written, format, CultureInfo.InvariantCulture))
        {
            Grow(_buffer!.Length * 2);
        }

        _length += written;
    }

    public void AppendFormatted(long value, string? format = null)
    {
        int written;
        while (!value.TryFormat(Free(), out written, format, CultureInfo.InvariantCulture))
        {
            Grow(_buffer!.Length * 2);
        }

        _length += written;
    }

    public void AppendFormatted(float value, string? format = null)
    {
        int written;
        while (!value.TryFormat(Free(), out written, format, CultureInfo.InvariantCulture))
        {
            Grow(_buffer!.Length * 2);
        }

        _length += written;
    }

    public void AppendFormatted(double value, string? format = null)
    {
        int written;
        while (!value.TryFormat(Free(), out written, format, CultureInfo.InvariantCulture))
        {
            Grow(_buffer!.Length * 2);
        }

        _length += written;
    }

    public void AppendFormatted<T>(T value, int alignment) => AppendFormatted(value, alignment, format: null);

    public void AppendFormatted<T>(T value, string? format)
    {
        // The casts on a generic value do not box for value types: the JIT calls the struct's own method.
        if (value is ISpanFormattable)
        {
            int written;
            while (!((ISpanFormattable)value).TryFormat(Free(), out written, format, CultureInfo.InvariantCulture))
            {
                Grow(_buffer!.Length * 2);
            }

            _length += written;
            return;
        }

        Append((value is IFormattable formattable ? formattable.ToString(format, CultureInfo.InvariantCulture) : value?.ToString()).AsSpan());
    }

    public void AppendFormatted<T>(T value, int alignment, string? format)
    {
        var start = _length;
        AppendFormatted(value, format);
        Pad(start, alignment);
    }

    /// <summary>The line as a string; the buffer goes back to the pool.</summary>
    public string ToStringAndClear()
    {
        var text = Text.ToString();
        Clear();
        return text;
    }

    /// <summary>Gives the buffer back to the pool; the handler is empty afterwards.</summary>
    public void Clear()
    {
        var buffer = _buffer;
        _buffer = null;
        _length = 0;
        if (buffer is not null)
        {
            ArrayPool<char>.Shared.Return(buffer);
        }
    }

    private readonly Span<char> Free() => _buffer.AsSpan(_length);

    private void Append(ReadOnlySpan<char> value)
    {
        if (value.Length > _buffer!.Length - _length)
        {
            Grow(Math.Max(_buffer.Length * 2, _length + value.Length));
        }

        value.CopyTo(Free());
        _length += value.Length;
    }

    private void AppendAligned(ReadOnlySpan<char> value, int alignment)
    {
        var start = _length;
        Append(value);
        Pad(start, alignment);
    }

    // As string.Format does: a positive alignment pads on the left, a negative one on the right.
    private void Pad(int start, int alignment)
    {
        var width = Math.Abs(alignment);
        var written = _length - start;
        if (written >= width)
        {
            return;
        }

        var padding = width - written;
        if (padding > _buffer!.Length - _length)
        {
            Grow(Math.Max(_buffer.Length * 2, _length + padding));
        }

        if (alignment > 0)
        {
            _buffer.AsSpan(start, written).CopyTo(_buffer.AsSpan(start + padding));
            _buffer.AsSpan(start, padding).Fill(' ');
        }
        else
        {
            _buffer.AsSpan(_length, padding).Fill(' ');
        }

        _length += padding;
    }

    private void Grow(int capacity)
    {
        var old = _buffer!;
        var grown = ArrayPool<char>.Shared.Rent(capacity);
        old.AsSpan(0, _length).CopyTo(grown);
        _buffer = grown;
        ArrayPool<char>.Shared.Return(old);
    }
}
