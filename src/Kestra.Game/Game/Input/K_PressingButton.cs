namespace Kestra.Game;

/// <summary>The hold-to-chase button: while held, the stick steers the local player at the ball.</summary>
public class K_PressingButton : Component
{
    public K_AnalogArea? AnalogStick;
    public K_PlayerController? Players;
    public bool Move;

    public void DFTouchStart() { }
    public void DFTouchEnd() { }
}
