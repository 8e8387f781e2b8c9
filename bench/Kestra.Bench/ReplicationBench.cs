/*
 * Simulates a small networked match in one process and reports its traffic, display lag and update
 * sizes. Run parses the options, enters a world and calls Measure, which connects a server and two
 * clients through one relay each, attaches scripted objects to their owners, and advances all
 * peers together with its local Step. The scripts live in the SimulateOwner callbacks set by the
 * Attach methods. PrintUpdateSizes then packs single states without any network. The static loss
 * and delay must be set before Measure, which copies them into the relays.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Kestra.Engine;
using Kestra.Net;
using Kestra.Game.Network;
using Kestra.Game.Network.States;

namespace Kestra.Bench;

/// <summary>
/// One match over loopback UDP on a virtual clock at 50 frames per second: a server with the ball and the keeper,
/// two clients each with its own player, every object moving and animating every frame. A counting relay sits in
/// front of the server for each client and measures what the client receives, datagram by datagram. Given a loss
/// share and a delay, the relay drops that share of datagrams each way (seeded) and holds the rest that long, and
/// the bench reports how far behind its owner the partner's player is shown: the distance between the owner's
/// body and the proxy's on the other client, in frames of the player's steady speed.
/// </summary>
public sealed class ReplicationBench : IBench
{
    const double FrameSeconds = 0.02;

    // IPv4 and UDP headers, which the relay's counts (transport payloads) leave out.
    const int IpUdpHeaderBytes = 28;

    public string Name => "replication";
    public string Description => "bytes per second a client receives for two players, a ball and a keeper [send rate] [seconds] [loss] [delay s]";

    // The players' steady speed: 0.1 per frame.
    const float PlayerStep = 0.1f;

    static double _loss, _delay;

    public void Run(string[] args)
    {
        // Left out, the send rate falls back to the default of the network settings.
        int sendRate = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : new NetEntitySettings().SendRate;
        double seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 60;
        _loss = args.Length > 2 ? double.Parse(args[2], CultureInfo.InvariantCulture) : 0;
        _delay = args.Length > 3 ? double.Parse(args[3], CultureInfo.InvariantCulture) : 0;
        using var world = new World();
        using var _ = world.Enter();
        Measure(sendRate, seconds);
        PrintUpdateSizes(sendRate);
    }

    static void Measure(int sendRate, double seconds)
    {
        double now = 0;
        // Server, clients and relays share this closure over now, so raising now in Step moves
        // time for them all at once.
        Func<double> clock = () => now;
        var settings = new NetEntitySettings { SendRate = sendRate };
        var server = new NetServer(clock);
        // The server starts before the relays are made, because each relay is given server.Port.
        server.Start(0);
        var serverEntities = new NetEntities(server, NetworkRegistration.States(), settings);
        // The order matters below: index 0 is the server, 1 and 2 are the clients that own players
        // 0 and 1.
        var peers = new List<(NetSession Session, NetEntities Entities)> { (server, serverEntities) };
        var relays = new List<LossyRelay>();
        var clients = new List<NetClient>();
        for (int i = 0; i < 2; i++)
        {
            // Seeds 11 and 12 give each client its own loss pattern, repeatable from run to run.
            var relay = new LossyRelay(server.Port, clock, seed: (ulong)(i + 11)) { LossRate = _loss, Delay = _delay };
            var client = new NetClient(clock);
            // A proxy needs a Body of its own here, since the lag is measured from the position
            // shown on it.
            var entities = new NetEntities(client, NetworkRegistration.States(), settings)
            {
                CreateProxy = e => e.Body = new Body { Position = e.SpawnPosition, Rotation = e.SpawnRotation },
            };
            client.Connect("127.0.0.1", relay.Port);
            relays.Add(relay);
            clients.Add(client);
            peers.Add((client, entities));
        }

        // One frame for everybody. Time moves first, the relays pass on what is due, then the
        // peers receive, simulate and send. The second pump picks up what was just flushed, so it
        // need not wait for the next frame.
        void Step()
        {
            now += FrameSeconds;
            foreach (var relay in relays) relay.Pump();
            foreach (var (session, _) in peers) session.Poll();
            foreach (var (_, entities) in peers) entities.Tick();
            foreach (var (session, _) in peers) session.Flush();
            foreach (var relay in relays) relay.Pump();
            Thread.Yield();
        }

        // Allows 500 frames, which is 10 seconds of virtual time, before giving up.
        for (int i = 0; i < 500 && clients.Any(c => !c.IsConnected); i++) Step();
        if (clients.Any(c => !c.IsConnected)) throw new InvalidOperationException("The clients did not connect");

        AttachBall(serverEntities);
        AttachKeeper(serverEntities);
        var firstPlayer = AttachPlayer(peers[1].Entities, 0);
        AttachPlayer(peers[2].Entities, 1);

        // Settle: every object made on every peer, then count a steady match.
        for (int i = 0; i < 200; i++) Step();
        // The relays have been counting since the connection began, so this snapshot is subtracted
        // later to leave only the steady match.
        var before = relays.Select(Counts).ToList();
        // Sixty seconds give 3000 frames.
        int frames = (int)(seconds / FrameSeconds);
        var lags = new List<double>(frames);
        // On the second client, the player that is not its own is the proxy of firstPlayer. If
        // none was made, no lag is collected and the percentiles print as NaN.
        var partner = peers[2].Entities.Entities.FirstOrDefault(e => !e.IsOwner && e.TemplateId == (ushort)NetworkTemplateId.Player_Template);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            Step();
            // Dividing distance by the step of 0.1 turns it into frames: a gap of 0.3 is 3 frames,
            // or 60 ms.
            if (partner?.Body is { } shown) lags.Add(Vector3.Distance(shown.Position, firstPlayer.Position) / PlayerStep);
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        var counts = relays.Select((r, i) => Counts(r) - before[i]).ToList();
        lags.Sort();
        // Needs lags sorted in ascending order. The index is clamped because p = 1 lands one past
        // the end: with 3000 samples, 0.5 picks index 1500 and 1 picks 2999 instead of 3000.
        double Lag(double p) => lags.Count == 0 ? double.NaN : lags[Math.Min(lags.Count - 1, (int)(p * lags.Count))] * FrameSeconds * 1000;
        Console.WriteLine($"replication: loss {_loss:P0} and delay {_delay * 1000:F0} ms each way; the partner's player is shown behind its owner by " +
                          $"median {Lag(0.5):F0} ms, p99 {Lag(0.99):F0} ms, worst {Lag(1):F0} ms (distance over its steady speed)");

        // The send rate is an interval in frames, so a larger number sends less often: 3 means
        // every 60 ms, about 16.7 sends per second.
        Console.WriteLine($"replication: send rate {sendRate} (every {sendRate * FrameSeconds * 1000:F0} ms, " +
                          $"{1 / (sendRate * FrameSeconds):F1} sends per second), {seconds:F0} s of play at 50 frames per second");
        for (int i = 0; i < relays.Count; i++)
        {
            var c = counts[i];
            // Headers are added per datagram, so many small datagrams cost more: 20 a second add
            // 560 B/s.
            Console.WriteLine($"replication: client {i + 1} was sent {c.BytesDown / seconds:F0} B/s in {c.DatagramsDown / seconds:F1} " +
                              $"datagrams/s (UDP payload); {(c.BytesDown + c.DatagramsDown * IpUdpHeaderBytes) / seconds:F0} B/s with IP and UDP headers; " +
                              $"it sent {(c.BytesUp + c.DatagramsUp * IpUdpHeaderBytes) / seconds:F0} B/s");
        }
        Console.WriteLine($"replication: allocated {allocated / (double)frames:F0} bytes per frame for the three peers and the relays together " +
                          "(the transport's packets included)");
        // Three proxies on each of two clients should make 6; a lower number means the traffic
        // figures cover an incomplete match.
        int proxies = peers.Skip(1).Sum(p => p.Entities.Entities.Count(e => !e.IsOwner));
        Console.WriteLine($"replication: proxies on the clients: {proxies} (ball, keeper and partner on each); log errors: {World.Current!.Log.ErrorCount}");
        foreach (var (session, _) in peers) session.Shutdown();
        foreach (var relay in relays) relay.Dispose();
    }

    static void AttachBall(NetEntities entities)
    {
        var entity = entities.Attach((ushort)NetworkTemplateId.Ball_Rigidbody);
        var ball = (IBallState)entity.State;
        ball.GameID = 1;
        float t = 0;
        entity.SimulateOwner = () =>
        {
            t += (float)FrameSeconds;
            // Sweeps x within 8 and z within 5 of the middle, while the height bounces between
            // 0.11 and 1.11, so the position keeps changing.
            ball.ServerPosition = new Vector3(MathF.Sin(t) * 8, 0.11f + MathF.Abs(MathF.Sin(t * 3)), MathF.Cos(t * 0.7f) * 5);
        };
    }

    static void AttachKeeper(NetEntities entities)
    {
        var body = new Body();
        var entity = entities.Attach((ushort)NetworkTemplateId.Genzo, body);
        var keeper = (IGenzoState)entity.State;
        keeper.GameID = 1;
        int frame = 0;
        entity.SimulateOwner = () =>
        {
            frame++;
            body.Position = new Vector3(MathF.Sin(frame * 0.05f) * 2, 0, 9);
            body.Rotation = Rotations.Euler(0, 180 + MathF.Sin(frame * 0.05f) * 20, 0);
            // Climbs from 0 to just under 1 over 2000 frames (40 seconds), then drops back to 0.
            keeper.HateValue = frame % 2000 / 2000f;
            if (frame % 400 == 0) keeper.AnimatorSync.ThrowBall();
            // Changes hands every 400 frames: true at frame 200, false at 600, true again at 1000.
            // The throws fall midway between, at 400, 800 and so on.
            if (frame % 400 == 200) keeper.AnimatorSync.HasBall = frame % 800 == 200;
        };
    }

    /// <summary>
    /// Directions are named from the client's side: what came from the server is down.
    /// </summary>
    static Relayed Counts(LossyRelay r) => new(r.BytesFromServer, r.DatagramsFromServer, r.BytesFromClients, r.DatagramsFromClients);

    readonly record struct Relayed(long BytesDown, long DatagramsDown, long BytesUp, long DatagramsUp)
    {
        public static Relayed operator -(Relayed a, Relayed b) =>
            new(a.BytesDown - b.BytesDown, a.DatagramsDown - b.DatagramsDown, a.BytesUp - b.BytesUp, a.DatagramsUp - b.DatagramsUp);
    }

    /// <summary>
    /// Returns the owner's body, so the caller can compare the true position with the one a proxy
    /// shows.
    /// </summary>
    static INetTransform AttachPlayer(NetEntities entities, ushort slot)
    {
        var body = new Body { Position = new Vector3(slot == 0 ? -3 : 3, 0, 0) };
        var entity = entities.Attach((ushort)NetworkTemplateId.Player_Template, body);
        var player = (IPlayerState)entity.State;
        player.PlayerID = slot;
        player.GameID = 1;
        // Appearance and stats are set once and not touched by the callback, so they weigh on
        // creation rather than on steady play.
        player.Skin = "Skin_03"; player.Shirt = "Outfit_Kestra"; player.Shorts = "Shorts_02"; player.Socks = "Socks_01"; player.Shoes = "Shoes_05";
        player.Haircut = "Haircut_04"; player.HairColor = "8B4513";
        player.Strength = 0.3f; player.Precision = 0.25f; player.Speed = 0.4f; player.StaminaStat = 0.2f;
        player.Prop1 = "Prop_Cap"; player.Prop2 = ""; player.Prop3 = ""; player.Prop4 = "";
        int frame = 0;
        float stamina = 100;
        entity.SimulateOwner = () =>
        {
            frame++;
            // The heading turns 0.03 radians a frame, which bends steps of 0.1 into a circle of
            // radius about 3.3. The slot puts the two players one radian apart.
            float a = frame * 0.03f + slot;
            body.Position += new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * PlayerStep;
            body.Rotation = Rotations.Euler(0, a * Mathx.Rad2Deg, 0);
            player.AnimatorSync.Speed = 0.5f + 0.5f * MathF.Sin(frame * 0.1f);
            // Falls by 0.5 for 50 frames in every 250, then regains 0.2 a frame up to 100. A dip
            // to 75 is recovered in 125 frames, after which the value rests until the next dip.
            stamina = frame % 250 < 50 ? stamina - 0.5f : Math.Min(100, stamina + 0.2f);
            player.Stamina = stamina / 100;
            // Slot 0 kicks at frames 10, 110, 210 and slot 1 at 50, 150, 250, so their kicks do
            // not coincide. The variation runs through 0, 1, 2 in turn.
            if (frame % 100 == 10 + slot * 40)
            {
                player.AnimatorSync.KickVariation = frame / 100 % 3;
                player.AnimatorSync.Shoot();
            }
            if (frame % 300 == 150) player.AnimatorSync.Slide();
        };
        return body;
    }

    /// <summary>The bits of one typical update of each object (the groups that change while playing).</summary>
    static void PrintUpdateSizes(int sendRate)
    {
        // The numbers in the table are bit masks of property groups: 1 | 2 | 64 picks three
        // groups, and 2047 sets the lowest eleven bits.
        var host = new Host(sendRate);
        (string Name, NetState State, int Groups)[] rows =
        [
            ("player: transform, animator, stamina", new PlayerState(), 1 | 2 | 64),
            ("player: whole state (creation)", new PlayerState(), 2047),
            ("ball: server position", new BallState(), 2),
            ("keeper: transform, hate value", new GenzoState(), 1 | 8),
            ("keeper: with animator", new GenzoState(), 1 | 2 | 8),
        ];
        foreach (var (name, state, groups) in rows)
        {
            // Binding comes before packing, so that the state has a host to take its body and send
            // rate from.
            state.Bind(host);
            var writer = new BitWriter();
            // Pack takes the mask by reference, and a foreach variable cannot be passed that way,
            // hence the copy.
            int mask = groups;
            state.Pack(new NetUpdateInfo(0), writer, ref mask);
            Console.WriteLine($"replication: {name}: {writer.BitLength} bits");
        }
    }

    sealed class Body : INetTransform
    {
        public Vector3 Position { get; set; }
        public Quaternion Rotation { get; set; } = Quaternion.Identity;
    }

    /// <summary>
    /// Stands in for an entity when a state is packed alone. It has a body at rest and no animator,
    /// and ignores MarkDirty because the table already names the groups to pack.
    /// </summary>
    sealed class Host(int sendRate) : INetStateHost
    {
        public bool IsOwner => true;
        public int Frame => 0;
        public int SendRate => sendRate;
        public INetTransform? Body { get; } = new Body();
        public INetAnimator? Animator => null;
        public void MarkDirty(int groupBits) { }
    }
}
