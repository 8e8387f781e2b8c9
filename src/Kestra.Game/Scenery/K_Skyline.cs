using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;

namespace Kestra.Game.Scenery;

/// <summary>
/// The arena backdrop of the match: drawn per match (or told by the server), with its colour grading, its
/// surroundings and the match music; the boss fight has a sky of its own.
/// </summary>
public class K_Skyline : Component
{
    public sealed class SkyLine
    {
        public Texture? Back, Front, DefaultLUT;
        public SceneObject? Surrounding;
    }

    public SkyLine[] SkyLines = [];
    public SceneObject? BossSky, BossSurrounding;
    public Texture? BossLut;
    /// <summary>The two backdrop layers.</summary>
    public Renderer? Back, Front;
    public int SnowIndex;
    public SceneObject? PlaylistController;

    int _index;
    K_GameManager.GameInstance? _match;

    /// <summary>The backdrop shown.</summary>
    public int Index => _index;

    /// <summary>Offline, and the current match is the boss fight.</summary>
    public static bool IsBoss => K_NetworkManager.IsOfflineBossFight;

    protected override void OnCreate()
    {
        if (K_NetworkManager.IsServerRunning) { Enabled = false; return; }
        _match = Grid.GameManager.GetMyInstance(SceneObject);
        _match?.EventManager.Listen(MatchEvents.LevelStart, OnLevelStart);
    }

    protected override void OnStart()
    {
        int index = GameRandom.Shared.Range(0, SkyLines.Length);
        Log.Info(index + " the index");
        var gm = Grid.GameManager;
        bool bossMatch = BacktoMainMenu.ins is { boss_Phase: true };
        if (!bossMatch) K_Sound_p.ins?.play_sound_Random(1, true, index);
        if (gm.OverrideSky) index = gm.SkyIndex;
        else gm.SkyIndex = index;
        if (IsBoss) BossSky?.SetActive(true);
        SetSkyline(index);
    }

    /// <summary>Shows backdrop <paramref name="index"/>; one that does not exist (a bad number from a peer) shows the first.</summary>
    public void SetSkyline(int index)
    {
        if (SkyLines.Length == 0) return;
        if ((uint)index >= (uint)SkyLines.Length)
        {
            Log.Error($"There is no backdrop {index}; {SkyLines.Length} are set. The first is shown.");
            index = 0;
        }
        var sky = SkyLines[index];
        if (Back is not null) Back.Material.MainTexture = sky.Back;
        if (Front is not null) Front.Material.MainTexture = sky.Front;
        _index = index;
    }

    void OnLevelStart()
    {
        if (!this.Exists()) return;
        Log.Info("Getting player with index " + Grid.NetworkManager.PlayerIndex);
        bool boss = IsBoss;
        var sky = SkyLines.Length > 0 ? SkyLines[_index] : null;
        // The match camera carries the colour grading; found by its tag, since the opening shot may have it switched off.
        if (SceneObject.FindWithTag(Camera.MainCameraTag)?.GetComponent<ColorGrading>() is { } grading) grading.LookupTexture = boss ? BossLut : sky?.DefaultLUT;
        var surrounding = boss ? BossSurrounding : sky?.Surrounding;
        if (surrounding is null || !K_NetworkManager.IsPresenting) return;
        surrounding.SetActive(true);
        surrounding.Transform.Position = Vector3.Zero;
    }
}
