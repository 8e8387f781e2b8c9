/*
 * Feeds truncated, padded and random bytes to the event and state readers and to a running server
 * and client. NetReadException is the one failure the readers may raise: Accepts turns it into
 * false and lets other exceptions break the test. ValidEvent and ValidState build good messages to
 * cut short, and Noise makes the random ones from a seeded generator, so its bytes repeat from run
 * to run. State reads use two proxies, one fed everything and one only what was accepted, which
 * must pack alike at the end.
 */
using Kestra.Engine;
using Kestra.Net;
using Kestra.Game.Network;

namespace Kestra.Game.Tests.Network;

/// <summary>Truncated, oversized and random input on every read path: nothing but a refusal may come out.</summary>
public sealed class ReadFuzzTests
{
    const int Rounds = 300;

    public static TheoryData<ushort> EventIds => [.. Enumerable.Range(18, 32).Select(i => (ushort)i)];

    public static TheoryData<ushort> StateTemplates =>
    [
        (ushort)NetworkTemplateId.Player_Template, (ushort)NetworkTemplateId.GenzoRocket, (ushort)NetworkTemplateId.Cutouts,
        (ushort)NetworkTemplateId.PowerUp_Coins, (ushort)NetworkTemplateId.Ball_Rigidbody, (ushort)NetworkTemplateId.Genzo,
        (ushort)NetworkTemplateId.Firewall, (ushort)NetworkTemplateId.PowerUpSpawner,
    ];

    [Theory]
    [MemberData(nameof(EventIds))]
    public void Event_reads_refuse_bad_input_and_nothing_else(ushort id)
    {
        var handler = NetworkRegistration.Events().Find(id)!;
        var random = new Random(id);
        byte[] valid = ValidEvent(handler, random);
        for (int length = 0; length < valid.Length; length++)
        {
            // A cut message fails unless only the last byte's padding went (never: every event ends on a field).
            Assert.Throws<NetReadException>(() => ReadEvent(handler, valid[..length]));
        }
        // One surplus byte has to be refused by ExpectEnd, since the event's own fields are
        // complete.
        Assert.Throws<NetReadException>(() => ReadEvent(handler, [.. valid, 0]));
        // Noise may happen to decode, so either outcome passes; an exception of another type does
        // not.
        for (int round = 0; round < Rounds; round++) TryRead(() => ReadEvent(handler, Noise(random)));
    }

    [Theory]
    [MemberData(nameof(StateTemplates))]
    public void State_reads_refuse_bad_input_and_keep_nothing_of_it(ushort templateId)
    {
        var factory = NetworkRegistration.States().FindTemplate(templateId)!;
        var random = new Random(templateId);
        var host = new FakeHost(isOwner: false);
        var fuzzed = factory.Create();
        fuzzed.Bind(host);
        var clean = factory.Create();
        clean.Bind(new FakeHost(isOwner: false));

        // What the fuzzed state accepts, the clean one gets too: a refused read must leave nothing behind.
        for (int round = 0; round < Rounds; round++)
        {
            byte[] noise = Noise(random);
            // Noise that is accepted goes to the clean state as well. Both then step in every
            // round, so they can differ only through something a refused read left in the fuzzed
            // one.
            bool accepted = Accepts(() => ReadState(fuzzed, noise));
            if (accepted) ReadState(clean, noise);
            fuzzed.BeforeStep();
            clean.BeforeStep();
        }
        byte[] valid = ValidState(factory, random, groups: fuzzed.proxyMask & 1);
        // The cut that drops just the last byte is not tried: for a 5-byte message the lengths are
        // 0 to 3.
        for (int length = 0; length < valid.Length - 1; length++)
            Assert.False(Accepts(() => ReadState(fuzzed, valid[..length])));
        ReadState(fuzzed, valid);
        ReadState(clean, valid);
        fuzzed.BeforeStep();
        clean.BeforeStep();
        // Packing the whole proxyMask compares the two states through their bytes, without naming
        // a property.
        Assert.Equal(FullPack(clean), FullPack(fuzzed));
    }

    /// <summary>
    /// One client sends noise while another stays idle: the server must close the first for its bad
    /// messages and keep the second.
    /// </summary>
    [Fact]
    public void The_runtime_survives_random_messages_and_closes_the_sender()
    {
        using var rig = new NetRig();
        var server = rig.StartServer();
        var good = rig.Connect(server, "good");
        var hostile = rig.Connect(server, "hostile");
        var player = hostile.In(() => hostile.Entities.Attach((ushort)NetworkTemplateId.Player_Template));
        rig.Run(10);
        var random = new Random(7);
        var writer = new BitWriter();
        // Ends early once the hostile client is closed, which can come about in the steps run
        // every fourth round.
        for (int round = 0; round < Rounds && hostile.Client.IsConnected; round++)
        {
            writer.Reset();
            int kind = NetEvents.MessageKind + random.Next(4);
            // Mostly well-formed headers with noise after them, so the reads get past the first field.
            if (random.Next(2) == 0)
            {
                // About half the rounds get a plausible start: an event id from 16 to 49, of which
                // 16 and 17 lie below the table, or the server's current frame.
                if (kind == NetEvents.MessageKind) writer.WriteUInt16((ushort)random.Next(16, 50));
                else writer.WriteInt32(server.Entities.Frame);
            }
            writer.WriteBytes(Noise(random));
            hostile.In(() => hostile.Client.Send((byte)kind, writer, NetDelivery.Reliable));
            if (round % 4 == 0) rig.Run(1);
        }
        Assert.True(rig.Pump(() => !hostile.Client.IsConnected));
        Assert.True(good.Client.IsConnected);
        Assert.DoesNotContain(server.World.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("failed"));
        Assert.Contains(server.World.Log.Entries, e => e.Text.Contains("bad messages"));
    }

