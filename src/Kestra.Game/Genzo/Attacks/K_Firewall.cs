using Kestra.Game.Managers;
using Kestra.Game.Player;

namespace Kestra.Game.Genzo.Attacks;

/// <summary>
/// The fire wall: a row of flames with a few gaps that, 3 s after it starts, sweeps across the pitch from one side
/// to the other and sinks away. A player touching a burning flame while it moves is hit; a cutout touching it at
/// any time is knocked down.
/// </summary>
public class K_Firewall : Component
{
    MatchLink _link;

    public ParticleSystem[] Flames = [];
    public Vector3 LeftPosition, RightPosition;
    public float Delay = 3;
    public float HoleAmount = 3;
    public float MovementSpeed = 10;
    public K_GenzoAttacks? GenzoAttacks;

    Vector3 _startPos;
    float _flameY;
    float _traveled;
    float _time;
    bool _loaded, _moving;
    bool _restartWait = true;
    Collider?[] _flameColliders = [];

    public bool IsMoving => _moving;
    public bool IsLoaded => _loaded;

    K_GameManager.GameInstance? Match => _link.Match;

    protected override void OnCreate()
    {
        _link.TakeRole(this);
        _flameColliders = new Collider?[Flames.Length];
        // The shuffle is made with the wall, not at its first sweep in a match.
        _order = new int[Flames.Length];
        for (int i = 0; i < Flames.Length; i++)
        {
            _flameColliders[i] = Flames[i].Exists() ? Flames[i].GetComponent<Collider>() : null;
            if (_flameColliders[i] is { } c) c.Enabled = false;
        }
    }

    protected override void OnStart()
    {
        _link.Take(this);
        if (_link.IsPresenting && IMatchCameraLook.Find() is null)
            Log.Warning("The fire wall found no match camera; it will sweep without its fire look.");
    }

    IMatchCameraLook? CameraLook => GenzoAttacks.Exists() ? GenzoAttacks!.CameraLook : IMatchCameraLook.Find();

    /// <summary>
    /// The flames left out, from a shared seed: the first few of a shuffle of every flame index. Never more gaps
    /// than flames.
    /// </summary>
    public int[] GenerateHoles(int seed)
    {
        var random = GameRandom.Shared;
        random.InitState(seed);
        return GenerateHoles(random);
    }

    /// <summary>The gaps drawn from a generator that has just been seeded.</summary>
    public int[] GenerateHoles(GameRandom random) => DrawHoles(random).ToArray();

    // The shuffle is kept from sweep to sweep: a sweep draws its gaps into it.
    int[] _order = [];

    ReadOnlySpan<int> DrawHoles(GameRandom random)
    {
        int n = Flames.Length;
        if (_order.Length != n) _order = new int[n];
        var order = _order;
        for (int i = 0; i < n; i++) order[i] = i;
        for (int k = n; k >= 1; k--)
        {
            int j = random.Range(0, n);
            (order[j], order[k - 1]) = (order[k - 1], order[j]);
        }
        int holes = Math.Clamp((int)HoleAmount, 0, n);
        return order.AsSpan(0, holes);
    }

    /// <summary>A sweep with gaps drawn from a generator that has just been seeded.</summary>
    public void StartFirewall(bool left, GameRandom seeded, bool restartWait) => StartFirewall(left, DrawHoles(seeded), restartWait);

    /// <summary>Puts the wall on its side with its gaps and arms it; it moves once the delay is over.</summary>
    public void StartFirewall(bool left, int[] holeIndexes) => StartFirewall(left, holeIndexes, restartWait: true);

    /// <summary>A sweep; <paramref name="restartWait"/> false for the server's unseen copy, whose wait already runs.</summary>
    public void StartFirewall(bool left, ReadOnlySpan<int> holeIndexes, bool restartWait)
    {
        _restartWait = restartWait;
        Wake();
        CameraLook?.SwitchToFire(2);
        var from = left ? LeftPosition : RightPosition;
        _flameY = 5.4f;
        Transform.Position = new Vector3(from.X, _flameY, from.Z);
        _startPos = Transform.Position;
        if (Transform.Position.X > 0) MovementSpeed = -MathF.Abs(MovementSpeed);
        _traveled = 0;
        _time = Delay;
        _loaded = true;
        _moving = false;
        for (int i = 0; i < Flames.Length; i++) SetFlame(i, burning: true, _flameY);
        foreach (int hole in holeIndexes)
            if ((uint)hole < (uint)Flames.Length) SetFlame(hole, burning: false, _flameY - 10);
    }

    void SetFlame(int i, bool burning, float y)
    {
        var flame = Flames[i];
        if (!flame.Exists()) return;
        if (burning) flame.Play();
        else flame.Stop();
        var t = flame.Transform;
        t.Position = new Vector3(t.Position.X, y, t.Position.Z);
        if (_flameColliders[i] is { } c) c.Enabled = burning;
    }

    protected override void OnFrame()
    {
        // Between sweeps the wall has nothing to do until the next one starts.
        if (!_loaded && !_moving) { Sleep(); return; }
        float dt = World.Time.Delta;
        if (_time > 0)
        {
            _time -= dt;
            return;
        }
        if (_loaded)
        {
            _moving = true;
            _loaded = false;
        }
        if (!_moving) return;
        if (_traveled < RightPosition.X - LeftPosition.X)
        {
            Transform.Position += Transform.Right * (MovementSpeed * dt);
            _traveled = MathF.Abs(Transform.Position.X - _startPos.X);
        }
        else if (Transform.Position.Y > _flameY - 5)
        {
            Transform.Position -= new Vector3(0, MathF.Abs(MovementSpeed), 0);
        }
        else Finish();
    }

    /// <summary>The sweep is over: the look fades, the flames go out with the wall below the pitch, the next wait starts.</summary>
    void Finish()
    {
        CameraLook?.BlendLUT(2, true);
        _moving = false;
        MovementSpeed = MathF.Abs(MovementSpeed);
        float wallY = Transform.Position.Y;
        for (int i = 0; i < Flames.Length; i++) SetFlame(i, burning: false, wallY);
        if (_restartWait) GenzoAttacks?.StartCooldown();
    }

    /// <summary>A flame touched something.</summary>
    public void OnFlameContact(Collider other)
    {
        var hit = other.SceneObject;
        if (hit.CompareTag("Player"))
        {
            if (_moving && hit.GetComponentInParent<K_PlayerController>() is { } player && K_GenzoAttacks.TakesHitHere(player)) player.AttackHit(DamageType.Firewall);
        }
        else if (hit.CompareTag("GenzoCutout")) K_Cutout.HitByAttack(hit.GetComponentInParent<ICutout>());
        else if (hit.CompareTag("Bombling")) hit.GetComponentInParent<IBombling>()?.Boom();
    }
}
