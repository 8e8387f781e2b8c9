namespace Kestra.Engine;

public sealed partial class World
{
    AnimationSystem? _animation;

    /// <summary>The animators of this world, evaluated after the frame's routines.</summary>
    public AnimationSystem Animation => _animation ??= new AnimationSystem(this);

    /// <summary>A resting animator of the object must take the IK pass again.</summary>
    internal void IKReceiverAdded(SceneObject obj) => _animation?.ReceiverAdded(obj);
}
