/*
 * Holds the network events to a hand-kept catalogue of id, route, delivery and packed size in
 * bits. The round-trip theory takes one row at a time: Sample supplies the values to send, Arrived
 * says what they become after packing, and Empty what remains once the event is freed. A new kind
 * of field therefore needs a case in Sample and, if it loses precision, in Arrived. The other
 * tests cover the order of the handler table, clamping, text limits and non-finite vectors.
 */
using System.Reflection;
using Kestra.Engine;
using Kestra.Net;
using Kestra.Game.Network;

namespace Kestra.Game.Tests.Network;

public sealed class EventWireTests
{
    // Texts in the samples are "héllo": 6 UTF-8 bytes, so a text field takes 16 + 48 bits.
    public static TheoryData<string, ushort, NetEventRoute, NetDelivery, int> Catalogue => new()
    {
        { "AnnouncePartnerEvent", 18, NetEventRoute.ServerToClients, NetDelivery.Reliable, 32 },
        { "AutoVictoryEvent", 19, NetEventRoute.ServerToClients, NetDelivery.Reliable, 64 },
        { "BallStolenEvent", 20, NetEventRoute.Everyone, NetDelivery.Reliable, 32 },
        { "BarfCoinsEvent", 21, NetEventRoute.ServerToClients, NetDelivery.Reliable, 64 },
        { "BothPlayersJoinedEvent", 22, NetEventRoute.Everyone, NetDelivery.Reliable, 16 },
        { "CalculateGoalEvent", 23, NetEventRoute.ServerToClients, NetDelivery.Reliable, 193 },
        { "ClientReady", 24, NetEventRoute.ClientToServer, NetDelivery.Reliable, 16 },
        { "ConfirmDecalEvent", 25, NetEventRoute.ServerToClients, NetDelivery.Unreliable, 96 },
        { "ConfirmGoalEvent", 26, NetEventRoute.ServerToClients, NetDelivery.Reliable, 33 },
        { "DecalEvent", 27, NetEventRoute.ClientToServer, NetDelivery.Unreliable, 96 },
        { "GenzoShootBall", 28, NetEventRoute.ServerToClients, NetDelivery.Reliable, 80 },
        { "HeadShotEvent", 29, NetEventRoute.ClientToServer, NetDelivery.Reliable, 32 },
        { "JoinedRoomEvent", 30, NetEventRoute.ServerToClients, NetDelivery.Reliable, 65 },
        { "Poke", 31, NetEventRoute.ServerToClients, NetDelivery.Reliable, 16 },
        { "PokeBack", 32, NetEventRoute.ClientToServer, NetDelivery.Reliable, 16 },
        { "PowerUpPickedUp", 33, NetEventRoute.Everyone, NetDelivery.Reliable, 96 },
        { "ReportXPGain", 34, NetEventRoute.ServerToClients, NetDelivery.Reliable, 64 },
        { "ShootBallEvent", 35, NetEventRoute.EveryoneButRaiser, NetDelivery.Reliable, 48 },
        { "StealBallEvent", 36, NetEventRoute.ClientToServer, NetDelivery.Reliable, 33 },
        { "TakeBallEvent", 37, NetEventRoute.ServerToClients, NetDelivery.Reliable, 48 },
        { "AttackHitEvent", 38, NetEventRoute.ClientToServer, NetDelivery.Unreliable, 32 },
        { "ConfirmHitEvent", 39, NetEventRoute.Everyone, NetDelivery.Reliable, 32 },
        { "CutoutDestroyed", 40, NetEventRoute.ServerToClients, NetDelivery.Reliable, 32 },
        { "FireWallEvent", 41, NetEventRoute.ServerToClients, NetDelivery.Reliable, 49 },
        { "GenzoMug", 42, NetEventRoute.ServerToClients, NetDelivery.Reliable, 16 },
        { "LandminesEvent", 43, NetEventRoute.ServerToClients, NetDelivery.Reliable, 48 },
        { "LightningBoltsEvent", 44, NetEventRoute.ServerToClients, NetDelivery.Reliable, 48 },
        { "PopCutouts", 45, NetEventRoute.Everyone, NetDelivery.Reliable, 16 },
        { "RocketEvent", 46, NetEventRoute.ServerToClients, NetDelivery.Reliable, 48 },
        { "RocketHitEvent", 47, NetEventRoute.ServerToClients, NetDelivery.Reliable, 48 },
        { "ShockwaveEvent", 48, NetEventRoute.ServerToClients, NetDelivery.Reliable, 48 },
        { "CutoutKnockedDown", 49, NetEventRoute.ServerToClients, NetDelivery.Reliable, 32 },
    };

