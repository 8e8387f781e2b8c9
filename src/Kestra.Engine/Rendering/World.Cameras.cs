using System.Numerics;

namespace Kestra.Engine;

public sealed partial class World
{
    /// <summary>The screen in pixels that cameras project onto (the device's <see cref="ScreenWidth"/> × <see cref="ScreenHeight"/>).</summary>
    public Vector2 ScreenSize
    {
        get => new(ScreenWidth, ScreenHeight);
        set
        {
            if (!(float.IsFinite(value.X) && float.IsFinite(value.Y) && value.X >= 1 && value.Y >= 1))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A screen is at least one pixel each way.");
            ScreenWidth = (int)value.X;
            ScreenHeight = (int)value.Y;
        }
    }

    /// <summary>Cameras made in this world, in creation order.</summary>
    internal List<Camera> Cameras { get; } = [];
}
