/*
 * Checks how typed payload records are read from event bags that lack a value or hold one of the
 * wrong kind. A table pairs each reading with the record it must equal, and one theory compares
 * the two by value. A separate test sends a bad body part through a running boss fight, where the
 * boss's own handler has to deal with it.
 */
using Kestra.Game.Ball;
using Kestra.Game.Boss;
using Kestra.Game.Generic.Events;
using Kestra.Game.Genzo;
using Kestra.Game.Managers;

namespace Kestra.Game.Tests.Boss;

/// <summary>The keeper's and the boss fight's payloads where a bag is short of what its sender puts in.</summary>
public class KeeperPayloadTests
{
    /// <summary>
    /// From runs while the table is built, so the theory only compares finished records. The 7 in
    /// the boss row is no boss and reads as null.
    /// </summary>
    public static TheoryData<string, object, object> Absent => new()
    {
        { "no scorer", GoalScored.From(new EventData()), new GoalScored(ShotRecord.NoPlayer) },
        { "no keeper", Spawned<K_Genzo>.From(new EventData()), new Spawned<K_Genzo>(null) },
        { "another object", Spawned<K_Genzo>.From(new EventData((object)"keeper")), new Spawned<K_Genzo>(null) },
        { "no boss", Spawned<K_GenzoBoss>.From(new EventData(7)), new Spawned<K_GenzoBoss>(null) },
        { "film unsaid", BossIntroEnded.From(new EventData()), new BossIntroEnded(false) },
        { "part unsaid", BossPartHit.From(new EventData()), new BossPartHit(EBossBodyPart.Body) },
        { "charge unsaid", BallCharge.From(new EventData()), new BallCharge(false) },
        { "progress unsaid", ChargeProgress.From(new EventData()), new ChargeProgress(0) },
        { "burn unsaid", LaserBurn.From(new EventData()), new LaserBurn(0, false) },
        { "impact without amount", LaserBurn.From(new EventData(true)), new LaserBurn(0, true) },
    };

    [Theory]
    [MemberData(nameof(Absent))]
    public void A_short_payload_reads_as_its_record_says(string _, object read, object expected) => Assert.Equal(expected, read);

    [Fact]
    public void A_hit_on_no_body_part_reaches_the_boss_and_is_refused()
    {
        using var s = BossHitTests.Started();
        // Registered before the send, because the counter sees only events that come after it.
        var phase2 = s.Count(GameEvent.Phase2);
        s.Bus.SendEvent(GameEvent.BossDamaged, new EventData(7));
        Assert.Contains("names no body part (7)", s.Errors);
        Assert.Equal(0, s.Boss!.PartsDestroyed);
        Assert.Equal(0, phase2());
    }
}
