using Kestra.Game.Generic.Events;
using Kestra.Game.Player;

namespace Kestra.Game.Ball;

/// <summary>The ball's colliders and what its contacts do: pick-ups, hits on players, the cut-outs.</summary>
public partial class K_BallRigidbody
{
    /// <summary>
    /// Switches the ball's colliders (triggers left alone when <paramref name="excludeTriggers"/>); the solid ones
    /// that end up on never push against a player's body.
    /// </summary>
    public void SetCollidersEnabled(bool enabled, bool excludeTriggers)
    {
        Log.Info(enabled ? "Setting colliders to True" : "Setting colliders to False");
        foreach (var c in _colliders)
            if (!(excludeTriggers && c.IsTrigger)) c.Enabled = enabled;
        var players = Match?.Players;
        if (players is null) return;
        foreach (var c in _colliders)
        {
            if (!c.Enabled || c.IsTrigger) continue;
            foreach (var p in players)
            {
                if (!p.Exists() || p.GetComponent<Collider>() is not { Enabled: true } body) continue;
                Physics.IgnoreCollision(c, body);
            }
        }
    }

    protected override void OnTriggerEnter(Collider other) => OnContact(other, physical: false);

    protected override void OnCollisionEnter(Collision collision) => OnContact(collision.Collider, physical: true);

    void OnContact(Collider other, bool physical)
    {
        var touching = other.SceneObject;
        var player = PlayerTouching(touching);
        bool cutout = touching.CompareTag("GenzoCutout");
        if (player is not null || cutout || touching.Name is "GenzoRocket" or "CFX_Firework" or "CFXM_Explosion")
        {
            Log.Info("Ball Colider");
            if (_colliders.Length > 1) _colliders[1].Enabled = false;
        }
        if (player is not null) _postGoal = false;
        if (_isLoose)
        {
            if (player is not null && !_postGoal)
            {
                if (Counts(player, touching) && _link.HasAuthority)
                {
                    Log.Info(System.Globalization.CultureInfo.InvariantCulture, $"The ball is approaching the player with shot strength {ShotStrength}");
                    if (ShotStrength > 0)
                    {
                        HitPlayer(player);
                        if (physical) return;
                    }
                    else if (!physical || !player.MidStagger) PickUp(player.PlayerID);
                }
            }
            else if (cutout && !_postGoal)
            {
                SetCollidersEnabled(true, false);
                _collisionIgnoreTimeout = 0;
            }
        }
        if (!physical) return;
        Match?.EventManager.Send(MatchEvents.BallBounce);
        ShotStrength = 0;
        if (_isShooting)
        {
            if (SoundsOn) _link.Game.PlaySound(BounceSound, _transform.Position, 1);
            if (cutout) HitCutout(other);
            _isShooting = false;
        }
        if (_link.IsPresenting && ClientBall is { IsActive: true, Trail: { } trail }) trail.Stop();
    }

    /// <summary>
    /// The player whose collider touches the ball: the touching object is tagged "Player" or belongs to one (its
    /// nearest ancestor with a player controller, which a wave or foot collider of a player has).
    /// </summary>
    static K_PlayerController? PlayerTouching(SceneObject touching)
    {
        var player = touching.GetComponentInParent<K_PlayerController>();
        if (player is null) return null;
        return touching.CompareTag("Player") || player.SceneObject.CompareTag("Player") ? player : null;
    }

    /// <summary>The player who last held the ball is spared its first touches, except through a wave or an untagged part.</summary>
    bool Counts(K_PlayerController player, SceneObject touching)
        => player.PlayerID != PlayerColliderId || _collisionIgnoreTimeout <= 0
           || touching.CompareTag("PlayerShockwave") || touching.CompareTag("Untagged");

    /// <summary>A shot in flight knocks the player over and spills its coins.</summary>
    void HitPlayer(K_PlayerController player)
    {
        player.SetStaggerTrigger(player.PlayerID);
        if (_link.IsServerRunning)
        {
            var match = Match;
            if (match is not null) RaiseBarfCoins(match, Mathx.RoundToInt(_link.MatchTime), player.PlayerID);
        }
        else player.BarfCoins(Mathx.RoundToInt(Time.RealSinceStartup));
        ShotStrength = 0;
    }

    /// <summary>A shot into a standing cutout knocks it down, blows the ball up and counts as a save.</summary>
    void HitCutout(Collider cutout)
    {
        var board = cutout.SceneObject.GetComponentInParent<ICutout>();
        bool up = board is { IsUp: true };
        Log.Info(up ? "Hit a genzo clone~! True" : "Hit a genzo clone~! False");
        if (!up || !_link.HasAuthority) return;
        board!.SaveShot();
        Boom();
        if (Match?.Genzo is { } genzo && genzo.Exists()) genzo.ProcessGoalFailed();
    }
}
