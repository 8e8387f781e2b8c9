/*
 * Follows one power-up from the server's spawner to both clients and back out of the match. The
 * test waits for kick-off, places the power-up on the server, waits until both clients show it,
 * brings it together with a player on the server and checks that both clients hear of the pick-up
 * and lose the object.
 */
using Kestra.Engine;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.PowerUps;
using static Kestra.Integration.Tests.Network.MatchServerRig;

namespace Kestra.Integration.Tests.Online;

public class OnlinePowerUpTests
{
    [Fact]
    public void The_server_places_a_power_up_and_both_players_see_who_took_it()
    {
        using var rig = new OnlineRig();
        var a = rig.AddClient(seed: 1);
        var b = rig.AddClient(seed: 2);
        Assert.True(rig.RunUntil(() => a.Report.Started && b.Report.Started, 60), a.Output.ToString());

        // The server's spawner places one on its match's pitch.
        var (gameId, at) = In(MatchWorld(rig.Server), () =>
        {
            var match = Grid.GameManager.RunningGames[0];
            var spawner = match.PlayingField!.GetComponentInChildren<K_PowerUpSpawn>()!;
            // Called directly, so the test does not depend on when the spawner would act by
            // itself.
            spawner.Spawn();
            return (match.GameId, spawner.Current!.Transform.Position);
        });
        // Null while there is no pitch or no visible power-up on it, so it can be polled at any
        // time.
        K_PowerUp? Shown(OnlineRig.Client c) => c.In(() =>
            Grid.GameManager.CurrentInstance.PlayingField?.GetComponentsInChildren<K_PowerUp>().FirstOrDefault(p => p.IsVisible));
        Assert.True(rig.RunUntil(() => Shown(a) is not null && Shown(b) is not null, 5), "the clients never showed the power-up");
        Assert.Equal(at, a.In(() => Shown(a)!.Transform.Position));

        // The server's copy of player 1 runs into it; both clients hear who took it.
        var picks = new[] { new List<int>(), new List<int>() };
        // Both listeners must be in place before the server's pick-up below, or the event could be
        // missed.
        a.In(() => Grid.GameManager.CurrentInstance.EventManager.RegisterListener(GameEvent.PowerUpPickup, d => picks[0].Add(d.GetInt(-1))));
        b.In(() => Grid.GameManager.CurrentInstance.EventManager.RegisterListener(GameEvent.PowerUpPickup, d => picks[1].Add(d.GetInt(-1))));
        In(MatchWorld(rig.Server), () =>
        {
            var match = Grid.GameManager.GetInstanceById(gameId)!;
            var powerUp = match.PlayingField!.GetComponentsInChildren<K_PowerUp>().Single(p => p.IsVisible);
            // It is the power-up that is moved, by its parent, to just above the player in slot 1;
            // the next steps then bring about the pick-up.
            powerUp.Parent!.Position = match.Players[1]!.Transform.Position + new Vector3(0, 0.4f, 0);
        });
        Assert.True(rig.RunUntil(() => picks[0].Count > 0 && picks[1].Count > 0, 5), "the clients never heard the pick-up");
        // Comparing the whole list also catches a second pick-up or a wrong slot heard so far.
        Assert.Equal([1], picks[0]);
        Assert.Equal([1], picks[1]);
        Assert.True(a.Report.PowerUps[1] == 1 && b.Report.PowerUps[1] == 1);

        // Removed on the server, and with it on both clients.
        Assert.True(rig.RunUntil(() => Shown(a) is null && a.In(() => Grid.GameManager.CurrentInstance.PlayingField!.GetComponentsInChildren<K_PowerUp>().Length) == 0
            && b.In(() => Grid.GameManager.CurrentInstance.PlayingField!.GetComponentsInChildren<K_PowerUp>().Length) == 0, 5));
        Assert.Equal(0, rig.Server.Log.ErrorCount);
        Assert.Equal(0, a.World.Log.ErrorCount + b.World.Log.ErrorCount);
    }
}
