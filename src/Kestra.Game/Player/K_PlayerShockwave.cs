using System.Collections;
using Kestra.Game.Managers;

namespace Kestra.Game.Player;

/// <summary>
/// The visible wave and trigger of a slide: while shown it steals the ball from the other player and knocks the
/// keeper's cutouts down. It rides in front of its player while shown; hidden, it drifts off and comes back to
/// its place the next time it shows.
/// </summary>
public partial class K_PlayerShockwave : Component
{
    MatchLink _link;

    protected override void OnStart() => _link.Take(this);

    const float ShownAlpha = 0.9f;
    const float FadeTime = 0.5f;

    float _maxSale = 10;
    float _minScale = 9;
    float _t;
    bool _scalingUp;
    bool _visible;
    bool _presents;
    Transform _transform = null!;
    Vector3 _restPosition;
    Renderer? _front, _middle, _back;
    Collider? _collider;

    public Transform? Front, Middle, Back;
    public Transform? PartsContainer;
    public float AllSpeed = 50;
    public float FrontSpeed, MiddleSpeed, BackSpeed;
    public float Scaletime = 2;
    public float Speed = 50;
    public K_PlayerController? Player;

    public bool IsVisible => _visible;

    protected override void OnCreate()
    {
        _link.TakeRole(this);
        _presents = World.Presents;
        _transform = Transform;
        _restPosition = _transform.LocalPosition;
        _front = Front?.SceneObject.GetComponent<Renderer>();
        _middle = Middle?.SceneObject.GetComponent<Renderer>();
        _back = Back?.SceneObject.GetComponent<Renderer>();
        // The layers' fades are made with the wave, not at its first slide in a match.
        if (_front is not null) _frontFade = new LayerFade(_front);
        if (_middle is not null) _middleFade = new LayerFade(_middle);
        if (_back is not null) _backFade = new LayerFade(_back);
        _collider = GetComponent<Collider>();
        if (_collider is not null) _collider.Enabled = _visible;
    }

    public void SetVisibility(bool visible)
    {
        _visible = visible;
        // Back in place before the collider joins the physics, so where the hidden wave drifted to never counts.
        if (visible) _transform.LocalPosition = _restPosition;
        if (_collider is not null) _collider.Enabled = visible;
        if (_front is null || visible == _front.Enabled) return;
        StopAllRoutines();
        Fade(_frontFade, visible);
        Fade(_middleFade, visible);
        Fade(_backFade, visible);
    }

    void Fade(LayerFade? fade, bool show)
    {
        if (fade is not null) StartRoutine(fade.Begin(show ? 0 : fade.Layer.Material.Color.A, show ? ShownAlpha : 0));
    }

    // Each layer's fade (none for a missing layer), started again at every show and hide (all of them stop first), so
    // a slide makes none.
    LayerFade? _frontFade, _middleFade, _backFade;

    /// <summary>A layer's alpha from start to end over <see cref="FadeTime"/>, shown while it fades in, hidden once faded out.</summary>
    sealed class LayerFade(Renderer layer) : TimedSteps
    {
        public readonly Renderer Layer = layer;
        Material _material = null!;
        Color _colour;
        float _start, _end;

        public LayerFade Begin(float start, float end)
        {
            _start = start;
            _end = end;
            Restart();
            return this;
        }

        protected override float Length => FadeTime;

        protected override void Began()
        {
            if (_end > 0) Layer.Enabled = true;
            _material = Layer.Material;
            _colour = _material.Color;
        }

        protected override void Step(float t) => _material.Color = _colour with { A = _start + t / FadeTime * (_end - _start) };

        protected override void Ended()
        {
            _material.Color = _colour with { A = _end };
            if (_end <= 0) Layer.Enabled = false;
        }
    }

    protected override void OnFrame()
    {
        // Spin, pulse and drift only show: the layers carry only renderers, and the collider is off while the wave
        // drifts and back in place before it is on again. Where nothing presents, the wave has no frame work.
        if (!_presents) { Sleep(); return; }
        float dt = Time.Delta;
        Spin(Front, ref _frontTurn, FrontSpeed * dt);
        Spin(Middle, ref _middleTurn, MiddleSpeed * dt);
        Spin(Back, ref _backTurn, BackSpeed * dt);
        Spin(PartsContainer, ref _allTurn, AllSpeed * dt);
        Pulse(dt);
        if (!_visible) _transform.Position += _transform.Forward * (Speed * dt);
    }

    // The layers turn by the same angle every frame: the turns are made once and kept.
    EulerTurn _frontTurn, _middleTurn, _backTurn, _allTurn;

    static void Spin(Transform? t, ref EulerTurn turn, float degrees) => t?.Rotate(turn.Of(new Vector3(0, 0, degrees)));

    void Pulse(float dt)
    {
        if (_t >= Scaletime)
        {
            _scalingUp = !_scalingUp;
            _t = 0;
            return;
        }
        float k = _t / Scaletime;
        float s = _scalingUp ? Mathx.Lerp(_minScale, _maxSale, k) : Mathx.Lerp(_maxSale, _minScale, k);
        if (PartsContainer is not null) PartsContainer.LocalScale = new Vector3(s, s, 10);
        _t += dt;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_visible || Player is null || !_link.IsPresenting) return;
        var hit = other.SceneObject;
        if (hit.CompareTag("Player"))
        {
            var victim = hit.GetComponentInParent<K_PlayerController>();
            if (victim is null || victim.PlayerID == Player.PlayerID || victim.MidKick || victim.MidStagger || victim.MidJump) return;
            if (_link.Network.OfflineMode) StealFrom(victim);
            else RaiseStealBallEvent();
        }
        else if (hit.CompareTag("GenzoCutout")) hit.GetComponentInParent<ICutout>()?.HandleHit();
    }

    void StealFrom(K_PlayerController victim)
    {
        var player = Player!;
        var match = _link.Match;
        if (match is null || !match.AttemptToSwitchBall(player.PlayerID, true)) return;
        match.Ball?.PickUp(player.PlayerID);
        player.HasBall = true;
        victim.HasBall = false;
        victim.Stamina -= K_Constants.BASE_DAMAGE_PER_SLIDE;
        if (victim.IsOwner) victim.SetStaggerTrigger(victim.PlayerID);
        match.EventManager.Send(PlayerEvents.BallStolen, new PlayerAction(player.PlayerID));
    }

    /// <summary>Online the server decides the steal.</summary>
    partial void RaiseStealBallEvent();
}
