using Kestra.Game.Boss;
using Kestra.Game.Content.Animators;
using Kestra.Game.Generic.Events;
using Kestra.Game.Language;
using Kestra.Game.Managers;
using Kestra.Game.Player;

namespace Kestra.Game.Controls;

/// <summary>The label that tells the local player what a flick does now, in the player's language.</summary>
[PresentationOnly]
public class K_FlickHintText : Component
{
    MatchLink _link;
    protected override void OnStart() => _link.Take(this);


    K_PlayerController? _player;
    public Text? Label, labelArabic;
    /// <summary>The keys of the hint's texts in the localisation tables.</summary>
    public string HasBallText = "FlickToShoot";
    public string NoBallText = "FlickToSlide";
    public string BossShootText = "FlickToFire";
    public string BeforeKickOffText = "DragToSlide", NoControlText = "SwipeToKick";
    public Image? ChargeImage;
    public Animator? CircleAnimator;

    protected override void OnCreate()
    {
        _link.TakeRole(this);
        _texts = LocalizationManager.Take();
        var bus = _link.MatchOrLocal.EventManager;
        bus.Listen(MatchEvents.LevelStart, OnLevelStart);
        bus.Listen(BossEvents.BossBallChargeProgress, OnChargeProgress);
        bus.Listen(MatchEvents.BossBallDestroyed, OnChargeReset);
        bus.Listen(BossEvents.BossBallCharge, _ => OnChargeReset());
        // One label speaks either language: its texts come from the loaded table.
        labelArabic?.SceneObject.SetActive(false);
        Show(BeforeKickOffText);
    }

    string? _shownKey;
    LocalizationManager? _texts;

    // The texts are the loaded language's, which changes only in the menus: a key shown is not looked up again.
    void Show(string key)
    {
        if (ReferenceEquals(key, _shownKey)) return;
        _shownKey = key;
        var text = LocalizationManager.Text(_texts, key);
        if (Label is not null && !ReferenceEquals(Label.Content, text)) Label.Content = text;
    }

    void OnLevelStart() => _player = _link.MatchOrLocal.Players[_link.Network.PlayerIndex];
    void OnChargeProgress(ChargeProgress charge) { if (ChargeImage is not null) ChargeImage.FillAmount = charge.Fraction; }
    void OnChargeReset() { if (ChargeImage is not null) ChargeImage.FillAmount = 0; }

    protected override void OnFrame()
    {
        bool holding = _player.Exists() && _player.HasBall;
        if (_player.Exists() && _link.Game.InputEnabled) Show(holding ? HasBallText : NoBallText);
        else Show(NoControlText);
        if (_link.IsOfflineBossFight && _link.MatchOrLocal.Ball is { } ball)
        {
            CircleAnimator?.SetBool(ScreenParameters.Charged, ball.Charged);
            if (ball.Charged) Show(BossShootText);
        }
    }
}
