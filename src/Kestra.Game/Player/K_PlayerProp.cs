namespace Kestra.Game.Player;

/// <summary>
/// A hat, glasses or the like mounted on a bone of a player's skeleton; it may hide the hair. The hair of a player
/// comes back only when no prop worn by that same player hides it any more.
/// </summary>
public partial class K_PlayerProp : Component
{
    // Per hair (one per player model): the props now hiding it.
    static readonly WorldLocal<Dictionary<Renderer, List<HairHider>>> _hairHiders = new();

    public string BonePath = "";
    public bool HidesHair;
    public Vector3 Offset;
    public Vector3 StartRotation;

    static Dictionary<Renderer, List<HairHider>> HairHiders => _hairHiders.Value ??= [];

    /// <summary>The props now hiding this hair.</summary>
    public static int HidingCount(Renderer hair) => HairHiders.TryGetValue(hair, out var list) ? list.Count : 0;

    public void Attach(Transform? DeformationSystem, Renderer? hair, int PlayerID)
    {
        var bone = DeformationSystem?.Find(BonePath);
        if (bone is null) return;
        Transform.SetParent(bone, keepWorld: false);
        Transform.LocalPosition = Offset;
        Transform.LocalRotation = Rotations.Euler(StartRotation);
        if (!HidesHair || hair is null) return;
        if (!HairHiders.TryGetValue(hair, out var list)) HairHiders[hair] = list = [];
        list.Add(new HairHider(this, PlayerID));
        hair.Enabled = false;
    }

    public void DetachImmediate(Renderer? hair, int PlayerID, bool destroy)
    {
        if (hair is not null && HairHiders.TryGetValue(hair, out var list))
        {
            int i = list.FindLastIndex(h => h.Prop == this && h.PlayerID == PlayerID);
            if (i >= 0) list.RemoveAt(i);
            if (list.Count == 0)
            {
                HairHiders.Remove(hair);
                hair.Enabled = true;
            }
        }
        if (destroy) DestroyImmediate(SceneObject);
    }
}
