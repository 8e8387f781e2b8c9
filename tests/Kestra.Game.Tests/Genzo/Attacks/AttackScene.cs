using Kestra.Engine;
using Kestra.Game.Tests.Match;
using Kestra.Game.Cameras;
using Kestra.Game.Content;
using Kestra.Game.Generic.Events;
using Kestra.Game.Genzo.Attacks;
using Kestra.Game.Managers;
using Kestra.Game.Player;

namespace Kestra.Game.Tests.Genzo.Attacks;

/// <summary>
/// An offline pitch with its attack arena, the keeper's scheduler, and a record of every hit the players take.
/// The players stand still far from everything unless a test moves them.
/// </summary>
sealed class AttackScene : IDisposable
{
    public readonly PitchScene Pitch;
    public readonly List<(int Player, DamageType Type)> Hits = [];
    /// <summary>The match scene's own camera, whose colour grading the attacks blend.</summary>
    public readonly K_RailCamera Camera;

    public AttackScene(int seed = 7, bool presents = true)
    {
        Pitch = new PitchScene(seed, presents: presents);
        Camera = GameContent.BuildRailCamera(World);
        Pitch.Bus.RegisterListener(GameEvent.PlayerHit, d => Hits.Add((d.GetInt(-1), (DamageType)d.GetInt(nameof(DamageType), -1))));
        World.Step();
        Park(0, new Vector3(-22, 0, -21));
        Park(1, new Vector3(22, 0, -21));
    }

    public World World => Pitch.World;
    public K_GenzoAttacks Attacks => Pitch.Genzo.GenzoAttacks!;
    public K_PlayerController Player(int i) => Pitch.Players[i];
    public float Ground => Pitch.Ground;

    /// <summary>Puts a player at a point of the pitch (pitch-relative x and z, on the ground).</summary>
    public void Park(int player, Vector3 at) => Player(player).Transform.Position = new Vector3(at.X, Ground + at.Y, at.Z);

    public void Seconds(float seconds) => Pitch.Seconds(seconds);

    public T[] All<T>() where T : class => World.FindObjectsOfType<T>();

    public K_Cutout[] Cutouts => Attacks.Cutouts;

    /// <summary>Raises every cutout and waits until they stand.</summary>
    public void RaiseCutouts()
    {
        foreach (var c in Cutouts) c.PopUp();
        Seconds(5.2f);
        Assert.All(Cutouts, c => Assert.True(c.IsUp));
    }

    public int Errors => World.Log.ErrorCount;

    public ColorGrading Grading => Camera.ColorEffect!;

    public void Dispose() => Pitch.Dispose();
}
