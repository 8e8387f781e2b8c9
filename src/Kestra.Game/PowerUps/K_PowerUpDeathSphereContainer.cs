using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.Player;

namespace Kestra.Game.PowerUps;

/// <summary>
/// The ring of spiked spheres of one pitch: it rests out of the way until the spike power-up is picked up, then
/// follows the picker for <see cref="AttachDuration"/> seconds.
/// </summary>
public sealed class K_PowerUpDeathSphereContainer : Component
{
    public float AttachDuration = 7;
    public TrailRenderer? Trail;
    public Transform? AttachPlayer;

    K_GameManager.GameInstance? _match;
    K_PlayerController? _picker;
    float _timeLeft;
    Vector3 _restingPosition;
    K_PowerUpDeathSphere[] _spheres = [];

    public K_PlayerController? Picker => _picker;
    public float TimeLeft => _timeLeft;

    /// <summary>The match of this container's pitch.</summary>
    internal K_GameManager.GameInstance? Match => _match;

    protected override void OnCreate()
    {
        _restingPosition = Transform.Position;
        _spheres = GetComponentsInChildren<K_PowerUpDeathSphere>(includeInactive: true);
        _match = Grid.GameManager.GetMyInstance(SceneObject);
        _match?.EventManager.Listen(MatchEvents.LevelStart, OnLevelStart);
        if (Trail is not null) Trail.Enabled = false;
    }

    void OnLevelStart()
    {
        if (this.Exists()) _match?.EventManager.Listen(PowerUpEvents.DeathSpherePickup, OnDeathSpherePickup);
    }

    void OnDeathSpherePickup(DeathSphereTaken taken)
    {
        if (!this.Exists() || taken.Picker is not { } picker || !picker.Exists()) return;
        if (_picker.Exists() && _picker != picker) _picker!.HasSpikes = false;
        _picker = picker;
        AttachPlayer = picker.Transform;
        _timeLeft = AttachDuration;
        Transform.Rotation = Quaternion.Identity;
        picker.HasSpikes = true;
        Wake();
        foreach (var s in _spheres) if (s.Exists()) s.Wake();
        if (Trail is not null) Trail.Enabled = true;
    }

    protected override void OnFrame()
    {
        // Resting, the ring waits for the next pick-up without a frame hook.
        if (AttachPlayer is null) { Sleep(); return; }
        if (!AttachPlayer.SceneObject.Exists()) { LetGo(); return; }
        Transform.Position = AttachPlayer.Position;
        _timeLeft -= Time.Delta;
        if (_timeLeft <= 0) LetGo();
    }

    void LetGo()
    {
        if (_picker.Exists()) _picker!.HasSpikes = false;
        _picker = null;
        AttachPlayer = null;
        if (Trail is not null) Trail.Enabled = false;
        Transform.Position = _restingPosition;
    }
}
