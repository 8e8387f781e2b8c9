namespace Kestra.Game;

/// <summary>The arena backdrops of the pitch.</summary>
public class K_Skyline : Component
{
    public sealed class SkyLine
    {
        public string Back = "", Front = "", DefaultLUT = "";
        public SceneObject? Surrounding;
    }

    public SkyLine[] SkyLines = [];
}
