namespace Kestra.Game.Catalogue;

/// <summary>
/// The props a footballer may wear, by the resource names of their catalogue items, each with its seat; the content
/// makes one template per prop, and a peer's looks may name only these.
/// </summary>
internal static class WearableProps
{
    const string HeadBone = "Hips/Spine/Chest/Neck/Head";
    const string ChestBone = "Hips/Spine/Chest";

    /// <summary>The wearable props, by the resource names of their catalogue items: bone, seat on it, whether hair shows.</summary>
    public static readonly (string Name, string Bone, Vector3 Offset, Vector3 Rotation, bool HidesHair)[] All =
    [
        ("prop_cape", ChestBone, new(0, 0, -0.18f), new(10, 0, 0), false),
        ("prop_gag", HeadBone, new(0, -0.06f, 0.12f), Vector3.Zero, false),
        ("prop_headband", HeadBone, new(0, 0.1f, 0), Vector3.Zero, false),
        ("prop_shades", HeadBone, new(0, 0.04f, 0.13f), Vector3.Zero, false),
        ("prop_crown", HeadBone, new(0, 0.24f, 0), Vector3.Zero, true),
        ("prop_antenna", HeadBone, new(0, 0.3f, -0.02f), new(-8, 0, 0), true),
        ("prop_cap", HeadBone, new(0, 0.18f, 0.02f), Vector3.Zero, true),
        ("prop_tophat", HeadBone, new(0, 0.26f, 0), Vector3.Zero, true),
        ("prop_beanie", HeadBone, new(0, 0.17f, 0), Vector3.Zero, true),
        ("prop_viking", HeadBone, new(0, 0.2f, 0), Vector3.Zero, true),
        ("prop_halo", HeadBone, new(0, 0.36f, 0), Vector3.Zero, false),
        ("prop_bandana", HeadBone, new(0, 0.12f, 0), Vector3.Zero, false),
        ("prop_monocle", HeadBone, new(0.04f, 0.05f, 0.13f), Vector3.Zero, false),
        ("prop_mask", HeadBone, new(0, 0.03f, 0.12f), Vector3.Zero, false),
        ("prop_scarf", ChestBone, new(0, 0.22f, 0.05f), Vector3.Zero, false),
        ("prop_partyhat", HeadBone, new(0, 0.28f, 0), new(-5, 0, 0), false),
        ("prop_piratehat", HeadBone, new(0, 0.22f, 0), Vector3.Zero, true),
        ("prop_cowboyhat", HeadBone, new(0, 0.22f, 0), Vector3.Zero, true),
        ("prop_chefhat", HeadBone, new(0, 0.3f, 0), Vector3.Zero, true),
        ("prop_flower", HeadBone, new(0.08f, 0.16f, 0), new(0, 0, 20), false),
        ("prop_earmuffs", HeadBone, new(0, 0.08f, 0), Vector3.Zero, false),
        ("prop_wizardhat", HeadBone, new(0, 0.3f, 0), new(-6, 0, 0), true),
    ];

    /// <summary>Whether a name is one of the wearable props.</summary>
    public static bool IsName(string name)
    {
        foreach (var prop in All)
            if (prop.Name == name) return true;
        return false;
    }
}
