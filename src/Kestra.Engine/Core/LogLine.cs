using System.Buffers;
using System.Runtime.CompilerServices;

namespace Kestra.Engine;

/// <summary>
/// An interpolated log line, formatted straight into a pooled buffer instead of a new string: the world's log keeps
/// its characters, so a line costs no allocation. Values format as in any interpolated string (the current culture,
/// the same format and alignment rules).
/// </summary>
[InterpolatedStringHandler]
public ref struct LogLine
{
    char[] _buffer;
    int _length;
    readonly IFormatProvider? _provider;

    public LogLine(int literalLength, int formattedCount)
    {
        _buffer = ArrayPool<char>.Shared.Rent(Math.Max(64, literalLength + formattedCount * 12));
        _length = 0;
        _provider = null;
    }

    /// <summary>A line whose values format with <paramref name="provider"/> (the invariant culture, say) instead of the current culture.</summary>
    public LogLine(int literalLength, int formattedCount, IFormatProvider? provider) : this(literalLength, formattedCount) => _provider = provider;

    internal readonly ReadOnlySpan<char> Text => _buffer.AsSpan(0, _length);

    /// <summary>Hands the buffer back to the pool; the line is empty afterwards.</summary>
    internal void Release()
    {
        var buffer = _buffer;
        _buffer = [];
        _length = 0;
        if (buffer.Length > 0) ArrayPool<char>.Shared.Return(buffer);
    }

    public void AppendLiteral(string value) => AppendSpan(value);

    public void AppendFormatted(string? value) => AppendSpan(value);

    public void AppendFormatted(string? value, int alignment = 0, string? format = null) => AppendFormatted<string?>(value, alignment, format);

    public void AppendFormatted(ReadOnlySpan<char> value) => AppendSpan(value);

    public void AppendFormatted(ReadOnlySpan<char> value, int alignment = 0, string? format = null)
    {
        _ = format;
        int start = _length;
        AppendSpan(value);
        Align(start, alignment);
    }

    public void AppendFormatted(object? value, int alignment = 0, string? format = null) => AppendFormatted<object?>(value, alignment, format);

    public void AppendFormatted<T>(T value) => AppendFormatted(value, null);

    // The common value types write themselves: in precompiled code the generic path below boxes every value it formats.
    public void AppendFormatted(int value) => AppendFormatted(value, null);
    public void AppendFormatted(int value, string? format) => AppendValue(value, format);
    public void AppendFormatted(long value) => AppendFormatted(value, null);
    public void AppendFormatted(long value, string? format) => AppendValue(value, format);
    public void AppendFormatted(float value) => AppendFormatted(value, null);
    public void AppendFormatted(float value, string? format) => AppendValue(value, format);
    public void AppendFormatted(double value) => AppendFormatted(value, null);
    public void AppendFormatted(double value, string? format) => AppendValue(value, format);
    public void AppendFormatted(bool value) => AppendSpan(value ? bool.TrueString : bool.FalseString);

    // Constrained to value types, so each is called directly, unboxed, even in precompiled code.
    void AppendValue<T>(T value, string? format) where T : struct, ISpanFormattable
    {
        int n;
        while (!value.TryFormat(_buffer.AsSpan(_length), out n, format, _provider)) Grow(_buffer.Length);
        _length += n;
    }

    public void AppendFormatted<T>(T value, string? format)
    {
        // An enum value would be boxed to format: a named one is written from its type's kept names instead.
        if (typeof(T).IsEnum && format is null && EnumNames<T>.Find(value) is { } name)
        {
            AppendSpan(name);
            return;
        }
        if (value is ISpanFormattable)
        {
            int written;
            while (!((ISpanFormattable)value).TryFormat(_buffer.AsSpan(_length), out written, format, _provider)) Grow(_buffer.Length);
            _length += written;
        }
        else if (value is IFormattable) AppendSpan(((IFormattable)value).ToString(format, _provider));
        else if (value is not null) AppendSpan(value.ToString());
    }

    public void AppendFormatted<T>(T value, int alignment) => AppendFormatted(value, alignment, null);

    public void AppendFormatted<T>(T value, int alignment, string? format)
    {
        int start = _length;
        AppendFormatted(value, format);
        Align(start, alignment);
    }

    // Pads what was written since start to the width: on the left for a positive alignment, on the right for a negative.
    void Align(int start, int alignment)
    {
        int written = _length - start;
        int width = Math.Abs(alignment);
        if (written >= width) return;
        int pad = width - written;
        Ensure(pad);
        if (alignment > 0)
        {
            _buffer.AsSpan(start, written).CopyTo(_buffer.AsSpan(start + pad));
            _buffer.AsSpan(start, pad).Fill(' ');
        }
        else _buffer.AsSpan(_length, pad).Fill(' ');
        _length += pad;
    }

    void AppendSpan(ReadOnlySpan<char> value)
    {
        Ensure(value.Length);
        value.CopyTo(_buffer.AsSpan(_length));
        _length += value.Length;
    }

    void Ensure(int more)
    {
        if (_buffer.Length - _length < more) Grow(more);
    }

    void Grow(int more)
    {
        var bigger = ArrayPool<char>.Shared.Rent(Math.Max(_buffer.Length * 2, _length + more));
        _buffer.AsSpan(0, _length).CopyTo(bigger);
        if (_buffer.Length > 0) ArrayPool<char>.Shared.Return(_buffer);
        _buffer = bigger;
    }

    /// <summary>An enum type's values and the texts they format to, made once a process.</summary>
    static class EnumNames<T>
    {
        static readonly T[] Values = (T[])Enum.GetValues(typeof(T));
        static readonly string[] Names = Array.ConvertAll(Values, static v => v!.ToString()!);

        public static string? Find(T value)
        {
            var values = Values;
            for (int i = 0; i < values.Length; i++)
                if (EqualityComparer<T>.Default.Equals(values[i], value)) return Names[i];
            return null;
        }
    }
}
