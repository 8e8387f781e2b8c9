using Kestra.Game.Managers;

namespace Kestra.Game.Player;

/// <summary>
/// A box on each player: on the opponent it is a trigger, switched on while its AI idles, so that a touch makes an
/// idle opponent step aside instead of standing in the way.
/// </summary>
public sealed class TestTrigger : Component
{
    public int id;
    BoxCollider? _box;
    K_PlayerController? _player;

    /// <summary>Adds the box as a child of a player object that has none.</summary>
    internal static TestTrigger AddTo(SceneObject player)
    {
        var child = new SceneObject("StepAside");
        child.Transform.SetParent(player.Transform, keepWorld: false);
        var box = child.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 1, 0);
        box.Size = new Vector3(1.6f, 2, 1.6f);
        box.Enabled = false;
        return child.AddComponent<TestTrigger>();
    }

    protected override void OnStart()
    {
        _box = GetComponent<BoxCollider>();
        _player = Transform.Parent?.SceneObject.GetComponent<K_PlayerController>();
        id = _player?.PlayerID ?? 0;
        if (_box is null) return;
        _box.IsTrigger = id == 1;
        // The box is for players only: the ball would take it for the opponent's body and be caught by it.
        if (!K_NetworkManager.IsServerRunning && Grid.GameManager.CurrentInstance.Ball is { } ball && ball.Exists())
            foreach (var c in ball.GetComponentsInChildren<Collider>(includeInactive: true)) Physics.IgnoreCollision(_box, c);
    }

    protected override void OnFrame()
    {
        if (_box is null) { Sleep(); return; }
        _box.Enabled = id == 1 && _player?.AIController is { State: K_AIController.AIState.Idle };
        // Only the opponent's box follows its AI; the other stays off for good.
        if (id != 1) Sleep();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") && !other.CompareTag("Untagged")) return;
        if (_player?.AIController is not { } ai) return;
        Log.Info($"Stepping aside for {other.Name}");
        ai.startMove = true;
    }
}
