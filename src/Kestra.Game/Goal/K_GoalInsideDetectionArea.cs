using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.Player;

namespace Kestra.Game.Goal;

/// <summary>
/// The trigger inside the goal: where the match has authority it applies the keeper's decision when the ball
/// enters, a goal at most once per 2 s (or until a player takes the ball).
/// </summary>
public partial class K_GoalInsideDetectionArea : Component
{
    MatchLink _link;

    const float LockTime = 2;

    public bool locked;
    float _lockTime;

    protected override void OnStart()
    {
        _link.Take(this);
        _link.Match?.EventManager.Listen(PlayerEvents.BallTaken, _ => Unlock());
    }

    protected override void OnFrame()
    {
        // Unlocked there is nothing to count down: it sleeps until the next goal locks it.
        if (!locked) { Sleep(); return; }
        _lockTime -= Time.Delta;
        if (_lockTime <= 0) Unlock();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag("RigidbodyBall")) return;
        var match = _link.Match;
        if (match is null) return;
        if (_link.HasAuthority && match.Genzo is { } genzo && genzo.Exists() && match.GameIsRunning && !locked)
        {
            bool goal = genzo.BlockFailed;
            if (goal)
            {
                genzo.ProcessGoal(-1);
                locked = true;
                _lockTime = LockTime;
                Wake();
            }
            else genzo.ProcessGoalFailed();
            if (goal && _link.IsServerRunning) ConfirmGoal(match, genzo.GoalPlayerId);
        }
        if (_link.IsClientRunning) match.Ball?.ClientBall?.Disable();
    }

    void Unlock()
    {
        locked = false;
        _lockTime = 0;
    }

    /// <summary>The server confirms a goal to both players; saves reach clients through their own save animation.</summary>
    partial void ConfirmGoal(K_GameManager.GameInstance match, int goalPlayerID);
}
