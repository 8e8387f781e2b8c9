using Kestra.Game.Managers;

namespace Kestra.Game.Player;

/// <summary>A flat shadow under a player: it keeps its rotation and lies on its pitch, whatever the player does.</summary>
[PresentationOnly]
public sealed class K_PlayerShadow : Component
{
    public float Height = 0.01f;
    public bool UpdatePosition = true;

    Quaternion _startRotation;
    K_PlayingField? _field;

    protected override void OnCreate() => _startRotation = Transform.Rotation;

    protected override void OnLateFrame()
    {
        Transform.Rotation = _startRotation;
        if (!UpdatePosition || !K_NetworkManager.IsPresenting) return;
        if (!_field.Exists()) _field = Grid.GameManager.GetMyInstance(SceneObject)?.PlayingField;
        if (!_field.Exists()) return;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, _field!.Transform.Position.Y + Height, p.Z);
    }
}
