namespace Kestra.Game.Genzo;

/// <summary>Development aid: after each frame's animation, poses the listed bones at a fixed local rotation.</summary>
public class K_GenzoBoneTest : Component
{
    public Transform[] TestBones = [];
    public Vector3 Rotation;

    protected override void OnLateFrame()
    {
        var q = Rotations.Euler(Rotation);
        foreach (var bone in TestBones) bone.LocalRotation = q;
    }
}
