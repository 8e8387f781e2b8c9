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
    const float LockTime = 2;

    public bool locked;
    float _lockTime;
    K_GameManager.GameInstance? _match;

    protected override void OnStart()
    {
        _match = Grid.GameManager.GetMyInstance(SceneObject);
        _match?.EventManager.Listen(PlayerEvents.BallTaken, _ => Unlock());
    }

    protected override void OnFrame()
    {
        if (!locked) return;
        _lockTime -= Time.Delta;
        if (_lockTime <= 0) Unlock();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag("RigidbodyBall")) return;
        var match = _match ??= Grid.GameManager.GetMyInstance(SceneObject);
        if (match is null) return;
        if (K_NetworkManager.HasAuthority && match.Genzo is { } genzo && genzo.Exists() && match.GameIsRunning && !locked)
        {
            bool goal = genzo.BlockFailed;
            if (goal)
            {
                genzo.ProcessGoal(-1);
                locked = true;
                _lockTime = LockTime;
            }
            else genzo.ProcessGoalFailed();
            if (goal && K_NetworkManager.IsServerRunning) ConfirmGoal(match, genzo.GoalPlayerId);
        }
        if (K_NetworkManager.IsClientRunning) match.Ball?.ClientBall?.Disable();
    }

    void Unlock()
    {
        locked = false;
        _lockTime = 0;
    }

    /// <summary>The server confirms a goal to both players; saves reach clients through their own save animation.</summary>
    partial void ConfirmGoal(K_GameManager.GameInstance match, int goalPlayerID);
}
