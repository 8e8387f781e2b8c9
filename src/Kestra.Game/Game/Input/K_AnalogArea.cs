#pragma warning disable CS0169, CS0649, CS0414 // surface only; bodies follow
namespace Kestra.Game;

/// <summary>The movement stick of the local player, and the hold-to-chase mode that steers it at the ball.</summary>
public class K_AnalogArea : Component
{
    bool _mouseDown;
    Vector2 _pivot;
    K_PlayerController? _player;
    Vector2 _currentPosition;
    bool _pressing;

    public Button? bnt_press;
    public Image? AnalogArea;
    public Image? IndicatorDot;
    public float StaminaPerSecond = 10;
    public Image? BigArea, SmallArea;
    public Vector3 Position;

    public bool IsDragging => _mouseDown && !_pressing;
    public bool IsPressing => _pressing;

    public void ShowAnalog(PointerEventData pointer) { }
    public void OnPointerMove(PointerEventData pointer) { }
    public void HideAnalog() { }
    public void ManualPressing() { }
    public void StopPressing() { }
}
