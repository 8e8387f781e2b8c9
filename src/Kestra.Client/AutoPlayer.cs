using System.Numerics;
using Kestra.Engine;
using Kestra.Game.Ball;
using Kestra.Game.Content;
using Kestra.Game.Controls;
using Kestra.Game.GUI;
using Kestra.Game.Managers;
using Kestra.Game.Menus;
using Kestra.Game.Player;

namespace Kestra.Client;

/// <summary>
/// Plays the human side through the screen as a person would: it finds the title's single-match button and taps
/// it (online the program connects instead), then in the match holds the stick towards the ball, the opponent or a shooting spot, flicks at the goal when
/// it holds the ball, flicks to slide at an opponent who has it, and jumps now and then. It only touches the screen;
/// it reads the game's state the way a person looks at it, and never calls the game.
/// </summary>
internal sealed partial class AutoPlayer : IInputDriver
{
    const int StickFinger = 1, FlickFinger = 2, TapFinger = 3;
    const float LookAroundSeconds = 0.6f;   // a person takes a moment before tapping a new screen
    const float ShootDistance = 11;
    /// <summary>
    /// How the player plays. Both ways run to where a loose ball comes down; offline it also waits where the keeper
    /// throws and takes its chance a moment after taking the ball; online, where what it sees trails the server, it
    /// otherwise plays the plainer way.
    /// </summary>
    readonly record struct Style(float ShotRange, float AimSeconds, float Patience, float SlideReach, float SlideChance, float HopChance,
        int MaxFlickFrames, bool ReadsThePlay);

    static readonly Style OfflineStyle = new(ShotRange: 24, AimSeconds: 0.1f, Patience: 0.8f, SlideReach: 2.6f, SlideChance: 0.6f, HopChance: 0.04f,
        MaxFlickFrames: 9, ReadsThePlay: true);
    static readonly Style OnlineStyle = new(ShotRange: ShootDistance + 4, AimSeconds: 0, Patience: 2.5f, SlideReach: 2.2f, SlideChance: 0.25f, HopChance: 0.08f,
        MaxFlickFrames: 12, ReadsThePlay: false);

    Style Plays => _online ? OnlineStyle : OfflineStyle;
    const float PressedDistance = 3.5f;
    const float ArriveDistance = 0.8f;
    const float FlickLength = 180;
    const float PitchHalfWidth = 21, PitchNearLine = -20, PitchFarLine = 17;

    readonly World _world;
    readonly GameRandom _random;

    Scene? _scene;
    float _sceneSeenAt;
    float _nextTitleTap;

    // the match screen's controls, found once they are on screen
    RectTransform? _stickZone, _stickRing, _flickZone, _jumpButton;
    SceneObject? _goal;
    SceneObject? _throwArea;
    float _nextLook;

    // fingers; a finger lifted in a frame goes down again in a later one
    readonly long[] _liftedIn = new long[4];
    bool _tapDown;
    bool _stickDown;
    Vector2 _stickPivot, _stickAt;
    int _flickFrame = -1, _flickFrames;
    Vector2 _flickFrom, _flickTo;

    // play
    float _nextGlance;
    Vector3 _target;
    bool _toTheBall;
    float _shotLateral;
    bool _hadBall;
    float _heldSince;
    float _nextJumpRoll;

    readonly bool _online;

    /// <summary>Online the program connects from the title itself; the autoplayer only plays.</summary>
    public AutoPlayer(World world, int seed, bool online = false)
    {
        _world = world;
        _online = online;
        _random = new GameRandom(seed ^ 0x5A17);
        world.Input.Driver = this;
    }

    float Now => (float)_world.Time.UnscaledNow;

    // What a person sees of the match, taken once per scene like the controls.
    K_GameManager.GameInstance? _match;
    K_NetworkManager? _network;
    K_EndGameWindow? _endWindow;

    K_GameManager.GameInstance Match => _match ??= Grid.GameManager.CurrentInstance;
    K_NetworkManager Network => _network ??= Grid.NetworkManager;

    /// <summary>Set once the run's match is over: back on the title the player starts no other.</summary>
    public bool Finished { get; set; }

    public void Feed(InputDevice device)
    {
        if (_tapDown) { Lift(device, TapFinger); _tapDown = false; }
        if (_world.ActiveScene != _scene) EnterScene(device);
        switch (_scene?.Index)
        {
            case (int)LevelIndex.Title when !_online && !Finished: PressSingleMatch(device); break;
            case (int)LevelIndex.Game or GameContent.NetworkMapSceneIndex: if (!LeaveEndWindow(device)) Play(device); break;
        }
    }

