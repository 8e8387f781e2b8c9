/*
 * Starts an online match with two clients, raises a thunder hit on each client's own player in
 * that client's world, and compares the attack hit counts before and after. Thunder takes the
 * counts from the JSON the report writes, so the key names are tested along with the counting.
 */
using System.Text.Json;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;

namespace Kestra.Integration.Tests.Online;

/// <summary>The summary file of an online client speaks of its own player as the human, whichever slot it plays.</summary>
public class OnlineSummaryTests
{
    [Fact]
    public void Attack_hits_on_the_local_player_count_for_the_human_in_either_slot()
    {
        using var rig = new OnlineRig();
        var a = rig.AddClient(seed: 40);
        var b = rig.AddClient(seed: 41);
        Assert.True(rig.RunUntil(() => a.Report.Started && b.Report.Started, 60), "the match did not start");
        foreach (var client in new[] { a, b })
        {
            int slot = client.Report.LocalSlot;
            var before = Thunder(client);
            client.In(() =>
            {
                var hit = new EventData(slot);
                hit.AddInt(nameof(DamageType), (int)DamageType.Thunder);
                Grid.GameManager.CurrentInstance.EventManager.SendEvent(GameEvent.PlayerHit, hit);
            });
            // The opponent's count must stay put: a report that took slot 0 for the human would
            // fail here for the client in slot 1.
            Assert.Equal((before.Human + 1, before.Opponent), Thunder(client));
        }
        // Sorted, the slots must be 0 and 1, which proves the loop covered both.
        Assert.Equal([0, 1], new[] { a.Report.LocalSlot, b.Report.LocalSlot }.Order());
    }

    static (int Human, int Opponent) Thunder(OnlineRig.Client client)
    {
        using var json = JsonDocument.Parse(client.Report.ToJson(0));
        var hits = json.RootElement.GetProperty("attackHits");
        int Of(string side) => hits.GetProperty(side).GetProperty(nameof(DamageType.Thunder)).GetInt32();
        return (Of("human"), Of("opponent"));
    }
}
