#pragma warning disable CS0169, CS0649, CS0414 // surface only; bodies follow
namespace Kestra.Game;

/// <summary>The visible wave and trigger of a slide: it steals the ball from the other player while shown.</summary>
public class K_PlayerShockwave : Component
{
    float _maxSale = 10;
    float _minScale = 9;
    float _t;
    bool _scalingUp;
    bool _visible;
    Transform _transform = null!;

    public Transform? Front, Middle, Back;
    public Transform? PartsContainer;
    public float AllSpeed = 50;
    public float FrontSpeed, MiddleSpeed, BackSpeed;
    public float Scaletime = 2;
    public float Speed = 50;
    public K_PlayerController? Player;

    public bool IsVisible => _visible;

    public void SetVisibility(bool visible) { }
}
