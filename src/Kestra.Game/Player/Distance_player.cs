namespace Kestra.Game.Player;

/// <summary>
/// Lets the player pass through the scene's objects tagged "obj": the player's collider turns into a trigger
/// while it is within 2 of them.
/// </summary>
public sealed class Distance_player : Component
{
    const float PassDistance = 2;

    public SceneObject[] players = [];
    public SceneObject[] o = [];
    public float dist1, dist2, dist3, dist4, dist5;

    protected override void OnStart() => Invoke(nameof(FindPlayers), 1);

    void FindPlayers() => players = SceneObject.FindAllWithTag("Player");

    protected override void OnFrame() => o = SceneObject.FindAllWithTag("obj");

    protected override void OnPhysicsStep()
    {
        if (o.Length == 0 || players.Length == 0 || !players[0].Exists()) return;
        var player = players[0];
        var collider = player.GetComponent<Collider>();
        for (int i = 0; i < o.Length && i < 5; i++)
        {
            if (!o[i].Exists())
            {
                // The fifth is measured only after the fourth.
                if (i == 3) break;
                continue;
            }
            float d = Vector3.Distance(player.Transform.Position, o[i].Transform.Position);
            switch (i)
            {
                case 0: dist1 = d; break;
                case 1: dist2 = d; break;
                case 2: dist3 = d; break;
                case 3: dist4 = d; break;
                default: dist5 = d; break;
            }
            if (collider is not null) collider.IsTrigger = d < PassDistance;
        }
    }
}
