using Kestra.Game.Ball;
using Kestra.Game.Genzo;
using Kestra.Game.Goal;
using Kestra.Game.Managers;
using Kestra.Game.Player;

namespace Kestra.Game.PowerUps;

/// <summary>
/// Whether a power-up may appear at a point of the pitch: on the pitch's own ground, clear of walls, of the goal
/// and the keeper, and away from both players.
/// </summary>
public sealed class PowerUpPlacement
{
    readonly Collider[] _near = new Collider[32];

    /// <summary>How far from anything solid, the goal or the keeper the power-up must stay.</summary>
    public float Clearance = 1.5f;
    /// <summary>How far (on the ground) from a player it must appear.</summary>
    public float PlayerClearance = 2.5f;

    public bool IsClear(Vector3 at, K_GameManager.GameInstance? match)
    {
        if (match is not null)
            foreach (var p in match.Players)
            {
                if (!p.Exists()) continue;
                var d = p.Transform.Position - at;
                if (d.X * d.X + d.Z * d.Z < PlayerClearance * PlayerClearance) return false;
            }
        if (!OnGround(at)) return false;
        int n = Physics.OverlapSphere(at, Clearance, _near);
        for (int i = 0; i < n; i++)
        {
            var c = _near[i];
            _near[i] = null!;
            if (Blocks(c)) { Array.Clear(_near, i, n - i); return false; }
        }
        return true;
    }

    static bool OnGround(Vector3 at) =>
        Physics.Raycast(at + new Vector3(0, 1, 0), new Vector3(0, -1, 0), out var hit, 2, hitTriggers: false) && hit.Collider.CompareTag("Ground");

    static bool Blocks(Collider c)
    {
        if (c.CompareTag("Ground")) return false;
        if (c.GetComponentInParent<K_GoalArea>() is not null || c.GetComponentInParent<K_Genzo>() is not null
            || c.GetComponentInParent<K_PlayerController>() is not null) return true;
        // Anything else solid (walls, props) blocks; passing things (the ball, coins, target zones) do not.
        return !c.IsTrigger && c.GetComponentInParent<K_BallRigidbody>() is null && c.GetComponentInParent<K_CogWheelPickup>() is null;
    }
}
