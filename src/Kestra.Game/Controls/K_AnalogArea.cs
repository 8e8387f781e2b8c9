using Kestra.Game.Ball;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.Player;

namespace Kestra.Game.Controls;

/// <summary>
/// The movement stick of the local player: output is the finger's offset from where it went down, each axis
/// clamped by itself to [−1, 1] at the ring's radius. Hold-to-chase steers the stick at the ball instead.
/// </summary>
public class K_AnalogArea : Component, IMoveStick
{
    bool _mouseDown;
    Vector2 _pivot;
    K_PlayerController? _player;
    Vector2 _currentPosition;
    bool _pressing;
    bool _dynamic;
    bool _presents;

    public Button? bnt_press;
    public Image? AnalogArea;
    public Image? IndicatorDot;
    public float StaminaPerSecond = 10;
    public Image? BigArea, SmallArea;
    public Vector3 Position;
    Vector3 IMoveStick.Position => Position;

    /// <summary>A finger is on the stick and it is not chasing.</summary>
    public bool IsDragging => _mouseDown && !_pressing;
    public bool IsPressing => _pressing;

    protected override void OnCreate()
    {
        if (K_NetworkManager.IsServerRunning) { Enabled = false; return; }
        Grid.GameManager.CurrentInstance.EventManager.Listen(MatchEvents.LevelStart, OnLevelStart);
    }

    void OnLevelStart() => _player = Grid.GameManager.CurrentInstance.Players[Grid.NetworkManager.PlayerIndex];

    protected override void OnStart()
    {
        _presents = World.Presents;
        _dynamic = Grid.GameManager.DynamicAnalog;
        if (_dynamic)
        {
            SetShown(AnalogArea, false);
            SetShown(SmallArea, false);
        }
        else SetShown(BigArea, false);
    }

    static void SetShown(Component? widget, bool shown) => widget?.SceneObject.SetActive(shown);

    float Radius => AnalogArea is not null ? Rect(AnalogArea, ref _ring).ScreenRect.Width * 0.5f : 1;

    // The widgets' rectangles, looked up once per widget rather than at every read (the knob moves every frame).
    (Image? Of, RectTransform? Rect) _ring, _knob;

    static RectTransform Rect(Image widget, ref (Image? Of, RectTransform? Rect) kept)
    {
        if (!ReferenceEquals(kept.Of, widget) || !kept.Rect.Exists()) kept = (widget, widget.RectTransform);
        return kept.Rect!;
    }

    public void ShowAnalog(PointerEventData pointer)
    {
        _pivot = _currentPosition = pointer.Position;
        _mouseDown = true;
        if (!_dynamic || AnalogArea is null) return;
        AnalogArea.RectTransform.ScreenPosition = pointer.Position;
        SetShown(AnalogArea, true);
        if (IndicatorDot is not null) IndicatorDot.RectTransform.ScreenPosition = pointer.Position;
    }

    public void OnPointerMove(PointerEventData pointer)
    {
        if (!_mouseDown || _pressing) return;
        _currentPosition = pointer.Position;
        float r = Radius;
        Position = new Vector3(Math.Clamp((_currentPosition.X - _pivot.X) / r, -1, 1), Math.Clamp((_currentPosition.Y - _pivot.Y) / r, -1, 1), 0);
        if (bnt_press is not null) bnt_press.Interactable = false;
    }

    public void HideAnalog()
    {
        if (_dynamic) SetShown(AnalogArea, false);
        else CentreKnob();
        _pressing = false;
        _mouseDown = false;
        Position = Vector3.Zero;
    }

    void CentreKnob()
    {
        if (IndicatorDot is not null && AnalogArea is not null) IndicatorDot.RectTransform.ScreenPosition = AnalogArea.RectTransform.ScreenPosition;
    }

    public void ManualPressing() => _pressing = true;

    public void StopPressing()
    {
        _mouseDown = false;
        _pressing = false;
        if (bnt_press is not null) bnt_press.Interactable = true;
    }

    protected override void OnFrame()
    {
        if (_player.Exists() && !_player.IsMidAction && _pressing) Chase(_player);
        else if (!_mouseDown) Position = Vector3.Zero;

        // The knob only shows, and no touch lands on it: where nothing presents it is not placed.
        if (!_presents || AnalogArea is null || IndicatorDot is null) return;
        if (!AnalogArea.SceneObject.ActiveSelf || _mouseDown)
        {
            var centre = Rect(AnalogArea, ref _ring).ScreenPosition;
            Rect(IndicatorDot, ref _knob).ScreenPosition = centre + Vectors.ClampMagnitude(_currentPosition - centre, Radius);
        }
    }

    /// <summary>Runs at the ball's holder, or at the ball as the player sees it, while stamina lasts.</summary>
    void Chase(K_PlayerController player)
    {
        var match = Grid.GameManager.CurrentInstance;
        var holder = match.PlayerWithBall;
        var ball = match.Ball;
        bool loose = ball.Exists() && ball.IsLoose;
        float cost = StaminaPerSecond * World.Time.Delta;
        bool shortOfStamina = player.Stamina < cost;
        if ((holder is not null || loose) && !shortOfStamina && !player.HasBall)
        {
            var target = holder?.PlayerPosition ?? VisibleBall(ball!);
            var to = target - player.PlayerPosition;
            var unit = to.LengthSquared() > 1e-10f ? Vector3.Normalize(to) : Vector3.Zero;
            Position = new Vector3(unit.X, unit.Z, 0);
            player.Stamina -= cost;
            return;
        }
        if (shortOfStamina) player.StaminaBar?.HighlightRed();
        _pressing = false;
        Position = Vector3.Zero;
    }

    static Vector3 VisibleBall(K_BallRigidbody ball) => ball.ClientBall.Exists() ? ball.ClientBall.Transform.Position : ball.Transform.Position;
}