    /// <summary>Lifts every finger it holds, when something else takes over the screen.</summary>
    public void LetGo(InputDevice device)
    {
        LiftStick(device);
        if (_flickFrame >= 0) Lift(device, FlickFinger);
        _flickFrame = -1;
        if (_tapDown) { Lift(device, TapFinger); _tapDown = false; }
        _scene = null;
    }

    void EnterScene(InputDevice device)
    {
        _scene = _world.ActiveScene;
        _sceneSeenAt = Now;
        _stickZone = _stickRing = _flickZone = _jumpButton = null;
        _goal = null;
        _throwArea = null;
        _nextLook = 0;
        _match = null;
        _network = null;
        _endWindow = null;
        LiftStick(device);
        if (_flickFrame >= 0) Lift(device, FlickFinger);
        _flickFrame = -1;
    }

    // ---- title ----

    void PressSingleMatch(InputDevice device)
    {
        if (Now < _sceneSeenAt + LookAroundSeconds || Now < _nextTitleTap) return;
        foreach (var find in _world.FindObjectsOfType<K_FindGameButton>())
        {
            if (find.MatchType != Kestra.Game.Managers.MatchType.SingleMatch || !find.OfflineGame) continue;
            if (find.GetComponent<Button>() is not { IsInteractable: true } button) continue;
            var centre = button.RectTransform.ScreenRect.Center;
            if (!OnScreen(centre, button.SceneObject)) continue;
            Tap(device, centre);
            _nextTitleTap = Now + 1;   // tap again if nothing seems to happen
            return;
        }
    }

    // ---- end of the match ----

    float _windowSeenAt = -1;

    /// <summary>Once the end window is up, a person reads it a moment and presses its leave button.</summary>
    bool LeaveEndWindow(InputDevice device)
    {
        if ((_endWindow.Exists() ? _endWindow : _endWindow = K_EndGameWindow.ins) is not { IsShown: true } window) { _windowSeenAt = -1; return false; }
        LiftStick(device);
        if (_windowSeenAt < 0) _windowSeenAt = Now;
        if (Now < _windowSeenAt + LookAroundSeconds || Now < _nextTitleTap) return true;
        TapLeaveButtons(device, window.SceneObject);
        return true;
    }

