namespace Kestra.Engine;

/// <summary>A picture: a sprite by name, tinted, possibly only partly filled (bars, timers). Catches touches by default.</summary>
public sealed class Image : Graphic
{
    float _fill = 1;

    public Image() : base(raycastTarget: true) { }

    /// <summary>The sprite's name in the resources; none shows a plain rectangle.</summary>
    public string? Sprite { get; set; }

    /// <summary>The shown share of the picture, 0..1.</summary>
    public float FillAmount
    {
        get => _fill;
        set
        {
            if (float.IsNaN(value)) { Log.Error($"Image '{Name}' was given a NaN fill; it stays {_fill}."); return; }
            _fill = Math.Clamp(value, 0, 1);
        }
    }
}
