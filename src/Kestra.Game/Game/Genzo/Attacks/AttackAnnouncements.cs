namespace Kestra.Game;

/// <summary>
/// What the match server tells the two players of a match about its keeper's attacks. The online wiring of the
/// in-match events fills these in; until then the server's keeper draws its attacks and only logs them.
/// </summary>
public static class AttackAnnouncements
{
    static void NotBuilt(string what) => Log.Warning("Online attack announcements are not built yet: " + what);

    public static void GenzoMug(K_GameManager.GameInstance match) => NotBuilt(nameof(GenzoMug));
    public static void LightningBolts(K_GameManager.GameInstance match, int seed) => NotBuilt(nameof(LightningBolts));
    public static void FireWall(K_GameManager.GameInstance match, bool isLeft, int seed) => NotBuilt(nameof(FireWall));
    public static void PopCutouts(K_GameManager.GameInstance match) => NotBuilt(nameof(PopCutouts));
    public static void Shockwave(K_GameManager.GameInstance match, int target, int gun) => NotBuilt(nameof(Shockwave));
    public static void Landmines(K_GameManager.GameInstance match, int seed) => NotBuilt(nameof(Landmines));
    public static void Rocket(K_GameManager.GameInstance match, int target, int rocketID) => NotBuilt(nameof(Rocket));
    public static void CutoutDestroyed(K_GameManager.GameInstance match, int cutoutID) => NotBuilt(nameof(CutoutDestroyed));
}
