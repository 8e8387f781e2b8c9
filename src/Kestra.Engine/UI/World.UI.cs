namespace Kestra.Engine;

public sealed partial class World
{
    UiSystem? _ui;

    // Moves on whenever an object gets another parent or a canvas or rectangle comes or goes: what each object keeps
    // of the screen layout (see SceneObject._uiStamp) is good while it holds.
    internal int UiShape = 1;

    // Moves on whenever the screen, a canvas's reference resolution or a rectangle's size, pivot or anchor changes:
    // a widget's kept frame is good while it holds (and UiShape, and the transforms up to its canvas).
    internal int UiLayout = 1;

    /// <summary>The interface of this world: its canvases and where touches go.</summary>
    public UiSystem UI => _ui ??= new UiSystem();
}
