using System.Globalization;
using Kestra.Game.Generic;
using Kestra.Game.Managers;
using Kestra.Game.Settings;

namespace Kestra.Game.SocialMedia;

/// <summary>
/// The share panel: opening it while online shows it and grants the share bonus, once per match; offline it
/// shows the no-connection panel instead. No social network is called.
/// </summary>
public sealed class FacebookSp : Component
{
    public const int ShareBonus = 50;

    static readonly ManagerSlot<FacebookSp?> _ins = new();
    public static FacebookSp? ins { get => _ins.Value; private set => _ins.Value = value; }

    // The match whose share bonus has been paid; a new match instance pays again.
    static readonly WorldLocal<K_GameManager.GameInstance?> _bonusPaidFor = new();

    public int Score;
    public Text? txt_score_match;
    public SceneObject? panel_ShareFacebook;
    public SceneObject? NoConnection;

    protected override void OnCreate() => ins = this;

    protected override void OnDestroyed()
    {
        if (ins == this) ins = null;
    }

    /// <summary>Whether this match's share bonus has been paid.</summary>
    public static bool BonusPaidThisMatch => _bonusPaidFor.Value is { } paid && paid == Grid.GameManager.CurrentInstance;

    public void ShareFacebook()
    {
        if (!PlatformServices.Device.IsNetworkReachable)
        {
            NoConnection?.SetActive(true);
            return;
        }
        panel_ShareFacebook?.SetActive(true);
        var profile = Grid.SaveStateManager;
        PayShareBonus(ShareBonus);
        if (txt_score_match is not null) txt_score_match.Content = profile.CurrentSaveState.PlayerCoins.ToString("0", CultureInfo.InvariantCulture);
    }

    /// <summary>Pays the share bonus into the profile and saves it, once per match; true when it was paid now.</summary>
    public static bool PayShareBonus(int coins)
    {
        if (BonusPaidThisMatch) return false;
        _bonusPaidFor.Value = Grid.GameManager.CurrentInstance;
        var profile = Grid.SaveStateManager;
        profile.CurrentSaveState.PlayerCoins += coins;
        profile.Save();
        return true;
    }

    public void close() => panel_ShareFacebook?.SetActive(false);
}
