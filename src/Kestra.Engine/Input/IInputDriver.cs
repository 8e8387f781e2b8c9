namespace Kestra.Engine;

/// <summary>
/// Where a world's input comes from: a test script, the autoplayer, a real device. The world calls
/// <see cref="Feed"/> at the start of every frame; the driver reports what changed since the last frame.
/// </summary>
public interface IInputDriver
{
    void Feed(InputDevice device);
}
