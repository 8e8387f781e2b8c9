/*
 * Checks how the play records read an EventData bag, above all what they report when a value is
 * missing, fractional, out of the enum's range or of the wrong type. Most tests build a bag by
 * hand and pass it to a record's From; some also inspect what ToEventData writes. The last test
 * goes further and sends a bare bag over a running match's event bus, to see what a listener makes
 * of a hit without a kind.
 */
using Kestra.Engine;
using Kestra.Game.Tests.Boss;
using Kestra.Game.Ball;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.Player;
using Kestra.Game.PowerUps;

namespace Kestra.Game.Tests.Generic;

/// <summary>The play records read a bag as its listeners always did, absent values included.</summary>
public class PlayPayloadTests
{
    [Fact]
    public void An_empty_bag_names_nobody_no_kind_no_name_and_one_coin()
    {
        var empty = new EventData();
        Assert.Equal(new PlayerAction(ShotRecord.NoPlayer), PlayerAction.From(empty));
        Assert.Equal(new HitTaken(ShotRecord.NoPlayer, null), HitTaken.From(empty));
        Assert.Equal(new CoinPickup(ShotRecord.NoPlayer, 1), CoinPickup.From(empty));
        Assert.Equal(PowerUpPick.Nobody, PowerUpPick.From(empty));
        Assert.Null(DeathSphereTaken.From(empty).Picker);
        Assert.Null(Spawned<K_BallRigidbody>.From(empty).Instance);
    }

    /// <summary>
    /// The bag carries the count as a float: 2.5 rounds down to 2 and 3.5 up to 4, each to the even
    /// neighbour.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(30f, 30)]
    public void A_coin_count_in_a_bag_rounds_half_to_even(float carried, int counted)
    {
        var d = new EventData(1);
        d.SetFloat(carried);
        Assert.Equal(new CoinPickup(1, counted), CoinPickup.From(d));
        Assert.Equal(30f, new CoinPickup(0, 30).ToEventData().GetFloat(-1));
    }

    [Fact]
    public void A_hit_keeps_its_kind_under_its_key_and_a_bag_without_one_has_none()
    {
        var d = new HitTaken(1, DamageType.Punch).ToEventData();
        Assert.Equal(1, d.GetInt(-1));
        Assert.Equal((int)DamageType.Punch, d.GetInt("DamageType", -1));
        Assert.Equal(new HitTaken(1, DamageType.Punch), HitTaken.From(d));
        // A missing kind writes no key at all, which is what lets From tell it apart from a real
        // kind.
        Assert.Equal(0, new HitTaken(1, null).ToEventData().Size());
        var odd = new EventData(0);
        // A number that names no member is passed through as it is and does not turn into null.
        odd.AddInt("DamageType", 99);
        Assert.Equal((DamageType)99, HitTaken.From(odd).Type);
    }

    [Fact]
    public void An_object_of_another_type_is_no_spawn_and_no_picker()
    {
        var d = new EventData((object)"not a thing of the match");
        Assert.Null(Spawned<SceneObject>.From(d).Instance);
        Assert.Null(DeathSphereTaken.From(d).Picker);
    }

    [Fact]
    public void A_hit_that_names_no_kind_costs_the_health_of_a_landmine()
    {
        using var s = BossHitTests.Started();
        var bar = s.HealthBar;
        // Read before the event goes out; the health is compared straight after sending, so the
        // listener must act within SendEvent.
        float before = bar.Health;
        s.Bus.SendEvent(GameEvent.PlayerHit, new EventData(0));
        // The expected loss comes from the bar's own figures, so the test holds when damage values
        // are retuned.
        Assert.Equal(before - bar.DamageFor(DamageType.Landmine) * bar.DamageMultiplier, bar.Health);
    }
}
