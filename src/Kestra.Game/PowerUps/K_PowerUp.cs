using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.Player;
using MatchType = Kestra.Game.Managers.MatchType;

namespace Kestra.Game.PowerUps;

/// <summary>
/// A spinning power-up on the pitch. Where the match has authority the first player to run into it picks it up;
/// every peer then applies the kind's effect to its copy of the picker. The base effect only removes it.
/// The spawner takes power-ups from the template pool: a removed one is put away and comes back as a new one.
/// </summary>
public class K_PowerUp : Component, IReusable
{
    private protected MatchLink _link;

    protected override void OnStart() => _link.Take(this);

    const float SpinSpeed = 30;
    const float ParticleLinger = 2;

    bool _visible, _picked;
    // The bus and handler it hears pick-ups with, so that it stops hearing when put away.
    EventManager? _bus;
    Action<PowerUpPick>? _hears, _onPickup;
    ReusedRuns<RemoveRun>? _removeRuns;

    public K_PlayerController? PlayerTarget;
    public ParticleSystem? PickupParticleSystem;
    public ParticleSystem? GroundParticleSystem;
    public AudioClip? PickupSound;
    public string HighlightMessage = "";
    /// <summary>The visible part; hidden until the power-up is alive and after it is picked.</summary>
    public Renderer? Renderer;
    /// <summary>The spinning object the power-up sits under; removing the power-up removes it.</summary>
    public Transform? Parent;

    /// <summary>Shown and not yet picked: only then can a player take it.</summary>
    public bool IsVisible => _visible;
    public bool IsPicked => _picked;

    /// <summary>The match this power-up lies on; on the server, the one of its pitch.</summary>
    protected K_GameManager.GameInstance? Match => _link.Match;

    SceneObject RemovalRoot => Parent is not null && Parent.SceneObject.Exists() ? Parent.SceneObject : SceneObject;

    protected override void OnCreate()
    {
        _link.TakeRole(this);
        Renderer ??= GetComponentInChildren<Renderer>(includeInactive: true);
        if (Renderer is not null) Renderer.Enabled = false;
        // The removal's body is made with the power-up, not at its first removal in a match.
        if (_removeRuns is null) { _removeRuns = new(() => new RemoveRun(this)); _removeRuns.Take(); }
        // Online the serializer joins the power-up to its match once the replicated match id is known.
        if (!_link.Network.OfflineMode) return;
        // Offline the one match is known already.
        _link.Take(this);
        Hear(_link.MatchOrLocal.EventManager, _onPickup ??= OnPowerUpPickup);
        Enable();
    }

    void Hear(EventManager bus, Action<PowerUpPick> handler)
    {
        _bus = bus;
        _hears = handler;
        bus.Listen(PowerUpEvents.PowerUpPickup, handler);
    }

    // Put away (or destroyed): a power-up off the pitch hears no more pick-ups; a destroyed one's would be dropped anyway.
    protected override void OnDisabled()
    {
        if (_bus is not null && _hears is not null) _bus.Unlisten(PowerUpEvents.PowerUpPickup, _hears);
        _bus = null;
    }

    /// <summary>Back to how the template made it, before the pool hands it out again (its creation hooks then run).</summary>
    public virtual void ResetForReuse()
    {
        _link = default;
        _visible = _picked = false;
        PlayerTarget = null;
        _bus = null;
    }

    /// <summary>Online: the power-up belongs to <paramref name="match"/>, hears its pick-ups and shows itself.</summary>
    internal void JoinMatch(K_GameManager.GameInstance match)
    {
        _link.Hand(match);
        if (_link.IsServerRunning) Hear(match.EventManager, _onPickup ??= OnPowerUpPickup);
        else
            Hear(match.EventManager, pick =>
            {
                Log.Info("Got to the serializer bit on the client.");
                OnPowerUpPickup(pick);
            });
        Enable();
    }

    /// <summary>Shows the power-up: from now on it spins and can be picked up.</summary>
    public void Enable()
    {
        _visible = true;
        Wake();
        if (Renderer is not null) Renderer.Enabled = true;
    }

    protected override void OnFrame()
    {
        // Hidden, or where nothing presents (the spin only shows: the pick-up trigger sits on its axis), a power-up
        // waits for its pick-up without a frame hook.
        if (!_visible || Parent is null || !World.Presents) { Sleep(); return; }
        Parent.Rotation = Rotations.Euler(0, SpinSpeed * Time.Delta, 0) * Parent.Rotation;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_visible || _picked || !other.CompareTag("Player")) return;
        var player = other.GetComponentInParent<K_PlayerController>();
        if (player is null) return;
        if (_link.IsServerRunning) PickUpOnServer(player);
        else if (_link.Network.OfflineMode)
        {
            Match?.EventManager.Send(PowerUpEvents.PowerUpPickup, new PowerUpPick(player.PlayerID, HighlightMessage));
        }
        // A client waits for the server's word.
    }

    /// <summary>The bus handler: the picker named by the event gets this kind's effect.</summary>
    public void OnPowerUpPickup(PowerUpPick pick)
    {
        if (!this.Exists() || _picked) return;
        int i = pick.PlayerID;
        if (i < 0) return;
        var match = Match;
        if (match is null || i >= match.Players.Length || match.Players[i] is not { } picker || !picker.Exists()) return;
        PlayerTarget = picker;
        _picked = true;
        ApplyEffect();
        var nm = _link.Network;
        if (_link.IsPresenting && i == nm.PlayerIndex && Prefs.GetFloat(PrefKeys.SoundsEnabled, 0) > 0)
            _link.Game.PlaySound(PickupSound, picker.Transform.Position, 0.8f);
        if (nm.OfflineMode && match.MatchType == MatchType.Challenge
            && ((i == 0 && match.ChallengeType == ChallengeType.NoPowerup) || (i == 1 && match.ChallengeType == ChallengeType.Allpowerups)))
            _link.MatchOrLocal.EventManager.Send(MatchEvents.ChallengeFailed);
    }

    /// <summary>The kind's effect on <see cref="PlayerTarget"/>; the base only removes the power-up.</summary>
    public virtual void ApplyEffect() => DestroyPowerup();

    /// <summary>Removes the power-up, after its pick-up particles when it has them.</summary>
    public void DestroyPowerup()
    {
        _visible = false;
        if (Renderer is not null) Renderer.Enabled = false;
        if (PickupParticleSystem is null) { Remove(); return; }
        PickupParticleSystem.Play();
        // Switched off, not destroyed: the pool gives it back with the power-up.
        GroundParticleSystem?.SceneObject.SetActive(false);
        _removeRuns!.Take().Restart();
        _removeRuns.Start(this);
    }

    sealed class RemoveRun(K_PowerUp powerUp) : WaitThenStep
    {
        protected override object Wait() => Kestra.Engine.Wait.Seconds(ParticleLinger);

        protected override void Step() => powerUp.Remove();
    }

    // Back to the pool if it came from there, else destroyed; on the server the object's serializer
    // takes the entity off the network with it.
    void Remove() => TemplatePool.Release(RemovalRoot);

    // ---- the online half ----

    /// <summary>Server: tells both players who took it, after the server's own match has heard it.</summary>
    void PickUpOnServer(K_PlayerController player)
    {
        PlayerTarget = player;
        _link.Network.Console.Write("Got a power up!");
        PowerUpNetwork.RaisePickedUp(this, player, Match);
    }
}
