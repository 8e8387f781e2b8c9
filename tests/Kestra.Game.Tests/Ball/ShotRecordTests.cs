/*
 * Checks that shots survive the trip through the event bus, where they travel as loose key and
 * value data. Records go out through ToEventData and come back through From, and record equality
 * compares them field by field. The other tests pin the defaults for missing keys and the key
 * names themselves, which listeners read directly.
 */
using System.Numerics;
using Kestra.Game.Ball;
using Kestra.Game.Generic.Events;

namespace Kestra.Game.Tests.Ball;

public class ShotRecordTests
{
    /// <summary>
    /// The rows vary which optional fields are set, down to a shot with no player and no angle, so
    /// absent values must come back absent.
    /// </summary>
    public static TheoryData<ShotRecord> Records => new()
    {
        new ShotRecord(0, 90, 0.5f),
        new ShotRecord(1, 12.5f, 1) { GoalShotPosition = new Vector3(1, 2, 21), ShotPrecision = 60 },
        new ShotRecord(1, 170, 0) { GoalShotPosition = new Vector3(-3, 1, 21), ShotPrecision = 30, BallPosition = new Vector3(0, 0.5f, 2), HeaderBy = 1 },
        new ShotRecord(ShotRecord.NoPlayer, null, 0.25f),
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_shot_comes_back_from_its_payload_whole(ShotRecord shot) => Assert.Equal(shot, ShotRecord.From(shot.ToEventData()));

    /// <summary>
    /// Missing aim reads as 1, not 0, and a missing angle stays null, so it cannot be mistaken for
    /// a flick at 0 degrees.
    /// </summary>
    [Fact]
    public void An_empty_payload_names_nobody_at_full_aim_without_angle_goal_or_start()
    {
        var shot = ShotRecord.From(new EventData());
        Assert.Equal(new ShotRecord(ShotRecord.NoPlayer, null, 1), shot);
        Assert.Equal(Vector3.Zero, shot.AimPoint);
        Assert.Equal(ShotRecord.NoPlayer, ShotRecord.From(new EventData()).PlayerID);
    }

    /// <summary>
    /// Keys are spelled out as text, so renaming one in the code fails here; note that HeaderBy
    /// travels as PlayerHeadShot.
    /// </summary>
    [Fact]
    public void The_payload_keeps_the_keys_the_bus_has_always_carried()
    {
        var d = new ShotRecord(1, 45, 0.75f) { GoalShotPosition = new Vector3(1, 2, 3), ShotPrecision = 20, BallPosition = Vector3.One, HeaderBy = 1 }.ToEventData();
        Assert.Equal(1, d.GetInt("PlayerID", -1));
        Assert.Equal(45, d.GetFloat("FlickAngle", 0));
        Assert.Equal(0.75f, d.GetFloat("AimPercent", 0));
        Assert.Equal(20, d.GetFloat("ShotPrecision", 0));
        Assert.Equal(new Vector3(1, 2, 3), d.GetVector3("GoalShotPosition", Vector3.Zero));
        Assert.Equal(Vector3.One, d.GetVector3("BallPosition", Vector3.Zero));
        Assert.Equal(1, d.GetInt("PlayerHeadShot", -1));
    }

    [Fact]
    public void A_shot_on_its_way_carries_its_target_twice_its_kicker_force_and_power()
    {
        var d = new ShotTaken(1, new Vector3(2, 1, 21), 40, true).ToEventData();
        Assert.Equal(new Vector3(2, 1, 21), d.GetVector3(Vector3.Zero));
        Assert.Equal(new Vector3(2, 1, 21), ShotTaken.From(d).Target);
        Assert.Equal(1, ShotTaken.From(d).PlayerID);
        Assert.Equal(40, d.GetFloat("KickForce", 0));
        Assert.True(d.GetBool(false));
        Assert.Equal(Vector3.Zero, ShotTaken.From(new EventData()).Target);
    }
}
