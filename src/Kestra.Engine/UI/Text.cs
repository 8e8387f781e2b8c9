namespace Kestra.Engine;

/// <summary>A text label. Lets touches through by default, so a caption never hides its button.</summary>
public sealed class Text : Graphic
{
    string _content = "";
    int _fontSize = 14;

    public Text() : base(raycastTarget: false) { }

    public string Content { get => _content; set => _content = value ?? ""; }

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
