namespace Kestra.Engine;

public sealed partial class World
{
    int _screenWidth = 1920, _screenHeight = 1080;

    /// <summary>The device's screen width in pixels; cameras and canvases scale to it.</summary>
    public int ScreenWidth { get => _screenWidth; set { _screenWidth = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A screen is at least one pixel wide."); UiLayout++; } }

    /// <summary>The device's screen height in pixels.</summary>
    public int ScreenHeight { get => _screenHeight; set { _screenHeight = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A screen is at least one pixel high."); UiLayout++; } }
}
