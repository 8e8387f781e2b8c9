namespace Kestra.Engine;

public sealed partial class World
{
    UiSystem? _ui;

    // Moves on whenever an object gets another parent or a canvas or rectangle comes or goes: what each object keeps
    // of the screen layout (see SceneObject._uiStamp) is good while it holds.
    internal int UiShape = 1;

    /// <summary>The interface of this world: its canvases and where touches go.</summary>
    public UiSystem UI => _ui ??= new UiSystem();
}
