using System.Numerics;

namespace Kestra.Engine;

/// <summary>
/// One widget a person can see: its path of object names from its canvas, its kind ("button", "toggle", "slider",
/// "text", "image"), what it shows, whether a tap at its centre reaches and presses it, and where that centre is.
/// </summary>
public readonly record struct ShownWidget(string Path, string Kind, string Text, bool Pressable, Vector2 Centre, int CanvasOrder, SceneObject Object)
{
    /// <summary>The widget's own object name, the last part of its path.</summary>
    public string Name => Path[(Path.LastIndexOf('/') + 1)..];
}
