/*
 * Runs two random countdowns, one that changes the cheer animation and one that starts a head
 * spin. The frame step counts them down, then sleeps until the nearer is due unless the head is
 * spinning. The late frame step turns the head and uses up the spin.
 */
using Kestra.Game.Content.Animators;

namespace Kestra.Game.Scenery;

/// <summary>A cheering robot in the stands: it switches cheers now and then and spins its head a full turn.</summary>
[PresentationOnly]
public sealed class K_RobotSpectator : Component
{
    public int CheerAnimations = 2;
    public bool TurnHead = true;
    public bool RandomColor = true;
    public float MinimumSwitchTimer = 2, MaximumSwitchTimer = 6;
    public Transform? HeadBone;
    public Animator? Animator;
    public Renderer? BodyRenderer;
    public Texture[] PossibleColors = [];

    float _animationTimer, _headTimer, _spin;
    /// <summary>
    /// World time when the sleep began; -1 means no sleep is waiting to be accounted for.
    /// </summary>
    double _sleptAt = -1;

    protected override void OnCreate()
    {
        Animator ??= GetComponent<Animator>();
        if (Animator is null) return;
        Animator.SetInteger(HudAnimators.CheerAnimation, SceneryRandom.Current.Range(0, CheerAnimations));
        // Restarts the current state at a random point so robots do not cheer in unison.
        Animator.Play(Animator.GetCurrentState(0).Name, 0, SceneryRandom.Current.Range(0f, 1f));
    }

    protected override void OnStart()
    {
        _animationTimer = NextSwitch();
        _headTimer = NextSwitch();
        if (RandomColor && BodyRenderer is not null && PossibleColors.Length > 0)
            BodyRenderer.Material.MainTexture = PossibleColors[SceneryRandom.Current.Range(0, PossibleColors.Length)];
    }

    float NextSwitch() => SceneryRandom.Current.Range(MinimumSwitchTimer, MaximumSwitchTimer);

    protected override void OnFrame()
    {
        // The countdowns stand still during sleep, so the time slept comes off both here. With 3
        // and 5 seconds left, a 3 second sleep leaves 0 and 2, and the cheer switches in this same
        // frame.
        if (_sleptAt >= 0)
        {
            float slept = (float)(World.Time.Now - _sleptAt);
            _animationTimer -= slept;
            _headTimer -= slept;
            _sleptAt = -1;
        }
        if (_animationTimer <= 0)
        {
            Animator?.SetInteger(HudAnimators.CheerAnimation, SceneryRandom.Current.Range(0, CheerAnimations));
            _animationTimer = NextSwitch();
        }
        else _animationTimer -= Time.Delta;
        if (!TurnHead) { Doze(_animationTimer); return; }
        if (_headTimer <= 0)
        {
            _spin = 1;
            _headTimer = NextSwitch();
        }
        else _headTimer -= Time.Delta;
        Doze(MathF.Min(_animationTimer, _headTimer));
    }

    // Between a switch and the next, with the head still, a robot sleeps until the nearer one is due.
    void Doze(float next)
    {
        // A spin advances in the late frame step, so sleeping now would stall the head partway.
        if (_spin > 0 || next <= 0) return;
        _sleptAt = World.Time.Now;
        SleepFor(next);
    }

    protected override void OnLateFrame()
    {
        if (_spin <= 0 || !TurnHead || HeadBone is null) return;
        var e = HeadBone.LocalEulerAngles;
        // The spin falls from 1 to 0 in one second, so 0.75 left puts the head at 90 degrees.
        HeadBone.LocalEulerAngles = new Vector3(e.X, Math.Clamp((1 - _spin) * 360, 0, 360), e.Z);
        _spin -= Time.Delta;
    }
}
