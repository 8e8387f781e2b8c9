/*
 * Wobbles the transform's scale with Perlin noise for BounceTime seconds after a goal event or a
 * press of J. Either one refills a countdown that the frame step runs down.
 */
using Kestra.Game.Generic.Events;
using Kestra.Game.Genzo;
using Kestra.Game.Managers;

namespace Kestra.Game.Scenery;

/// <summary>The goal frame wobbles for a while after every goal.</summary>
[PresentationOnly]
public sealed class K_GoalBounce : Component
{
    public float BounceTime = 2;
    public float XScale = 1, YScale = 1;
    public Curve? BounceFalloff;
    Vector3 _startScale;
    float _t;

    protected override void OnCreate()
    {
        if (K_NetworkManager.IsDedicatedServer) { Enabled = false; return; }
        _startScale = Transform.LocalScale;
    }

    protected override void OnStart()
        => Grid.GameManager.GetMyInstance(SceneObject)?.EventManager.Listen(KeeperEvents.GoalSuccess, OnGoal);

    void OnGoal(GoalScored _) => Bounce();

    public void Bounce() => _t = BounceTime;

    /// <summary>The wobble has time left.</summary>
    public bool Bouncing => _t >= 0;

    protected override void OnFrame()
    {
        if (Input.WasPressed(Key.J)) Bounce();
        if (_t < 0) return;
        // Progress runs from 0 to 1: with BounceTime 2 and 1.5 left, the curve is read at 0.25.
        // Nothing restores the scale afterwards, so the curve's end value decides how close the
        // frame settles to its start scale.
        float f = BounceFalloff?.Evaluate((BounceTime - _t) / BounceTime) ?? 0;
        float now = Time.Now;
        float nx = Mathx.PerlinNoise(now * XScale, 0), ny = Mathx.PerlinNoise(0, now * YScale);
        Transform.LocalScale = _startScale + new Vector3(nx * f, ny * f, nx * f);
        _t -= Time.Delta;
    }
}
