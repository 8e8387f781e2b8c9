using Kestra.Game.Generic;
using Kestra.Game.Managers;
using Kestra.Game.Player;

namespace Kestra.Game.PowerUps;

/// <summary>
/// One coin on the pitch: dropped, collectable after a second, then drawn into the nearest player who comes close
/// and counted for that player's match coins.
/// </summary>
public sealed class K_CogWheelPickup : Component
{
    MatchLink _link;

    protected override void OnStart() => _link.Take(this);

    public float StartTime = 1;
    public float PickupDistance = 2;
    public float DestroyDistance = 3;
    public float Speed = 10;
    public float ChestOffset = 3;
    public AudioClip? PickupSound;
    public Template? PickupParticle;
    public Renderer? CoinRenderer, TrailRenderer, ShadowRenderer;
    public K_CoinPool? CoinPool;
    public SimpleRotate? Rotator;

    const float SettleSpeed = 0.3f;
    const float ParticleLinger = 1;

    Rigidbody? _body;
    Transform _transform = null!;
    float _startSpeed;
    K_GameManager _manager = null!;
    bool _visible, _collectable, _attracted;
    // Set where this coin holds its body (kinematic), cleared where it lets it go: nothing else lets a coin's body go.
    bool _held;
    float _shownFor, _distance;
    K_PlayerController? _player;

    public bool IsVisible => _visible;
    /// <summary>Past its first second on the pitch.</summary>
    public bool IsCollectable => _collectable;
    /// <summary>Flying to <see cref="Player"/>.</summary>
    public bool IsAttracted => _attracted;
    public K_PlayerController? Player => _player;

    protected override void OnCreate()
    {
        _link.TakeRole(this);
        _transform = Transform;
        _body = GetComponent<Rigidbody>();
        _startSpeed = Speed;
        _manager = _link.Game;
        Rotator ??= GetComponentInChildren<SimpleRotate>(includeInactive: true);
        if (Rotator is not null)
        {
            float spin = MathF.Abs(Rotator.Speed.Y);
            Rotator.Speed = new Vector3(0, GameRandom.Shared.Range(0, 2) == 0 ? spin : -spin, 0);
        }
    }

    /// <summary>Shown and falling: collectable after <see cref="StartTime"/>.</summary>
    public void Enable()
    {
        SceneObject.SetActive(true);
        if (_body is not null)
        {
            _body.IsKinematic = _held = false;
            _body.Freeze = BodyFreeze.Rotation;
            _body.DetectCollisions = true;
            _body.Velocity = Vector3.Zero;
            _body.AngularVelocity = Vector3.Zero;
        }
        SetShown(true);
        _visible = true;
        _collectable = _attracted = false;
        _shownFor = 0;
        _player = null;
        // A coin back from the pool flies off at the first pace again.
        Speed = _startSpeed;
    }

    /// <summary>Hidden, still and out of the physics, waiting in the pool.</summary>
    public void Disable()
    {
        if (_body is not null)
        {
            _body.Freeze = BodyFreeze.All;
            _body.Velocity = Vector3.Zero;
            _body.DetectCollisions = false;
        }
        SetShown(false);
        _visible = _collectable = _attracted = false;
        _player = null;
        SceneObject.SetActive(false);
    }

    void SetShown(bool shown)
    {
        if (Rotator is not null) Rotator.Enabled = shown;
        if (CoinRenderer is not null) CoinRenderer.Enabled = shown;
        if (TrailRenderer is not null) TrailRenderer.Enabled = shown;
        if (ShadowRenderer is not null) ShadowRenderer.Enabled = shown;
    }

    protected override void OnFrame()
    {
        if (!_visible) return;
        if (!_collectable)
        {
            _shownFor += World.Time.Delta;
            if (_shownFor < StartTime) return;
            _collectable = true;
        }
        if (!_attracted)
        {
            // A coin at rest is held already: its settling has nothing left to look at.
            if (!_held) Settle();
            LookForPlayer();
        }
        if (_attracted) FlyToPlayer();
    }

    // A coin that has come to rest leaves the physics: it is found by distance from here on, and dozens of
    // them lying about then cost nothing per step.
    void Settle()
    {
        if (_body is not { IsKinematic: false } body || body.Velocity.LengthSquared() > SettleSpeed * SettleSpeed) return;
        Hold(body);
        // A still coin draws no trail.
        if (TrailRenderer is not null) TrailRenderer.Enabled = false;
    }

    // The nearest player within reach draws the coin; on a tie the later one, as the players are listed.
    void LookForPlayer()
    {
        var players = _link.MatchOrLocal.Players;
        var at = _transform.Position;
        K_PlayerController? best = null;
        float bestDistance = float.PositiveInfinity;
        // Most coins lie far from both players: a generous squared bound skips the root, and a player near
        // the reach is measured exactly as before.
        float reach = PickupDistance;
        float bound = reach * reach * 1.01f;
        foreach (var p in players)
        {
            if (!p.Exists()) continue;
            var position = p.Body.Position;
            if (Vector3.DistanceSquared(position, at) > bound) continue;
            float d = Vector3.Distance(position, at);
            if (d <= PickupDistance && d <= bestDistance) { best = p; bestDistance = d; }
        }
        if (best is not null) Attract(best, bestDistance);
    }

    void Attract(K_PlayerController player, float distance)
    {
        _player = player;
        _distance = distance;
        _attracted = true;
        // The flight is steered from here on; gravity and contacts would only pull against it.
        if (_body is not null) Hold(_body);
        if (TrailRenderer is not null) TrailRenderer.Enabled = true;
    }

    /// <summary>Takes the coin out of the physics: from here on it lies still or is moved by hand.</summary>
    void Hold(Rigidbody body)
    {
        body.Velocity = Vector3.Zero;
        body.IsKinematic = _held = true;
        body.DetectCollisions = false;
    }

    void FlyToPlayer()
    {
        var player = _player;
        if (!player.Exists())
        {
            // Its player left the match: the coin drops where it is and waits for another.
            _attracted = false;
            _player = null;
            if (_body is not null) { _body.IsKinematic = _held = false; _body.DetectCollisions = true; }
            return;
        }
        if (_distance <= DestroyDistance) { Collect(player); return; }
        var target = player.Transform.Position + new Vector3(0, ChestOffset, 0);
        Transform.Position = PlainVectorMath.Lerp(Transform.Position, target, Mathx.Clamp01(World.Time.Delta * Speed));
        _distance = Vector3.Distance(player.Transform.Position, Transform.Position);
        Speed *= 1.2f;
    }

    void Collect(K_PlayerController player)
    {
        // Booked to the collector's side and announced; once the match is decided the coin stays where it is.
        if (!_link.MatchOrLocal.CollectCoin(player.PlayerID)) return;
        player.CoinAmount += 1;
        var at = Transform.Position;
        if (Prefs.GetFloat(PrefKeys.SoundsEnabled, 0) > 0) _link.Game.PlaySound(PickupSound, at, 1);
        if (PickupParticle is not null) TemplatePool.Play(PickupParticle, at, Quaternion.Identity, ParticleLinger);
        // Back to the pool rather than destroyed: a match spills hundreds of coins and each new one is a whole object.
        if (CoinPool.Exists()) CoinPool!.ReturnCoin(this);
        else Destroy(SceneObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_visible || !_collectable || _attracted || !other.CompareTag("Player")) return;
        if (other.GetComponentInParent<K_PlayerController>() is not { } player) return;
        Attract(player, Vector3.Distance(player.Transform.Position, Transform.Position));
    }
}
