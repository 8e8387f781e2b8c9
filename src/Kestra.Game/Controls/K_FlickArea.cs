using System.Collections;
using Kestra.Game.Ball;
using Kestra.Game.Generic;
using Kestra.Game.Managers;

namespace Kestra.Game.Controls;

/// <summary>
/// The flick zone: a quick flick becomes a shot while the local player holds the ball, else a slide while it
/// runs. The angle is counter-clockwise from screen right; a faster flick aims truer and shoots harder.
/// </summary>
public partial class K_FlickArea : Component, IPointerDownHandler, IPointerUpHandler
{
    MatchLink _link;

    protected override void OnStart() => _link.Take(this);

    // Frame times are floats: a flick held exactly the time-out must not miss by a rounding error.
    const float TimeTolerance = 1e-4f;
    const float TrailDepth = 2;

    Vector2 _startPos;
    float _flickStartTime;
    K_FlickHintText? _hint;

    public float FlickTimeout = 0.5f;
    public float FlickMinimumDistance = 25;
    public Camera? TrailCamera;
    public TrailRenderer? FlickTrail;
    public SceneObject? script;

    protected override void OnCreate()
    {
        _link.TakeRole(this);
        _hint = script?.GetComponent<K_FlickHintText>();
    }

    protected override void OnFrame()
    {
        if (_hint is not null) _hint.Enabled = true;
    }

    public void OnPointerDown(PointerEventData pointer)
    {
        _startPos = pointer.Position;
        _flickStartTime = Time.RealSinceStartup;
    }

    public void OnPointerUp(PointerEventData pointer)
    {
        float t = Time.RealSinceStartup - _flickStartTime;
        var end = pointer.Position;
        if (t > FlickTimeout + TimeTolerance || Vector2.Distance(_startPos, end) < FlickMinimumDistance) return;
        float angle = MathUtil.AngleBetweenPoints(_startPos, end);
        if (angle < 0) angle += 360;
        float aim = Mathx.Clamp01((FlickTimeout - t) / FlickTimeout);
        // The trail is only for the eye: where nothing presents it is not drawn.
        if (FlickTrail is not null && TrailCamera is not null && World.Presents) StartRoutine(DrawTrail(_startPos, end, t * 0.5f));
        SendFlick(angle, aim);
    }

    void SendFlick(float angle, float aim)
    {
        var match = _link.MatchOrLocal;
        var nm = _link.Network;
        var player = match.Players[nm.PlayerIndex];
        if (!player.Exists()) return;
        int id = player.PlayerID;
        // Without the ball the flick is a slide: no goal point, no accuracy.
        var flick = new ShotRecord(id, angle, aim);
        if (match.PlayerWithBall is { } holder && holder.PlayerID == nm.PlayerIndex)
        {
            flick = ShotRecord.Aimed(id, angle, aim, player.ActualAccuracy, match.GoalArea);
            if (nm.OfflineMode)
            {
                // The keeper decides at once, from the same angle and aim, before the kick.
                if (!match.GenzoBossFight) match.Genzo?.CalculateShotData(id, angle, aim);
                player.SetShotData(id, angle, player.ActualAccuracy, aim);
            }
            else RaiseShootBallEvent(id, angle, aim);
        }
        else if (!player.IsMoving) return;
        match.EventManager.Send(BallEvents.PlayerFlick, flick);
    }

    IEnumerator DrawTrail(Vector2 from, Vector2 to, float duration)
    {
        var trail = FlickTrail!;
        trail.Enabled = false;
        trail.Transform.Position = TrailPoint(from);
        trail.Clear();
        trail.Enabled = true;
        for (float t = 0; t <= duration; t += Time.Delta)
        {
            trail.Transform.Position = TrailPoint(PlainVectorMath.Lerp(from, to, duration > 0 ? Mathx.Clamp01(t / duration) : 1));
            yield return null;
        }
    }

    Vector3 TrailPoint(Vector2 screen) => TrailCamera!.ScreenToWorldPoint(new Vector3(screen, 0)) + new Vector3(0, 0, TrailDepth);

    /// <summary>Online the server hears the flick and decides.</summary>
    partial void RaiseShootBallEvent(int playerID, float angle, float percent);
}
