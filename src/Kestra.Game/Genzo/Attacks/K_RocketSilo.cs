/*
 * Opens and shuts the silo's lid and blinks its base through two routines. Activate starts the
 * blinking, sends the lid open and can schedule Deactivate, which sends the lid back. Both go
 * through MoveLid, which stops the running move and begins LidRun again in the direction IsActive
 * gives. The blinking has no end of its own: LidRun stops it once the lid has shut. OnCreate must
 * run before Activate, as it makes both routine bodies.
 */
using System.Collections;
using Kestra.Game.Managers;

namespace Kestra.Game.Genzo.Attacks;

/// <summary>A rocket's silo: its lid opens for a launch and shuts again, its base glowing while it is open.</summary>
public class K_RocketSilo : Component
{
    MatchLink _link;

    public Transform? Cover;
    public Renderer? Base;
    public Texture? NormalBase, GlowingBase;
    public float TextureAlternatePeriod = 0.6f;
    public float OpenCloseTimer = 2;
    public float AutoDeactivateDelay = 5;
    public Curve? OpenCurve, CloseCurve;
    public ParticleSystem? CoverSmoke;
    public AudioClip? LaunchSound, RocketStartSound;
    public K_GenzoRocket? Rocket;
    /// <summary>
    /// Tells the direction last asked for, not the lid's position: it changes before the lid starts
    /// to turn.
    /// </summary>
    public bool IsActive;

    /// <summary>
    /// Handles of the running routines, kept so that a new launch or a shut lid can stop them.
    /// </summary>
    Routine? _lid, _alternate;

    protected override void OnCreate()
    {
        _lidRun = new(this);
        _alternation = new(this);
    }

    protected override void OnStart()
    {
        _link.Take(this);
        if (Cover is not null) Cover.LocalRotation = Rotations.Euler(0, 30 * GameRandom.Shared.Range(0, 7), 0);
        Invoke(nameof(FollowRocket), 3);
    }

    /// <summary>Moves under the rocket's parent, keeping its place.</summary>
    public void FollowRocket()
    {
        if (Rocket.Exists() && Rocket!.Transform.Parent is { } parent) Transform.SetParent(parent, keepWorld: true);
    }

    public void Activate(bool autoDeactivate)
    {
        IsActive = true;
        StopRoutine(_alternate);
        _alternate = StartRoutine(_alternation.Restart());
        MoveLid();
        // Drops the shutting left over from an earlier launch: with a delay of 5 s, launches at 0
        // and 3 s shut the lid at 8 s, not at 5.
        CancelInvoke(nameof(Deactivate));
        if (autoDeactivate) Invoke(nameof(Deactivate), AutoDeactivateDelay);
        if (_link.IsPresenting) _link.Game.PlaySound(LaunchSound, Transform.Position, 0.4f);
    }

    public void Deactivate()
    {
        IsActive = false;
        MoveLid();
    }

    void MoveLid()
    {
        StopRoutine(_lid);
        _lid = Cover is null ? null : StartRoutine(_lidRun.Begin(IsActive));
    }

    // A new lid move or glow stops the last one first: one body of each, made with the silo, serves every launch.
    LidRun _lidRun = null!;
    Alternation _alternation = null!;

    /// <summary>The lid turns open or shut over <see cref="OpenCloseTimer"/> by its curve; shut, the glow stops.</summary>
    sealed class LidRun(K_RocketSilo silo) : TimedSteps
    {
        bool _opening;
        Quaternion _from, _to;
        Curve? _curve;

        public LidRun Begin(bool opening)
        {
            // Set before the run starts, since Began picks its target and curve by it.
            _opening = opening;
            Restart();
            return this;
        }

        protected override float Length => silo.OpenCloseTimer;

        protected override void Began()
        {
            var cover = silo.Cover!;
            // Starts from wherever the lid is now, so a move that cuts another short does not
            // jump.
            _from = cover.LocalRotation;
            float yaw = cover.LocalEulerAngles.Y;
            _to = Rotations.Euler(_opening ? 180 : 0, yaw, 0);
            _curve = _opening ? silo.OpenCurve : silo.CloseCurve;
            if (_opening) silo.CoverSmoke?.Play();
        }

        protected override void Step(float t)
        {
            float length = silo.OpenCloseTimer;
            // Without a curve the turn is linear: 0.5 s into 2 s gives 0.25. The clamp keeps a
            // curve's overshoot within the two end rotations.
            float k = Mathx.Clamp01(_curve?.Evaluate(t / length) ?? t / length);
            silo.Cover!.LocalRotation = Rotations.Slerp(_from, _to, k);
        }

        protected override void Ended()
        {
            silo.Cover!.LocalRotation = _to;
            // An open lid leaves the base blinking; only a shut one goes on to stop it.
            if (_opening) return;
            silo.StopRoutine(silo._alternate);
            silo._alternate = null;
            // The blinking may have been stopped on its glowing half, so the normal texture is put
            // back after the stop.
            if (silo.Base is not null) silo.Base.Material.MainTexture = silo.NormalBase;
        }
    }

    /// <summary>The base's glow goes on and off every <see cref="TextureAlternatePeriod"/> until stopped.</summary>
    sealed class Alternation(K_RocketSilo silo) : IEnumerator
    {
        bool _glowing;

        public Alternation Restart()
        {
            // The first step flips this, so each launch begins with the glow on.
            _glowing = false;
            Current = null;
            return this;
        }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            _glowing = !_glowing;
            if (silo.Base is not null) silo.Base.Material.MainTexture = _glowing ? silo.GlowingBase : silo.NormalBase;
            Current = Wait.Seconds(silo.TextureAlternatePeriod);
            return true;
        }

        public void Reset() => Restart();
    }
}
