namespace Kestra.Game.Network.States;

/// <summary>The goalkeeper's animator parameters, set by the server and played on every peer.</summary>
public interface IGenzoAnimatorSync
{
    float Speed { set; }
    bool HasBall { set; }
    int RageIndex { set; }
    void SaveUp();
    void SaveDown();
    void SideLeft();
    void SideRight();
    void ThrowBall();
    void Rage();
    void GroundLeft();
    void GroundRight();
}
