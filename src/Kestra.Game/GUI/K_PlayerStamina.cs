using Kestra.Game.Content.Animators;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.Player;

namespace Kestra.Game.GUI;

/// <summary>
/// A side's stamina bar; it flashes when its player tries an action it has too little stamina for. The bar only shows
/// the player's stamina: where nothing presents it is never stepped.
/// </summary>
[PresentationOnly]
public sealed class K_PlayerStamina : Component, IStaminaBar
{
    public bool OwnerPlayer;
    public Slider? GUISlider;
    public Animator? Animator;
    K_PlayerController? _player;

    public K_PlayerController? Player => _player;

    protected override void OnCreate()
    {
        if (K_NetworkManager.IsDedicatedServer) { Enabled = false; return; }
        GUISlider ??= GetComponent<Slider>();
        Grid.GameManager.CurrentInstance.EventManager.Listen(MatchEvents.LevelStart, OnLevelStart);
    }

    protected override void OnStart()
    {
        Animator ??= GetComponent<Animator>();
        if (K_NetworkManager.IsOfflineBossFight) SceneObject.SetActive(false);
    }

    void OnLevelStart()
    {
        _player = HudSide.Player(OwnerPlayer);
        if (_player is not null) _player.StaminaBar = this;
    }

    protected override void OnFrame()
    {
        if (Input.WasPressed(Key.H)) HighlightRed();
        if (_player.Exists() && GUISlider is not null) GUISlider.Value = _player!.Stamina;
    }

    public void HighlightRed() => Animator?.SetTrigger(HudAnimators.Highlight);
}
