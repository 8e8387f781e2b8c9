using Kestra.Game.Managers;

namespace Kestra.Game.Player;

/// <summary>A flat shadow under a player: it keeps its rotation and lies on its pitch, whatever the player does.</summary>
[PresentationOnly]
public sealed class K_PlayerShadow : Component
{
    MatchLink _link;

    protected override void OnStart() => _link.Take(this);

    public float Height = 0.01f;
    public bool UpdatePosition = true;

    Quaternion _startRotation;
    K_PlayingField? _field;

    protected override void OnCreate()

    {

        _link.TakeRole(this);

        _startRotation = Transform.Rotation;

    }

    protected override void OnLateFrame()
    {
        Transform.Rotation = _startRotation;
        if (!UpdatePosition || !_link.IsPresenting) return;
        if (!_field.Exists()) _field = _link.Match?.PlayingField;
        if (!_field.Exists()) return;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, _field!.Transform.Position.Y + Height, p.Z);
    }
}
