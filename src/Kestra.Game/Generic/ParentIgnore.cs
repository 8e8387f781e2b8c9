/*
 * Remembers the parent's position and angles, and on each frame applies the opposite of their
 * change to its own transform. OnStart takes the first snapshot, so the offset present at that
 * moment is kept.
 */
namespace Kestra.Game.Generic;

/// <summary>Cancels its parent's movement and turning, so the object stays put while its parent moves.</summary>
public sealed class ParentIgnore : Component
{
    public bool IgnoreTranslation = true, IgnoreRotation = true;
    Vector3 _parentPosition, _parentEuler;

    protected override void OnStart()
    {
        if (Transform.Parent is { } parent) Remember(parent);
    }

    void Remember(Transform parent)
    {
        _parentPosition = parent.Position;
        _parentEuler = Euler(parent);
    }

    static Vector3 Euler(Transform t)
    {
        var e = t.EulerAngles;
        return new Vector3(Mathx.Repeat(e.X, 360), Mathx.Repeat(e.Y, 360), Mathx.Repeat(e.Z, 360));
    }

    protected override void OnFrame()
    {
        if (Transform.Parent is not { } parent) return;
        if (IgnoreTranslation) Transform.Translate(-(parent.Position - _parentPosition));
        if (IgnoreRotation) Transform.Rotate(-(Euler(parent) - _parentEuler));
        // Taken even when a flag is off, so turning it on later does not undo earlier movement.
        Remember(parent);
    }
}