    // The window's active buttons in the order GetComponentsInChildren gives them, walked without making its array.
    void TapLeaveButtons(InputDevice device, SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Button { IsAlive: true } button) continue;
            if (button.Name != GameContent.EndGameLeaveButtonName || !button.IsInteractable) continue;
            var centre = button.RectTransform.ScreenRect.Center;
            if (!OnScreen(centre, button.SceneObject)) continue;
            Tap(device, centre);
            _nextTitleTap = Now + 1;   // tap again if nothing seems to happen
        }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) TapLeaveButtons(device, t.GetChild(i).SceneObject);
    }

    // ---- match ----

    void Play(InputDevice device)
    {
        if (!FindControls()) return;
        var match = Match;
        if (match.GenzoBossFight) { PlayBoss(device, match); return; }
        int slot = Network.PlayerIndex;
        var me = match.Players[slot];
        var them = match.Players[1 - slot];
        var ball = match.Ball;
        if (!match.GameIsRunning || !me.Exists() || !them.Exists() || !ball.Exists())
        {
            LiftStick(device);
            return;
        }
        if (_flickFrame >= 0) { ContinueFlick(device); }

        var holder = match.PlayerWithBall;
        bool mine = holder == me;
        if (mine && !_hadBall)
        {
            _heldSince = Now;
            _shotLateral = _random.Range(-7f, 7f);
        }
        _hadBall = mine;

        var at = me.PlayerPosition;
        // A person looks up now and then and runs where things were at that glance.
        if (Now >= _nextGlance)
        {
            _nextGlance = Now + _random.Range(0.2f, 0.45f);
            if (mine) _target = ShootingSpot();
            else if (holder == them) _target = them.PlayerPosition + (Plays.ReadsThePlay ? Flat(them.PlayerPosition - at) * 0.15f : Vector3.Zero);   // a step ahead of the runner
            else if (ball.IsLoose) _target = WhereTheBallComesDown(ball);
            else _target = Plays.ReadsThePlay ? WhereTheKeeperThrows() : PlainVectorMath.Lerp(ShootingSpot(), Vector3.Zero, 0.5f);   // the keeper has it
            _toTheBall = holder is null && ball.IsLoose;
        }
        // A ball that rolled past the lines to the boards is still fetched there; online it lies there often.
        Steer(device, at, _online && _toTheBall ? _target : InsideLines(_target));

        if (_flickFrame >= 0 || me.IsMidAction) return;
        if (mine)
        {
            // A chance is taken: in range after a look at the goal, at once when pressed or held too long.
            bool pressed = Flat(them.PlayerPosition - at).Length() < PressedDistance;
            var style = Plays;
            float held = Now - _heldSince;
            bool inRange = held >= style.AimSeconds && (Flat(at - _goal!.Transform.Position).Length() < style.ShotRange || held > style.Patience);
            if ((inRange || pressed) && me.Stamina >= K_Constants.STAMINA_FOR_SHOT) StartFlick(device, _random.Range(25f, 155f), _random.Range(2, style.MaxFlickFrames));
        }
        else if (holder == them && _stickDown && me.IsMoving && me.Stamina >= K_Constants.STAMINA_FOR_SLIDE
                 && Flat(them.PlayerPosition - at).Length() < Plays.SlideReach && _random.Value < Plays.SlideChance)
            StartFlick(device, _random.Range(0f, 360f), 3);
        else if (ShouldJump(me, them, at)) Tap(device, _jumpButton!.ScreenRect.Center);
    }

    // A sliding opponent coming close is jumped over; otherwise a hop now and then.
    bool ShouldJump(K_PlayerController me, K_PlayerController them, Vector3 at)
    {
        if (_tapDown || _jumpButton is null || me.Stamina < K_Constants.STAMINA_FOR_JUMP + 20) return false;
        if (them.MidSlide && Flat(them.PlayerPosition - at).Length() < 3.5f) return true;
        if (Now < _nextJumpRoll) return false;
        _nextJumpRoll = Now + 1;
        return _random.Value < Plays.HopChance;
    }

    /// <summary>
    /// Where a person sees the loose ball: online the ball shown is the one that follows the server's, which the
    /// server's rules go by; offline the ball itself.
    /// </summary>
    Vector3 LooseBallSeen(K_BallRigidbody ball)
        => _online && ball.ClientBall is { IsActive: true } shown ? shown.Transform.Position : ball.Transform.Position;

    /// <summary>
    /// A person runs to where a flying ball will come down, not where it is: its flight read from where it was a
    /// moment ago, a tumbling fall under gravity.
    /// </summary>
    Vector3 WhereTheBallComesDown(K_BallRigidbody ball)
    {
        var now = LooseBallSeen(ball);
        float seen = Now;
        var flight = _lastBallSeenAt > 0 && seen - _lastBallSeenAt is > 0 and < 0.6f ? (now - _lastBallSeen) / (seen - _lastBallSeenAt) : Vector3.Zero;
        _lastBallSeen = now;
        _lastBallSeenAt = seen;
        float height = MathF.Max(now.Y, 0);
        // Time until it lands: up, then down from its height, at about 9.81.
        float fall = (flight.Y + MathF.Sqrt(flight.Y * flight.Y + 2 * 9.81f * height)) / 9.81f;
        return now + Flat(flight) * Math.Clamp(fall, 0, 2f);
    }

    Vector3 _lastBallSeen;
    float _lastBallSeenAt;

    /// <summary>The keeper throws into a zone in front of the goal; a person who has seen it once waits there.</summary>
    Vector3 WhereTheKeeperThrows()
    {
        _throwArea ??= _world.FindWithTag("BallTargetArea");
        return _throwArea is { } zone ? zone.Transform.Position : PlainVectorMath.Lerp(ShootingSpot(), Vector3.Zero, 0.5f);
    }

    Vector3 ShootingSpot()
    {
        var goal = _goal!.Transform.Position;
        var towardsField = Flat(-goal);
        towardsField = towardsField.LengthSquared() > 1e-6f ? Vector3.Normalize(towardsField) : Vector3.UnitZ;
        var side = new Vector3(towardsField.Z, 0, -towardsField.X);
        return new Vector3(goal.X, 0, goal.Z) + towardsField * ShootDistance + side * _shotLateral;
    }

    void Steer(InputDevice device, Vector3 at, Vector3 target)
    {
        var d = Flat(target - at);
        if (d.Length() < ArriveDistance) { LiftStick(device); return; }
        var dir = Vector2.Normalize(new Vector2(d.X, d.Z));
        float width = _stickRing?.ScreenRect.Width ?? 0;
        float radius = width > 0 ? width / 2 : 100;
        if (!_stickDown)
        {
            _stickPivot = _stickAt = _stickZone!.ScreenRect.Center;
            if (!CanPress(StickFinger) || !OnScreen(_stickPivot, _stickZone.SceneObject)) return;
            device.Press(StickFinger, _stickPivot);
            _stickDown = true;
        }
        var next = _stickPivot + dir * radius * 0.9f;
        if (Vector2.DistanceSquared(next, _stickAt) < 1) return;
        _stickAt = next;
        device.Move(StickFinger, next);
    }

    void LiftStick(InputDevice device)
    {
        if (!_stickDown) return;
        Lift(device, StickFinger);
        _stickDown = false;
    }

    bool CanPress(int finger) => _liftedIn[finger] < _world.Time.Frame;

    void Lift(InputDevice device, int finger, Vector2? at = null)
    {
        if (!device.IsDown(finger)) return;
        if (at is { } p) device.Release(finger, p);
        else device.Release(finger);
        _liftedIn[finger] = _world.Time.Frame;
    }

    // ---- gestures ----

    void Tap(InputDevice device, Vector2 at)
    {
        if (_tapDown || !CanPress(TapFinger)) return;
        device.Press(TapFinger, at);
        _tapDown = true;
    }

    /// <summary>A flick at an angle on the screen, counter-clockwise from the right, over a few frames.</summary>
    void StartFlick(InputDevice device, float degrees, int frames)
    {
        var zone = _flickZone!.ScreenRect;
        var from = new Vector2(zone.X + zone.Width * 0.7f, zone.Y + zone.Height * 0.45f);
        if (!CanPress(FlickFinger) || !OnScreen(from, _flickZone.SceneObject)) return;
        float a = degrees * MathF.PI / 180;
        _flickFrom = from;
        _flickTo = from + new Vector2(MathF.Cos(a), MathF.Sin(a)) * FlickLength;
        _flickFrames = frames;
        _flickFrame = 0;
        device.Press(FlickFinger, from);
    }

    void ContinueFlick(InputDevice device)
    {
        _flickFrame++;
        var p = PlainVectorMath.Lerp(_flickFrom, _flickTo, Math.Min(1, (float)_flickFrame / _flickFrames));
        if (_flickFrame < _flickFrames) { device.Move(FlickFinger, p); return; }
        Lift(device, FlickFinger, p);
        _flickFrame = -1;
    }

    // ---- looking at the screen ----

    bool FindControls()
    {
        bool boss = Match.GenzoBossFight;
        if (_stickZone is not null && _flickZone is not null && (boss || _goal.Exists())) return true;
        if (Now < _nextLook) return false;
        _nextLook = Now + 0.2f;
        if (_world.FindObjectOfType<K_AnalogArea>() is { } stick)
        {
            _stickZone = TouchZone(stick.BigArea) ?? TouchZone(stick.SmallArea);
            _stickRing = stick.AnalogArea?.RectTransform;
        }
        _flickZone = _world.FindObjectOfType<K_FlickArea>()?.GetComponent<RectTransform>();
        _jumpButton = _world.FindObjectOfType<K_JumpButton>()?.GetComponent<RectTransform>();
        _goal = _world.FindWithTag("GoalGrid");
        return _stickZone is not null && _flickZone is not null && (boss || _goal is not null);
    }

    // The stick's zones are see-through; a person knows the left of the screen steers.
    static RectTransform? TouchZone(Image? zone) => zone is { IsActiveAndEnabled: true, RaycastTarget: true } ? zone.RectTransform : null;

    /// <summary>Whether a touch at this point lands on the widget (and not on something over it).</summary>
    bool OnScreen(Vector2 point, SceneObject widget)
    {
        for (var t = _world.UI.Raycast(point)?.Transform; t is not null; t = t.Parent)
            if (t.SceneObject == widget) return true;
        return false;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    // A person stays on the pitch: a ball by the wall is fetched from the inside.
    static Vector3 InsideLines(Vector3 p) => new(Math.Clamp(p.X, -PitchHalfWidth, PitchHalfWidth), p.Y, Math.Clamp(p.Z, PitchNearLine, PitchFarLine));
}
