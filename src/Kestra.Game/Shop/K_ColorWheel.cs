/*
 * Turns a marker position and a slider value into one colour. On start the saved position and
 * brightness are put back, and from then on each drag or slider move runs Compute, which samples
 * the wheel under the marker, multiplies it by a pixel of the brightness bar, and writes the
 * result to the preview material and the in-memory profile. Only SaveColor asks for the profile to
 * be saved.
 */
using Kestra.Game.Content.Animators;
using Kestra.Game.Generic;
using Kestra.Game.Managers;

namespace Kestra.Game.Shop;

/// <summary>
/// The hair-colour picker: a marker dragged over a colour wheel and a brightness slider; the colour tints the
/// preview and goes into the profile, which is written to the file when the player saves it.
/// </summary>
public sealed class K_ColorWheel : Component, IPointerDownHandler, IDragHandler
{
    public Texture? ColorWheelTexture, BrightnessBarTexture;
    public RectTransform? Indicator;
    public Slider? BrightnessSlider;
    public Image? SliderImage;
    public Renderer? ObjectToAdjust;
    public Animator? Animator;
    /// <summary>The picker's panel, shown and hidden with it.</summary>
    public SceneObject? Picker;
    public float Margin = 2;
    public Color ColorAtPoint, ColorWheelColor;

    bool _initialized;

    RectTransform Wheel => GetComponent<RectTransform>()!;

    protected override void OnStart()
    {
        if (BrightnessSlider.Exists()) BrightnessSlider!.ValueChanged += _ => CalculateColor();
        var info = Grid.SaveStateManager.CurrentSaveState.ColorInfo;
        // Without adjust the profile stays untouched, so the marker's starting position does not
        // overwrite the saved choice before it is restored.
        Compute(adjust: false);
        var size = Wheel.Size;
        if (Indicator.Exists()) Indicator!.AnchoredPosition = new Vector2(size.X * info.X, size.Y * info.Y);
        // Set without notifying, since the profile holds brightness as a fraction and the slider
        // runs to 100.
        if (BrightnessSlider.Exists()) BrightnessSlider!.SetValueWithoutNotify(info.Z * 100);
        _initialized = true;
        Compute(adjust: true);
    }

    public void ShowPicker()
    {
        Picker?.SetActive(true);
        Animator?.SetTrigger(SharedParameters.Show);
    }

    public void HidePicker()
    {
        Animator?.SetTrigger(SharedParameters.Hide);
        Picker?.SetActive(false);
    }

    public void SaveColor() => Grid.SaveStateManager.Save();

    /// <summary>The slider moved.</summary>
    public void CalculateColor()
    {
        if (_initialized) Compute(adjust: true);
    }

    public void OnPointerDown(PointerEventData pointer) => OnDrag(pointer);

    public void OnDrag(PointerEventData pointer)
    {
        var local = pointer.Position - Wheel.ScreenRect.Center;
        float radius = Wheel.Size.X / 2 - Margin;
        // Keeps the marker inside the wheel: with a width of 200 and a margin of 2, a pointer 150
        // from the centre lands at 98. The zero-length test avoids normalising a zero vector.
        if (local.Length() >= radius && local.Length() > 0) local = Vector2.Normalize(local) * radius;
        if (Indicator.Exists()) Indicator!.AnchoredPosition = local;
        if (_initialized) Compute(adjust: true);
    }

    void Compute(bool adjust)
    {
        var size = Wheel.Size;
        var at = Indicator.Exists() ? Indicator!.AnchoredPosition : Vector2.Zero;
        if (ColorWheelTexture is { } wheel)
        {
            // The marker is measured from the centre, so half the size is added first: at 50 on a
            // wheel 200 wide, a 256-pixel texture is read at column 192.
            int x = (int)Math.Clamp((size.X / 2 + at.X) / size.X * wheel.Width, 1, wheel.Width - 1);
            int y = (int)Math.Clamp((size.Y / 2 + at.Y) / size.Y * wheel.Height, 1, wheel.Height - 1);
            ColorAtPoint = Bytes(wheel.GetPixel(x, y));
        }
        if (SliderImage.Exists()) SliderImage!.Color = ColorAtPoint;
        float slider = BrightnessSlider.Exists() ? BrightnessSlider!.Value : 100;
        // On a bar 100 high, slider 50 reads row 45 and slider 100 reads row 90, so the top tenth
        // is not sampled.
        var bar = BrightnessBarTexture is { } b ? b.GetPixel(b.Width / 2, Row(slider, b.Height)) : Color.White;
        ColorWheelColor = Bytes(new Color(ColorAtPoint.R * bar.R, ColorAtPoint.G * bar.G, ColorAtPoint.B * bar.B, ColorAtPoint.A * bar.A));
        if (!adjust) return;
        if (ObjectToAdjust.Exists()) ObjectToAdjust!.Material.Color = ColorWheelColor;
        var profile = Grid.SaveStateManager.CurrentSaveState;
        // Stored as fractions of the wheel's size, which OnStart multiplies back: 50 on a width of
        // 200 is kept as 0.25.
        profile.ColorInfo = new Vector3(at.X / size.X, at.Y / size.Y, slider / 100);
        profile.ColorHex = GameUtils.RGBToHex(ColorWheelColor);
    }

    /// <summary>The bar's row for a slider at 0..100; 0 at the bottom.</summary>
    public static int Row(float slider, int barHeight) => (int)(slider / 100 * Mathx.Clamp(barHeight, 5, 0.9f * barHeight));

    /// <summary>A colour as 8-bit channels hold it, halves to even.</summary>
    static Color Bytes(Color c)
    {
        static float B(float v) => (float)Math.Round(Mathx.Clamp01(v) * 255, MidpointRounding.ToEven) / 255;
        return new Color(B(c.R), B(c.G), B(c.B), B(c.A));
    }
}
