using System.Numerics;

namespace Kestra.Engine;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set from code or by pressing and dragging
/// along the slider. The value always stays within the range (rounded, halves to even, with
/// <see cref="WholeNumbers"/>); the change handlers run whenever it actually changes.
/// </summary>
public sealed class Slider : InteractiveWidget, IPointerDownHandler, IDragHandler
{
    readonly Handlers<Action<float>> _changed = new();
    float _min, _max = 1, _value;
    bool _whole;

    public event Action<float> ValueChanged { add => _changed.Add(value); remove => _changed.Remove(value); }

    public float MinValue { get => _min; set { if (Checked(value, "minimum")) { _min = value; Set(_value, true); } } }
    public float MaxValue { get => _max; set { if (Checked(value, "maximum")) { _max = value; Set(_value, true); } } }
    public bool WholeNumbers { get => _whole; set { _whole = value; Set(_value, true); } }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public float Value { get => _value; set => Set(value, true); }

    /// <summary>The value as a share of the range, 0 at the minimum and 1 at the maximum.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0 : (_value - _min) / (_max - _min);
        set => Set(_min + (_max - _min) * Math.Clamp(value, 0, 1), true);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    void Set(float value, bool notify)
    {
        if (!Checked(value, "value")) return;
        value = Math.Clamp(value, Math.Min(_min, _max), Math.Max(_min, _max));
        if (_whole) value = MathF.Round(value);
        if (value == _value) return;
        _value = value;
        if (notify) _changed.Invoke(value, this, "value-change");
    }

    bool Checked(float value, string what)
    {
        if (float.IsFinite(value)) return true;
        Log.Error($"Slider '{Name}' was given {value} as its {what}; ignored.");
        return false;
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData pointer) => SetFromPointer(pointer.Position);
    void IDragHandler.OnDrag(PointerEventData pointer) => SetFromPointer(pointer.Position);

    void SetFromPointer(Vector2 screenPoint)
    {
        var rt = RectTransform;
        var size = rt.Size;
        var local = rt.ScreenPointToLocal(screenPoint) + rt.Pivot * size;
        float t = Direction switch
        {
            SliderDirection.LeftToRight => Share(local.X, size.X),
            SliderDirection.RightToLeft => 1 - Share(local.X, size.X),
            SliderDirection.BottomToTop => Share(local.Y, size.Y),
            _ => 1 - Share(local.Y, size.Y),
        };
        NormalizedValue = t;
    }

    static float Share(float along, float length) => length > 0 ? Math.Clamp(along / length, 0, 1) : 0;
}
