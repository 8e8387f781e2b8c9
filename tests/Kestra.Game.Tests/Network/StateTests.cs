/*
 * Checks how replicated states guard writes, mark changed groups, pack them and apply them on the
 * receiving side. The usual path binds an owner and a proxy state to FakeHosts, writes to the
 * owner, passes a mask of groups and a frame number to FakeHost.Send, then calls BeforeStep on the
 * proxy, because received values show only after that call. A mask has one bit per property group,
 * and the host's Dirty collects the bits of groups that changed. Send takes its mask from the
 * test, so it does not depend on Dirty.
 */
using Kestra.Engine;
using Kestra.Net;
using Kestra.Game.Network;
using Kestra.Game.Network.States;

namespace Kestra.Game.Tests.Network;

public sealed class StateTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so both hosts start fresh. Within a test,
    /// states bound to the same host share its Dirty, which is why some tests reset it to 0 before
    /// the write they measure.
    /// </summary>
    readonly FakeHost _ownerHost = new(isOwner: true), _proxyHost = new(isOwner: false);

    /// <summary>
    /// The kind must yield the state that the lambda casts to. The value written must differ from
    /// the default, since an equal value marks nothing and the owner's half of the test expects a
    /// dirty bit.
    /// </summary>
    public static TheoryData<string, Action<NetState>, string> Writes => new()
    {
        { "player", s => ((IPlayerState)s).Stamina = 0.5f, "you are not allowed to set IPlayerState.Stamina locally" },
        { "player", s => ((IPlayerState)s).Prop4 = "hat", "you are not allowed to set IPlayerState.Prop4 locally" },
        { "ball", s => ((IBallState)s).ServerPosition = Vector3.One, "you are not allowed to set IBallState.ServerPosition locally" },
        { "keeper", s => ((IGenzoState)s).HeadShotGoal = true, "you are not allowed to set IGenzoState.HeadShotGoal locally" },
        { "power-up", s => ((IPowerUpState)s).GameID = 4, "you are not allowed to set IPowerUpState.GameID locally" },
        { "rocket", s => ((IRocketState)s).IsActive = true, "you are not allowed to set IRocketState.IsActive locally" },
    };

    /// <summary>
    /// An unlisted kind falls through to RocketState, so a new kind needs its own arm.
    /// </summary>
    static NetState Make(string kind) => kind switch
    {
        "player" => new PlayerState(),
        "ball" => new BallState(),
        "keeper" => new GenzoState(),
        "power-up" => new PowerUpState(),
        _ => new RocketState(),
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void Only_the_owner_may_write(string kind, Action<NetState> write, string message)
    {
        var proxy = FakeHost.Bind(Make(kind), _proxyHost);
        var e = Assert.Throws<NetStateWriteException>(() => write(proxy));
        Assert.Equal(message, e.Message);
        // The refusal has to come before any change is marked. The next line shows that a state
        // bound to no host refuses the write as well.
        Assert.Equal(0, _proxyHost.Dirty);
        Assert.Throws<NetStateWriteException>(() => write(Make(kind)));

        // The same write on an owner must pass, which shows that ownership, not the value, caused
        // the refusal.
        write(FakeHost.Bind(Make(kind), _ownerHost));
        Assert.NotEqual(0, _ownerHost.Dirty);
    }

    [Fact]
    public void Equal_values_change_nothing()
    {
        var ball = FakeHost.Bind(new BallState(), _ownerHost);
        ball.ServerPosition = new Vector3(1, 2, 3);
        _ownerHost.Dirty = 0;
        // Differs from the held x by about 0.000005, which counts as equal: the old value stays
        // and no group is marked. The later step of 0.0001 is a change and marks bit 2.
        ball.ServerPosition = new Vector3(1.000005f, 2, 3);
        Assert.Equal(new Vector3(1, 2, 3), ball.ServerPosition);
        Assert.Equal(0, _ownerHost.Dirty);
        ball.ServerPosition = new Vector3(1.0001f, 2, 3);
        Assert.Equal(2, _ownerHost.Dirty);

        var player = FakeHost.Bind(new PlayerState(), _ownerHost);
        int calls = 0;
        // The callback runs on change only: two writes of 7 give one call.
        player.GameIDChanged = () => calls++;
        player.GameID = 7;
        player.GameID = 7;
        Assert.Equal(1, calls);

        _ownerHost.Dirty = 0;
        // An unset Haircut is already null, so this changes nothing. Empty text is a different
        // value from null on the owner and marks group 128, although a proxy could not tell the
        // two apart.
        player.Haircut = null;
        Assert.Equal(0, _ownerHost.Dirty);
        player.Haircut = "";
        Assert.Equal(128, _ownerHost.Dirty);
    }

    [Fact]
    public void Null_and_empty_texts_both_arrive_empty()
    {
        var owner = FakeHost.Bind(new PlayerState(), _ownerHost);
        var proxy = FakeHost.Bind(new PlayerState(), _proxyHost);
        owner.Shirt = null;
        // 1024 is the group of texts that Shirt belongs to. The wire has no null, so the proxy
        // ends up with empty text.
        FakeHost.Send(owner, proxy, 1024, 0);
        proxy.BeforeStep();
        Assert.Equal("", proxy.Shirt);
    }

    /// <summary>
    /// The value is limited to 0..1 and cut down to a whole number of 1/255 steps: 0.5 * 255 =
    /// 127.5 becomes 127, which arrives as about 0.498.
    /// </summary>
    [Theory]
    [InlineData(1.3f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.5f, 127 * 0.003921569f)]
    public void Stamina_travels_as_a_byte(float written, float arrives)
    {
        var owner = FakeHost.Bind(new PlayerState(), _ownerHost);
        var proxy = FakeHost.Bind(new PlayerState(), _proxyHost);
        owner.Stamina = written;
        // One flag for each of the player's 11 groups, set or not, then the stamina byte.
        Assert.Equal(11 + 8, FakeHost.Send(owner, proxy, 64, 0));
        proxy.BeforeStep();
        Assert.Equal(arrives, proxy.Stamina, 0.00001f);
    }

    /// <summary>
    /// The angle is cut down to whole steps of 1.412 degrees: 180 / 1.412 = 127.5 gives 127 steps,
    /// or 179.324. For 360 the result is 254.96, cut to 254 steps, or 358.648, so a full turn does
    /// not wrap to 0.
    /// </summary>
    [Theory]
    [InlineData(180f, 179.324f)]
    [InlineData(360f, 358.648f)]
    public void Head_shot_angles_travel_as_a_byte(float written, float arrives)
    {
        var owner = FakeHost.Bind(new PlayerState(), _ownerHost);
        var proxy = FakeHost.Bind(new PlayerState(), _proxyHost);
        owner.HeadShotAngle = written;
        FakeHost.Send(owner, proxy, 32, 0);
        proxy.BeforeStep();
        Assert.Equal(arrives, proxy.HeadShotAngle, 0.001f);
    }

    [Fact]
    public void A_group_is_sent_whole()
    {
        var owner = FakeHost.Bind(new PlayerState(), _ownerHost);
        // Strength marks the group of four stats and Prop4 the group of nine texts. Writing one
        // member marks its whole group.
        owner.Strength = 1;
        Assert.Equal(512, _ownerHost.Dirty);
        _ownerHost.Dirty = 0;
        owner.Prop4 = "cap";
        Assert.Equal(1024, _ownerHost.Dirty);

        var proxy = FakeHost.Bind(new PlayerState(), _proxyHost);
        // 11 flags, four stat bytes, nine texts of which one holds 3 bytes.
        Assert.Equal(11 + 32 + 9 * 16 + 24, FakeHost.Send(owner, proxy, 512 | 1024, 0));
        proxy.BeforeStep();
        Assert.Equal(1f, proxy.Strength);
        Assert.Equal("cap", proxy.Prop4);
        // Prop1 was not written, but it shares a group with Prop4 and so arrives as empty text.
        Assert.Equal("", proxy.Prop1);
    }

    // Flags a snapshot carries with nothing pending, against a batch: only the latest-wins groups can be in a snapshot.
    [Theory]
    [InlineData("player", 4, 11)]
    [InlineData("keeper", 2, 5)]
    public void A_snapshot_carries_the_flags_of_latest_wins_groups_only(string kind, int snapshotFlags, int batchFlags)
    {
        var owner = FakeHost.Bind(Make(kind), _ownerHost);
        // With an empty mask only the flags are written, so the bit count is the number of groups
        // the form can carry: 4 of the player's 11, and 2 of the keeper's 5.
        Assert.Equal(snapshotFlags, FakeHost.Send(owner, FakeHost.Bind(Make(kind), _proxyHost), 0, 0, snapshot: true));
        Assert.Equal(batchFlags, FakeHost.Send(owner, FakeHost.Bind(Make(kind), new FakeHost(isOwner: false)), 0, 0));
    }

    [Fact]
    public void A_player_snapshot_brings_its_latest_wins_groups_and_leaves_others_pending()
    {
        var body = new FakeBody { Position = new Vector3(4, 0, -2) };
        var owner = FakeHost.Bind(new PlayerState(), new FakeHost(isOwner: true) { Body = body });
        owner.AnimationSpeed = 1.5f; owner.Stamina = 0.5f; owner.HeadShotAngle = 90; owner.GameID = 3;
        var proxyBody = new FakeBody();
        var proxy = FakeHost.Bind(new PlayerState(), new FakeHost(isOwner: false) { Body = proxyBody });
        // The mask covers the transform, animation speed, head shot angle and stamina, the four
        // groups a player snapshot has flags for.
        FakeHost.Send(owner, proxy, owner.LatestWinsMask, 0, snapshot: true);
        proxy.BeforeStep();
        // GameID was set to 3 on the owner but stays 0 here, because its group is not in the mask.
        // NearStats absorbs the byte rounding of Stamina.
        Assert.Equal((1.5f, 0.5f, 0f), (proxy.AnimationSpeed, proxy.Stamina, (float)proxy.GameID), new NearStats());
        // 90 arrives as 63 steps of 1.412, about 88.96, so the tolerance has to be wider than one
        // step.
        Assert.Equal(90, proxy.HeadShotAngle, 1.5f);
        Assert.Equal(new Vector3(4, 0, -2), proxyBody.Position);

        // A group with no flag in the form is not lost: it stays pending for the reliable path.
        int mask = owner.LatestWinsMask | 4;
        // Pack clears from the mask the groups it wrote. The GameID bit, 4, is what remains.
        owner.Pack(new NetUpdateInfo(0, Snapshot: true), new BitWriter(), ref mask);
        Assert.Equal(4, mask);
    }

    [Fact]
    public void A_player_snapshot_is_refused_under_the_same_rules()
    {
        var owner = FakeHost.Bind(new PlayerState(), new FakeHost(isOwner: true) { Body = new FakeBody { Position = new Vector3(100, 0, 0) } });
        var proxy = FakeHost.Bind(new PlayerState(), _proxyHost);
        // The exception comes out of Send, which also does the proxy's reading. Nothing is
        // buffered, so a later BeforeStep has no part of the refused snapshot to apply.
        var e = Assert.Throws<NetReadException>(() => FakeHost.Send(owner, proxy, 1, 0, snapshot: true));
        Assert.Contains("off its pitch", e.Message);
        Assert.Equal(0, proxy.BufferedFrames);
    }

    [Fact]
    public void Every_group_of_the_player_round_trips()
    {
        // The height of 9 is there to be lost: a player's transform carries x and z only, and the
        // proxy's body is expected at height 0.
        var body = new FakeBody { Position = new Vector3(4, 9, -2), Rotation = Rotations.Euler(0, 90, 0) };
        var owner = FakeHost.Bind(new PlayerState(), new FakeHost(isOwner: true) { Body = body });
        owner.GameID = 3; owner.PlayerID = 1; owner.AnimationSpeed = 1.25f; owner.Haircut = "mohawk"; owner.HairColor = "#FF0000";
        owner.Speed = 0.2f; owner.Precision = 0.4f; owner.StaminaStat = 0.6f;
        owner.Skin = "tan"; owner.Shorts = "blue"; owner.Socks = "white"; owner.Shoes = "boots"; owner.Prop1 = "p1"; owner.Prop2 = "p2"; owner.Prop3 = "p3";
        owner.AnimatorSync.Speed = 2;
        var proxyBody = new FakeBody();
        var proxy = FakeHost.Bind(new PlayerState(), new FakeHost(isOwner: false) { Body = proxyBody });
        // Only groups named in the mask are packed, so proxyMask must cover all that is asserted
        // below.
        FakeHost.Send(owner, proxy, owner.proxyMask, 0);
        proxy.BeforeStep();

        Assert.Equal((3, 1, 1.25f, "mohawk", "#FF0000"), (proxy.GameID, proxy.PlayerID, proxy.AnimationSpeed, proxy.Haircut, proxy.HairColor));
        Assert.Equal((0.2f, 0.4f, 0.6f), (proxy.Speed, proxy.Precision, proxy.StaminaStat), new NearStats());
        Assert.Equal(new string?[] { "tan", "blue", "white", "boots", "p1", "p2", "p3" }, new[] { proxy.Skin, proxy.Shorts, proxy.Socks, proxy.Shoes, proxy.Prop1, proxy.Prop2, proxy.Prop3 });
        Assert.Equal(new Vector3(4, 0, -2), proxyBody.Position);
        // The yaw travels as a byte that cuts 90 down to about 88.9, hence 89 with half a degree
        // of room.
        Assert.Equal(89.0f, Rotations.ToEuler(proxyBody.Rotation).Y, 0.5f);
        Assert.Equal(2f, proxy.AnimatorSync.Speed);
    }

    [Fact]
    public void A_frame_waits_for_its_frame_and_due_frames_apply_oldest_first()
    {
        var owner = FakeHost.Bind(new BallState(), _ownerHost);
        var proxy = FakeHost.Bind(new BallState(), _proxyHost);
        var seen = new List<ushort>();
        // Records the GameID seen at each change, which shows the order in which frames were
        // applied and not just the final value.
        proxy.GameIDChanged = () => seen.Add(proxy.GameID);
        owner.GameID = 1;
        // Mask 3 is GameID (1) and ServerPosition (2) together. The next two sends carry one group
        // each, for frames 6 and 7.
        FakeHost.Send(owner, proxy, 3, 5);
        owner.ServerPosition = Vector3.One;
        FakeHost.Send(owner, proxy, 2, 6);
        owner.GameID = 2;
        FakeHost.Send(owner, proxy, 1, 7);

        _proxyHost.Frame = 4;
        proxy.BeforeStep();
        // At frame 4 none of the frames 5, 6 and 7 is due, so all three stay buffered.
        Assert.Equal((0, 3), (proxy.GameID, proxy.BufferedFrames));

        _proxyHost.Frame = 7;
        // One call applies all the due frames. The callback sees 1 and then 2; frame 6 holds only
        // a position and does not raise it.
        proxy.BeforeStep();
        Assert.Equal([1, 2], seen);
        Assert.Equal(Vector3.One, proxy.ServerPosition);
        // Applying received groups marks them on the proxy's host too: 1 | 2 = 3.
        Assert.Equal(3, _proxyHost.Dirty);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_frames_go_on()
    {
        using var world = new World();
        // The world has to be entered for the callback's error to land in world.Log, which is
        // counted at the end.
        using var _ = world.Enter();
        var owner = FakeHost.Bind(new PlayerState(), _ownerHost);
        var proxy = FakeHost.Bind(new PlayerState(), _proxyHost);
        int playerIdCalls = 0;
        // GameID is still 1 afterwards, so the value is stored before the callback runs. PlayerID
        // comes in a second send, which must be applied despite the throw.
        proxy.GameIDChanged = () => throw new InvalidOperationException("callback bug");
        proxy.PlayerIDChanged = () => playerIdCalls++;
        owner.GameID = 1;
        FakeHost.Send(owner, proxy, 4, 0);
        owner.PlayerID = 1;
        FakeHost.Send(owner, proxy, 8, 0);
        proxy.BeforeStep();
        Assert.Equal((1, 1), (proxy.GameID, proxy.PlayerID));
        Assert.Equal(1, playerIdCalls);
        Assert.Equal(1, world.Log.ErrorCount);
    }

    [Fact]
    public void A_proxy_eases_the_animation_speed_towards_the_next_frame()
    {
        var owner = FakeHost.Bind(new PlayerState(), _ownerHost);
        var proxy = FakeHost.Bind(new PlayerState(), _proxyHost);
        owner.AnimationSpeed = 1;
        FakeHost.Send(owner, proxy, 16, 10);
        owner.AnimationSpeed = 2;
        FakeHost.Send(owner, proxy, 16, 14);
        _proxyHost.Frame = 10;
        proxy.BeforeStep();
        Assert.Equal(1f, proxy.AnimationSpeed);
        // Frame 12 lies halfway between 10 and 14, so the speed is 1 + (2 - 1) * 2 / 4 = 1.5. The
        // easing needs the later frame to be buffered already; once it is due, its own value
        // holds.
        _proxyHost.Frame = 12;
        proxy.BeforeStep();
        Assert.Equal(1.5f, proxy.AnimationSpeed);
        _proxyHost.Frame = 14;
        proxy.BeforeStep();
        Assert.Equal(2f, proxy.AnimationSpeed);
    }

    [Fact]
    public void The_spawner_sends_its_yaw_only_and_the_cutouts_and_fire_wall_nothing()
    {
        var body = new FakeBody { Position = new Vector3(5, 5, 5), Rotation = Rotations.Euler(0, 45, 0) };
        var owner = FakeHost.Bind(new PowerUpSpawnerState(), new FakeHost(isOwner: true) { Body = body });
        var proxyBody = new FakeBody { Position = new Vector3(5, 5, 5) };
        var proxy = FakeHost.Bind(new PowerUpSpawnerState(), new FakeHost(isOwner: false) { Body = proxyBody });
        // One group flag and the yaw byte.
        Assert.Equal(9, FakeHost.Send(owner, proxy, 1, 0));
        proxy.BeforeStep();
        // The proxy's body started at (5, 5, 5). As no position travels, it is set to zero rather
        // than left where it was.
        Assert.Equal(Vector3.Zero, proxyBody.Position);
        // 45 degrees is cut down to 31 byte steps, about 43.8.
        Assert.Equal(43.7f, Rotations.ToEuler(proxyBody.Rotation).Y, 0.1f);

        // These states have no groups, hence not even flags to write, and can be sent without
        // being bound to a host.
        Assert.Equal(0, FakeHost.Send(new CutoutsState(), new CutoutsState(), 0, 0));
        Assert.Equal(0, FakeHost.Send(new FirewallState(), new FirewallState(), 0, 0));
    }

    [Fact]
    public void The_template_table()
    {
        var states = NetworkRegistration.States();
        Assert.Equal(["IBallState", "ICutoutsState", "IFirewallState", "IGenzoState", "IPlayerState", "IPowerUpSpawnerState", "IPowerUpState", "IRocketState"],
            states.Factories.Select(f => f.stateType.Name));
        // Ids 0 to 4 have no template, and looking them up gives null instead of throwing.
        for (ushort id = 0; id < 5; id++) Assert.Null(states.FindTemplate(id));
        Assert.IsType<PlayerState>(states.FindTemplate((ushort)NetworkTemplateId.Player_Template)!.Create());
        Assert.IsType<FirewallState>(states.FindTemplate((ushort)NetworkTemplateId.Firewall)!.Create());
        Assert.IsType<PowerUpSpawnerState>(states.FindTemplate((ushort)NetworkTemplateId.PowerUpSpawner)!.Create());
        // Of the ids 0 to 19, a client may create only the player. A new template in that range
        // which clients may create has to be added here.
        Assert.Equal([(ushort)NetworkTemplateId.Player_Template],
            Enumerable.Range(0, 20).Select(i => (ushort)i).Where(states.ClientMayCreate));
        Assert.Equal(2, (int)NetworkMapId.halden_playground);
    }

    /// <summary>
    /// Compares three floats within 0.005, a little more than the 1/255 (about 0.0039) that a byte
    /// can lose.
    /// </summary>
    sealed class NearStats : IEqualityComparer<(float, float, float)>
    {
        public bool Equals((float, float, float) a, (float, float, float) b) =>
            Math.Abs(a.Item1 - b.Item1) < 0.005f && Math.Abs(a.Item2 - b.Item2) < 0.005f && Math.Abs(a.Item3 - b.Item3) < 0.005f;

        /// <summary>
        /// Values that count as equal must share a hash, and near values cannot be hashed apart
        /// reliably, so all get 0.
        /// </summary>
        public int GetHashCode((float, float, float) value) => 0;
    }
}