    /// <summary>
    /// The events that must report ServerRaisesOnly. They are the five catalogue rows routed to
    /// Everyone; ShootBallEvent, routed to EveryoneButRaiser, is not among them.
    /// </summary>
    static readonly string[] ServerRaisedOnly = ["BallStolenEvent", "BothPlayersJoinedEvent", "PowerUpPickedUp", "ConfirmHitEvent", "PopCutouts"];

    /// <summary>
    /// Packs a filled event, reads the bytes into a second one and compares field by field. Size is
    /// checked in bits because whole bytes would hide a stray bit: CalculateGoalEvent's 193 bits
    /// travel in 25 bytes, just as 200 would.
    /// </summary>
    [Theory]
    [MemberData(nameof(Catalogue))]
    public void Every_event_round_trips_through_its_wire_form(string name, ushort id, NetEventRoute route, NetDelivery delivery, int bits)
    {
        var handler = NetworkRegistration.Events().Find(id)!;
        Assert.Equal("I" + name, handler.eventType.Name);
        var sent = handler.Create();
        Assert.Equal((id, route, delivery), (sent.Id, sent.Route, sent.Delivery));
        Assert.Equal(ServerRaisedOnly.Contains(name), sent.ServerRaisesOnly);

        var properties = Fields(sent);
        // Reflection promises no property order, but one array serves both sender and receiver, so
        // index i gives a field the same sample on both sides.
        for (int i = 0; i < properties.Length; i++) properties[i].SetValue(sent, Sample(properties[i], i));
        var writer = new BitWriter();
        sent.Pack(writer, null);
        Assert.Equal(bits, writer.BitLength);

        var received = handler.Create();
        var reader = new BitReader(writer.ToArray());
        received.Read(reader, null);
        // Fails if Read left whole bytes unread. The spare bits that fill the last byte are let
        // through, as when 33 bits travel in 5 bytes.
        reader.ExpectEnd();
        for (int i = 0; i < properties.Length; i++)
            Assert.Equal(Arrived(properties[i], i), properties[i].GetValue(received));

        received.Free();
        foreach (var p in properties) Assert.Equal(Empty(p.PropertyType), p.GetValue(received));
    }

    [Fact]
    public void The_table_holds_ids_18_to_49_in_order_and_every_interface_once()
    {
        var handlers = NetworkRegistration.Events().Handlers;
        // Range(18, 32) yields 18 to 49. Both comparisons are by sequence, so a catalogue row out
        // of id order fails as surely as a missing handler.
        Assert.Equal(Enumerable.Range(18, 32).Select(i => (ushort)i), handlers.Select(h => h.eventId));
        Assert.Equal(Catalogue.Select(row => "I" + (string)row[0]), handlers.Select(h => h.eventType.Name));
    }

    [Fact]
    public void Packed_bytes_lose_precision()
    {
        // Angle travels as one byte in steps of 1.412: 359 / 1.412 is about 254.2, sent as 254 and
        // read back as 358.648. Percent lies above its range and arrives as 1.
        var shot = new ShootBallEvent { Angle = 359, Percent = 1.5f };
        var back = RoundTrip(shot);
        var writer = new BitWriter();
        shot.Pack(writer, null);
        Assert.Equal(254, writer.AsSpan()[0]);
        Assert.Equal(358.648f, back.Angle, 0.001f);
        Assert.Equal(1f, back.Percent);

        // Values below the range are raised to 0, while 0.5 becomes step 127 of 255 and reads back
        // as about 0.498.
        Assert.Equal(0f, RoundTrip(new ShootBallEvent { Angle = -5, Percent = -0.2f }).Angle);
        Assert.Equal(127 * 0.003921569f, RoundTrip(new ShootBallEvent { Percent = 0.5f }).Percent, 0.00001f);

        // Both ends of the offset's range, -1 and 1, arrive exactly; -3 is pulled in to -1.
        var take = RoundTrip(new TakeBallEvent { DropOffset = new Vector2(-1, 1) });
        Assert.Equal(new Vector2(-1, 1), take.DropOffset);
        Assert.Equal(-1f, RoundTrip(new TakeBallEvent { DropOffset = new Vector2(-3, 0) }).DropOffset.X);
    }

