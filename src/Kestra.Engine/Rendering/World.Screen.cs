using System.Numerics;

namespace Kestra.Engine;

public sealed partial class World
{
    Vector2 _screenSize = new(1920, 1080);

    /// <summary>The screen in pixels that cameras project onto.</summary>
    public Vector2 ScreenSize
    {
        get => _screenSize;
        set => _screenSize = float.IsFinite(value.X) && float.IsFinite(value.Y) && value.X >= 1 && value.Y >= 1
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A screen is at least one pixel each way.");
    }

    /// <summary>Cameras made in this world, in creation order.</summary>
    internal List<Camera> Cameras { get; } = [];
}
