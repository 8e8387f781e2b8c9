namespace Kestra.Engine;

public sealed partial class World
{
    UiSystem? _ui;

    /// <summary>The interface of this world: its canvases and where touches go.</summary>
    public UiSystem UI => _ui ??= new UiSystem();
}
