namespace Kestra.Engine;

public sealed partial class World
{
    InputState? _input;

    /// <summary>This frame's input, fed by the input driver at the start of each frame.</summary>
    public InputState Input => _input ??= new InputState(this);
}
