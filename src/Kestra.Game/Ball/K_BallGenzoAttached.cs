namespace Kestra.Game.Ball;

/// <summary>The ball mesh in the keeper's hands, shown while the keeper holds the ball.</summary>
public class K_BallGenzoAttached : Component
{
    bool _visible;
    Renderer? _renderer;

    public bool Visible
    {
        get => _visible;
        set
        {
            _visible = value;
            _renderer ??= GetComponent<Renderer>();
            if (_renderer is not null) _renderer.Enabled = value;
        }
    }
}