    [Fact]
    public void A_client_survives_random_messages_from_the_server()
    {
        using var rig = new NetRig();
        var server = rig.StartServer();
        var client = rig.Connect(server, "client");
        var random = new Random(11);
        var writer = new BitWriter();
        var connection = server.Session.Connections[0];
        // The loop never steps the rig, so the messages are handled in the ten frames after it.
        // Refusals should show as warnings, with no error that says failed.
        for (int round = 0; round < 15; round++)
        {
            writer.Reset();
            writer.WriteBytes(Noise(random));
            server.In(() => server.Session.Send(connection, (byte)(NetEvents.MessageKind + random.Next(4)), writer, NetDelivery.Reliable));
        }
        rig.Run(10);
        Assert.DoesNotContain(client.World.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("failed"));
        Assert.True(client.World.Log.WarningCount > 0);
    }

    static void TryRead(Action read) => Accepts(read);

    static bool Accepts(Action read)
    {
        try
        {
            read();
            return true;
        }
        catch (NetReadException)
        {
            return false;
        }
    }

    static void ReadEvent(INetEventHandler handler, byte[] bytes)
    {
        var reader = new BitReader(bytes);
        handler.Create().Read(reader, null);
        reader.ExpectEnd();
    }

    /// <summary>
    /// Has no ExpectEnd, unlike ReadEvent, so bytes after the state's last field are ignored and
    /// random input has a chance of being accepted.
    /// </summary>
    static void ReadState(NetState state, byte[] bytes)
    {
        var reader = new BitReader(bytes);
        state.Read(new NetUpdateInfo(0), reader);
    }

    /// <summary>
    /// Gives 0 to 79 bytes, so an empty message is a possible input.
    /// </summary>
    static byte[] Noise(Random random)
    {
        var bytes = new byte[random.Next(0, 80)];
        random.NextBytes(bytes);
        return bytes;
    }

    static byte[] ValidEvent(INetEventHandler handler, Random random)
    {
        var evnt = handler.Create();
        // Keeps to writable properties declared on the event's own type. Number fields get 1 to
        // 999, which ChangeType converts to the type of the field.
        foreach (var p in evnt.GetType().GetProperties().Where(p => p.DeclaringType == evnt.GetType() && p.CanWrite))
        {
            object value = p.PropertyType == typeof(string) ? "decal" + random.Next(100)
                : p.PropertyType == typeof(Vector2) ? new Vector2(random.NextSingle(), 1)
                : p.PropertyType == typeof(Vector3) ? new Vector3(random.NextSingle(), 1, 2)
                : p.PropertyType == typeof(bool) ? true
                : Convert.ChangeType(random.Next(1, 1000), p.PropertyType, System.Globalization.CultureInfo.InvariantCulture);
            p.SetValue(evnt, value);
        }
        var writer = new BitWriter();
        evnt.Pack(writer, null);
        return writer.ToArray();
    }

    /// <summary>An owner's update of the given groups, with values in every property.</summary>
    static byte[] ValidState(INetStateFactory factory, Random random, int groups)
    {
        // Bound as the owner, with a body to supply the position. Pack is told the groups, so it
        // does not matter which of them the setters marked dirty.
        var state = factory.Create();
        state.Bind(new FakeHost(isOwner: true) { Body = new FakeBody { Position = new Vector3(random.NextSingle(), 0, 3) } });
        // GetSetMethod returns null for a setter that is not public, which leaves such a property
        // out; types without a branch below keep their default.
        foreach (var p in state.GetType().GetProperties().Where(p => p.CanWrite && p.GetSetMethod() is not null && p.DeclaringType == state.GetType()))
        {
            if (p.PropertyType == typeof(string)) p.SetValue(state, "look" + random.Next(10));
            else if (p.PropertyType == typeof(float)) p.SetValue(state, random.NextSingle());
            else if (p.PropertyType == typeof(bool)) p.SetValue(state, true);
            else if (p.PropertyType == typeof(Vector3)) p.SetValue(state, new Vector3(1, 2, 3));
            else if (p.PropertyType == typeof(ushort)) p.SetValue(state, (ushort)random.Next(1, 9));
            else if (p.PropertyType == typeof(int)) p.SetValue(state, random.Next(1, 9));
        }
        return Pack(state, groups);
    }

    static byte[] FullPack(NetState state) => Pack(state, state.proxyMask);

    /// <summary>
    /// The mask comes in by value, so what the state's Pack does to it through ref leaves the
    /// caller's proxyMask alone.
    /// </summary>
    static byte[] Pack(NetState state, int mask)
    {
        var writer = new BitWriter();
        state.Pack(new NetUpdateInfo(0), writer, ref mask);
        return writer.ToArray();
    }
}