    [Fact]
    public void An_empty_or_missing_text_arrives_as_the_empty_text()
    {
        // A null text is packed as a 16-bit length with no bytes after it; the other 32 bits are
        // the event's remaining fields.
        var decal = new DecalEvent { DecalName = null!, GameID = 3 };
        var writer = new BitWriter();
        decal.Pack(writer, null);
        Assert.Equal(16 + 32, writer.BitLength);
        Assert.Equal("", RoundTrip(decal).DecalName);
    }

    [Fact]
    public void A_text_over_255_bytes_is_cut_on_the_way_out_and_refused_on_the_way_in()
    {
        using var world = new World();
        using var _ = world.Enter();
        var back = RoundTrip(new PowerUpPickedUp { PowerupText = new string('x', 300) });
        Assert.Equal(255, back.PowerupText.Length);

        // Built by hand, since Pack would cut the text. The limit of 1000 lets the writer send all
        // 300 bytes, so the refusal has to come from Read.
        var writer = new BitWriter();
        writer.WriteUInt16(1);
        writer.WriteUInt16(0);
        writer.WriteString(new string('x', 300), 1000);
        Assert.Throws<NetReadException>(() => new PowerUpPickedUp().Read(new BitReader(writer.ToArray()), null));
    }

    [Fact]
    public void A_non_finite_vector_is_refused_on_the_way_in_and_never_sent()
    {
        // Two floats and a 16-bit field give the event's full 80 bits, so the refusal is due to
        // NaN and not to a short message.
        var writer = new BitWriter();
        writer.WriteFloat(float.NaN);
        writer.WriteFloat(1);
        writer.WriteUInt16(0);
        Assert.Throws<NetReadException>(() => new GenzoShootBall().Read(new BitReader(writer.ToArray()), null));

        using var world = new World();
        using var _ = world.Enter();
        // Just the infinite component is replaced by 0, the 2 is kept, and the entered world's log
        // counts one error.
        var back = RoundTrip(new GenzoShootBall { Position = new Vector2(float.PositiveInfinity, 2) });
        Assert.Equal(new Vector2(0, 2), back.Position);
        Assert.Equal(1, world.Log.ErrorCount);
    }

    static T RoundTrip<T>(T evnt) where T : NetEvent, new()
    {
        var writer = new BitWriter();
        evnt.Pack(writer, null);
        var back = new T();
        var reader = new BitReader(writer.ToArray());
        back.Read(reader, null);
        reader.ExpectEnd();
        return back;
    }

    static PropertyInfo[] Fields(NetEvent evnt) =>
        evnt.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly);

    /// <summary>
    /// The named cases stand first because they depend on a range: DropOffset is a Vector2 and
    /// would otherwise get 1.5 and -2.25, outside -1 to 1. Adding i makes two ushort or two int
    /// fields differ, so a swapped order shows. The vectors use values a float holds exactly, so
    /// they compare without a tolerance.
    /// </summary>
    static object Sample(PropertyInfo p, int i) => (p.Name, p.PropertyType) switch
    {
        ("Angle", _) => 359f,
        ("Percent", _) => 1.5f,
        ("DropOffset", _) => new Vector2(-1, 1),
        (_, var t) when t == typeof(ushort) => (ushort)(60000 + i),
        (_, var t) when t == typeof(int) => -2_000_000_000 + i,
        (_, var t) when t == typeof(bool) => true,
        (_, var t) when t == typeof(Vector2) => new Vector2(1.5f, -2.25f),
        (_, var t) when t == typeof(Vector3) => new Vector3(3.5f, -0.125f, 1e6f),
        (_, var t) when t == typeof(string) => "héllo",
        _ => throw new InvalidOperationException($"no sample for {p.Name}"),
    };

    static object Arrived(PropertyInfo p, int i) => p.Name switch
    {
        "Angle" => 254 * 1.412f,
        "Percent" => 1f,
        _ => Sample(p, i),
    };

    /// <summary>
    /// A string has no parameterless constructor and needs its own case; for a value type
    /// CreateInstance gives the zeroed default.
    /// </summary>
    static object Empty(Type t) => t == typeof(string) ? "" : Activator.CreateInstance(t)!;
}
