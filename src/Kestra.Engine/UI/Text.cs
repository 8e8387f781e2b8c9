namespace Kestra.Engine;

/// <summary>A text label. Lets touches through by default, so a caption never hides its button.</summary>
public sealed class Text : Graphic
{
    // The content as a string, or null while it is held only as the characters a span set left in _chars.
    string? _content = "";
    char[] _chars = [];
    int _charCount;
    int _fontSize = 14;

    public Text() : base(raycastTarget: false) { }

    public string Content { get => _content ??= new string(_chars, 0, _charCount); set => _content = value ?? ""; }

    /// <summary>
    /// Sets the content from characters, for labels that change every frame: they are kept and made a string only
    /// when <see cref="Content"/> is read, so a label nobody reads allocates nothing.
    /// </summary>
    public void SetContent(ReadOnlySpan<char> text)
    {
        if (_content is null ? text.SequenceEqual(_chars.AsSpan(0, _charCount)) : text.SequenceEqual(_content)) return;
        if (_chars.Length < text.Length) _chars = new char[Math.Max(text.Length, 2 * _chars.Length)];
        text.CopyTo(_chars);
        _charCount = text.Length;
        _content = null;
    }

    /// <summary>
    /// Makes room for <paramref name="length"/> characters, so that a label set from characters up to that length
    /// is sized where it is made rather than at its first change. The content stays as it was.
    /// </summary>
    public void Reserve(int length)
    {
        if (_chars.Length >= length) return;
        var chars = new char[length];
        _chars.AsSpan(0, _charCount).CopyTo(chars);
        _chars = chars;
    }

    /// <summary>The font's name in the resources; none uses the default font.</summary>
    public string? Font { get; set; }

    public int FontSize
    {
        get => _fontSize;
        set
        {
            if (value <= 0) { Log.Error($"Text '{Name}' can't have font size {value}; it stays {_fontSize}."); return; }
            _fontSize = value;
        }
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;
}
