namespace Kestra.Game;

/// <summary>A hat, glasses or the like mounted on a bone of a player's skeleton; it may hide the hair.</summary>
public partial class K_PlayerProp : Component
{
    public string BonePath = "";
    public bool HidesHair;
    public Vector3 Offset;
    public Vector3 StartRotation;

    public void Attach(Transform? DeformationSystem, Renderer? hair, int PlayerID) { }
    public void DetachImmediate(Renderer? hair, int PlayerID, bool destroy) { }
}
