using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Kestra.Engine;

namespace Kestra.Net;

/// <summary>
/// The entities of one session. Every peer counts simulation frames, one per <see cref="Tick"/>; a client
/// follows the server's count. Every <see cref="NetEntitySettings.SendRate"/> frames each entity this peer
/// sends (its own, and on the server the clients' players it passes on) goes to every connection that has it in
/// scope, with the groups that connection has not had yet.
/// <para>
/// Two paths, chosen per group by each state's <see cref="NetState.LatestWinsMask"/>. Creations, removals and the
/// other groups travel on the reliable ordered channel: a lost datagram is sent again and no change is lost or
/// overtaken, so their pending bits are cleared as soon as they are packed. The latest-wins groups (positions,
/// gauges) travel in numbered unreliable snapshots: a lost one holds nothing up; the receiver acknowledges what
/// arrives and drops a snapshot older than one it has; a snapshot not acknowledged by the time a later one is, or
/// within <see cref="SnapshotTimeout"/>, has its groups marked pending again, so they go once more with the values
/// of that moment. No state is lost: the receiver ends with the latest values. Measured with the replication
/// benchmark at 10 % loss and 100 ms each way, the partner's player was shown behind its owner by 432 ms median,
/// 1.3 s at the 99th percentile, when everything was reliable; with the transforms and gauges in snapshots, 278 ms
/// median (the same as without loss) and 394 ms at the 99th percentile.
/// </para>
/// <para>
/// Scope is settled, not asked again at every send: an entity's scope is tested when it is attached, when a
/// connection comes, goes or loads the map, when the game says it changed (<see cref="NetEntity.ScopeChanged"/>),
/// and otherwise every <see cref="NetEntitySettings.ScopeRecheckFrames"/> frames, so a change nobody announced is
/// still followed. An entity's update is packed once per send for all the receivers that are owed the same groups,
/// and copied into each one's batch: a state's pack must not depend on the receiver.
/// </para>
/// </summary>
public sealed class NetEntities
{
    /// <summary>An entity comes into scope: its id, template, frame, placement and whole state.</summary>
    public const byte CreateKind = NetSession.FirstUserKind + 1;

    /// <summary>The frame, then for each entity a 1 bit, its id and its update; a 0 bit ends the list. Snapshots
    /// write the id shorter (<see cref="WriteSnapshotId"/>).</summary>
    public const byte UpdateKind = NetSession.FirstUserKind + 2;

    /// <summary>An entity leaves scope or is removed: its id.</summary>
    public const byte DestroyKind = NetSession.FirstUserKind + 3;

    /// <summary>
    /// Unreliable: a snapshot's number (<see cref="NumberBits"/> bits), the low 16 bits of its frame, which the receiver takes as the
    /// frame nearest its own (the two never stand minutes apart), a bit telling whether an ack of the other way's
    /// snapshots follows (as <see cref="SnapshotAckKind"/> holds it), then the entities as <see cref="UpdateKind"/>,
    /// with latest-wins groups only.
    /// </summary>
    public const byte SnapshotKind = NetSession.FirstUserKind + 4;

    /// <summary>Unreliable: the newest snapshot number received (<see cref="NumberBits"/> bits) and a bit for each of the
    /// <see cref="AckBits"/> before it. Sent alone only when no snapshot goes that way to carry it.</summary>
    public const byte SnapshotAckKind = NetSession.FirstUserKind + 5;

    /// <summary>Seconds after which an unacknowledged snapshot counts as lost even if no later one was acknowledged.</summary>
    public const double SnapshotTimeout = 1.0;

    /// <summary>
    /// Snapshots before the newest that one ack names; an older one not named counts as lost. With an ack for every
    /// two snapshots, each is named by four acks, so only four acks lost in a row send its values again.
    /// </summary>
    public const int AckBits = 8;

    /// <summary>
    /// Bits of a snapshot's number, in the snapshot and in acks, each taken as the number nearest the last: they
    /// come round every 16384 snapshots, over 16 minutes at the send rate, far longer than a datagram lives.
    /// </summary>
    public const int NumberBits = 14;

    const uint NumberMask = (1u << NumberBits) - 1;

    const int SnapshotRing = 64;

    const int FewPeers = 4;

    readonly NetSession _session;
    readonly NetStateRegistry _registry;
    readonly List<NetEntity> _entities = [];
    readonly Dictionary<NetConnection, Peer> _peers = [];
    // Peers that have had an entity created or sent anything: the per-frame passes look only at these, so a
    // connection waiting outside a match costs nothing a frame and hears its frame only once, on connecting.
    readonly List<Peer> _active = [];
    readonly BitWriter _writer = new();
    // One entity's updates of this send, each packed once, into the first receiver's batch, for every receiver owed
    // the same groups.
    readonly PackedUpdate[] _packedUpdates = new PackedUpdate[4];
    int _packedCount;
    readonly List<NetState> _staged = [];
    int _lastScopeCheck;
    bool _scopeUnsettled = true;
    NetEntity[]? _snapshot;
    int _nextId = 1;
    int _lastPack;
    int? _resync;
    bool _frameKnown;

    public NetEntities(NetSession session, NetStateRegistry registry, NetEntitySettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(registry);
        _session = session;
        _registry = registry;
        Settings = settings ?? new NetEntitySettings();
        Settings.Validate();
        session.SetHandler(CreateKind, OnCreate);
        session.SetHandler(UpdateKind, OnUpdate);
        session.SetHandler(DestroyKind, OnDestroy);
        session.SetHandler(SnapshotKind, OnSnapshot);
        session.SetHandler(SnapshotAckKind, OnSnapshotAck);
        switch (session)
        {
            case NetServer server:
                server.ClientConnected += c =>
                {
                    ScopeChanged();
                    SendFrame(c);
                };
                server.ClientLoadedMap += _ => ScopeChanged();
                server.ClientDisconnected += (c, _) =>
                {
                    ScopeChanged();
                    Drop(c);
                };
                break;
            case NetClient client:
                client.Connected += _ => ScopeChanged();
                client.Disconnected += (c, _) =>
                {
                    ScopeChanged();
                    Drop(c);
                };
                break;
        }
    }

    public NetEntitySettings Settings { get; }

    /// <summary>Every entity's scope is tested again at the next send: something it depends on changed.</summary>
    public void ScopeChanged() => _scopeUnsettled = true;

    /// <summary>The current simulation frame.</summary>
    public int Frame { get; private set; }

    public int SendRate => Settings.SendRate;

    /// <summary>Attached entities, owned and proxies, in the order they came.</summary>
    public IReadOnlyList<NetEntity> Entities => _entities;

    /// <summary>A proxy arrived: the game makes its object from the template id (and binds its callbacks).</summary>
    public Action<NetEntity>? CreateProxy { get; set; }

    /// <summary>A proxy was removed by its owner, went out of scope or lost its connection: the game removes its object.</summary>
    public Action<NetEntity>? DestroyProxy { get; set; }

    /// <summary>Attaches an entity of <paramref name="templateId"/> that this peer owns; it is sent from the next send on.</summary>
    public NetEntity Attach(ushort templateId, INetTransform? body = null)
    {
        var factory = _registry.FindTemplate(templateId)
            ?? throw new ArgumentException($"Template id {templateId} has no state", nameof(templateId));
        var entity = new NetEntity(this, _nextId++, templateId, factory.Create(), owner: null) { Body = body };
        entity.State.Bind(entity);
        Add(entity);
        return entity;
    }

    /// <summary>
    /// Stops replicating an entity from this peer: every connection it was sent to is told to remove it. A proxy
    /// detached here (its object removed locally) stays known, with a fresh state that takes in its owner's
    /// updates unseen, until the owner removes it.
    /// </summary>
    public void Detach(NetEntity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        if (!entity.IsAttached) return;
        Remove(entity);
        if (entity.IsOwner) return;
        entity.Body = null;
        entity.Animator = null;
        var quiet = _registry.FindTemplate(entity.TemplateId)!.Create();
        quiet.Bind(entity);
        entity.State = quiet;
    }

    /// <summary>One simulation step (the world's fixed step): sends what is due for the frame just ended, then
    /// steps every entity: the state's before step, the owner's simulation, the state's after step.</summary>
    public void Tick()
    {
        if (Frame - _lastPack >= SendRate || _resync.HasValue) PackAll();
        if (_resync is int frame)
        {
            Frame = _lastPack = frame;
            _resync = null;
        }
        else Frame++;
        if (_steppersStale) BuildSteppers();
        // The next tick packs when this holds (only a client's resync packs out of turn, and a client's owners step whole).
        bool sendFollows = Frame - _lastPack >= SendRate;
        // Entities attached during the step wait for the next one; those detached during it are cleared from it.
        var steppers = _steppers;
        int count = _stepperCount;
        for (int i = 0; i < count; i++)
        {
            ref var stepper = ref steppers[i];
            var (entity, state, kinds, simulate) = (stepper.Entity, stepper.State, stepper.Kinds, stepper.Simulate);
            if (entity is null) continue;
            bool snapshot = (kinds & NetStepKinds.AfterBeforeSend) != 0 && (sendFollows || !stepper.Stepped);
            stepper.Stepped = true;
            try
            {
                if ((kinds & NetStepKinds.Before) != 0) state!.BeforeStep();
                simulate?.Invoke();
                if ((kinds & NetStepKinds.After) != 0 || snapshot && Moved(ref stepper)) state!.AfterStep();
            }
            catch (Exception e)
            {
                Log.Error($"The step of {entity} failed: {e}");
            }
        }
    }

    // The entities some receiver is owed anything by, and those whose scope is to be tested at the next send.
    readonly EntityQueue _owing = new(1);
    readonly EntityQueue _unsettled = new(2);

    /// <summary>An entity is owed something: the next send packs it.</summary>
    internal void Owes(NetEntity entity) => _owing.Add(entity);

    /// <summary>What an entity's scope depends on changed: the next send tests it.</summary>
    internal void Unsettle(NetEntity entity) => _unsettled.Add(entity);

    /// <summary>An entity's state, its steps or its simulation changed: the step's list is made again before the next step.</summary>
    internal void StepsChanged() => _steppersStale = true;

    // The step's work, dense and in the entities' order: only the entities with something to do in a step, each with
    // what it does, so that a step never touches an entity that has nothing to do.
    Stepper[] _steppers = [];
    int _stepperCount;
    bool _steppersStale = true;

    struct Stepper(NetEntity? entity, NetState? state, NetStepKinds kinds, Action? simulate, Transform? placement)
    {
        public readonly NetEntity? Entity = entity;
        public readonly NetState? State = state;
        public readonly NetStepKinds Kinds = kinds;
        public readonly Action? Simulate = simulate;
        /// <summary>The body's transform, for a snapshot that may be skipped while it stays where it was.</summary>
        public readonly Transform? Placement = placement;
        /// <summary>The entity has had a step since the list was made.</summary>
        public bool Stepped;
        /// <summary>The placement's stamp when the last snapshot was taken, once one was.</summary>
        public bool Stamped;
        public long Stamp;
    }

    /// <summary>
    /// Whether a snapshot's body may have moved since the last one: without a placement to ask, always. A snapshot
    /// of an unmoved body keeps what it has and marks nothing, so leaving it out changes nothing; an owned body at
    /// rest (a rocket, the spawner) is then not touched at all. A slot cleared during the step asks for the snapshot,
    /// as its entity's step goes on.
    /// </summary>
    static bool Moved(ref Stepper stepper)
    {
        if (stepper.Placement is not { } placement) return true;
        long stamp = placement.PoseStamp;
        if (stepper.Stamped && stamp == stepper.Stamp) return false;
        stepper.Stamp = stamp;
        stepper.Stamped = true;
        return true;
    }

    void BuildSteppers()
    {
        _steppersStale = false;
        if (_steppers.Length < _entities.Count) _steppers = new Stepper[Math.Max(8, _entities.Count * 2)];
        int count = 0;
        foreach (var entity in _entities)
        {
            var simulate = entity.IsOwner ? entity.SimulateOwner : null;
            var kinds = entity.StateSteps;
            if (_session.IsServer && entity.IsOwner && (kinds & NetStepKinds.After) != 0 && entity.State.OwnerAfterStepOnlyForSend)
                kinds = kinds & ~NetStepKinds.After | NetStepKinds.AfterBeforeSend;
            var placement = (kinds & NetStepKinds.AfterBeforeSend) != 0 ? entity.Body?.Placement : null;
            if (kinds != 0 || simulate is not null) _steppers[count++] = new Stepper(entity, entity.State, kinds, simulate, placement);
        }
        Array.Clear(_steppers, count, _stepperCount > count ? _stepperCount - count : 0);
        _stepperCount = count;
    }

    /// <summary>Takes an entity out of the step's list, even while the step is running.</summary>
    void Unstep(NetEntity entity)
    {
        for (int i = 0; i < _stepperCount; i++)
            if (_steppers[i].Entity == entity) _steppers[i] = default;
        _steppersStale = true;
    }

    void PackAll()
    {
        _lastPack = Frame;
        if (!_session.IsServer && !_frameKnown) return;
        bool recheck = _scopeUnsettled || Frame - _lastScopeCheck >= Settings.ScopeRecheckFrames;
        if (recheck)
        {
            _scopeUnsettled = false;
            _lastScopeCheck = Frame;
        }
        // Between the rechecks only the entities whose scope is unsettled are tested.
        if (recheck || _unsettled.Count > 0)
        {
            var unsettled = _unsettled.Take();
            if (recheck) foreach (var entity in Snapshot()) Settle(entity);
            else foreach (var entity in unsettled) Settle(entity);
        }
        double now = _session.LocalTime;
        foreach (var peer in _active) peer.ExpireSnapshots(now);
        // Only the entities some receiver is owed anything by are looked at; one still owed after this send, or marked
        // during it, waits for the next.
        foreach (var entity in _owing.Take())
        {
            if (!entity.IsAttached || !Sends(entity)) continue;
            int latestWins = entity.State.LatestWinsMask;
            _packedCount = 0;
            foreach (var receiver in entity.Receivers)
                if (receiver.Pending != 0) PackFor(entity, receiver, latestWins);
            // Read again after all the packing, which may have marked groups for receivers already passed.
            int owed = 0;
            foreach (var receiver in entity.Receivers) owed |= receiver.Pending;
            entity.Packed(owed);
        }
        foreach (var peer in _active)
        {
            var connection = peer.Connection;
            bool sent = false, acked = false;
            if (peer.SnapshotOpen)
            {
                peer.Snapshot.WriteBool(false);
                peer.SnapshotOpen = false;
                if (_session.Send(connection, SnapshotKind, peer.Snapshot, NetDelivery.Unreliable))
                {
                    peer.SnapshotSent(now);
                    acked = peer.AckInSnapshot;
                }
                else
                {
                    // Too large for one datagram (or the connection is closing): these groups go reliably from now on.
                    peer.SnapshotsFailed = true;
                    peer.ReleaseOpenSnapshot();
                }
            }
            if (peer.BatchOpen)
            {
                peer.Batch.WriteBool(false);
                peer.BatchOpen = false;
                sent = _session.Send(connection, UpdateKind, peer.Batch, NetDelivery.Reliable);
            }
            else if (_session.IsServer && Frame - peer.LastSent >= Settings.FrameSyncInterval) SendFrame(connection);
            if (sent || peer.SnapshotWasSent) peer.LastSent = Frame;
            peer.SnapshotWasSent = false;
            peer.AckInSnapshot = false;
            if (acked) peer.AckSent();
            else if (peer.AckDue(Settings.SnapshotsPerAck))
            {
                peer.AckSent();
                _writer.Reset();
                peer.WriteAck(_writer);
                // Rides with the next datagram rather than taking one of its own: it is not late by then.
                _session.Send(connection, SnapshotAckKind, _writer, NetDelivery.Piggyback);
            }
            else if (peer.AcksOwed > 0) peer.AckHeldSends++;
        }
    }

    void Settle(NetEntity entity)
    {
        if (!entity.IsAttached || !Sends(entity)) return;
        // A proxy that cannot be passed on yet is tested again at every send until it can.
        if (entity.State.CanRelay) UpdateScope(entity);
        else _unsettled.Add(entity);
    }

    /// <summary>Packs what one receiver of the entity is owed into its batch and snapshot.</summary>
    void PackFor(NetEntity entity, NetEntity.Receiver receiver, int latestWins)
    {
        var peer = receiver.Peer ??= PeerOf(receiver.Connection);
        int reliable = peer.SnapshotsFailed ? receiver.Pending : receiver.Pending & ~latestWins;
        int unreliable = receiver.Pending & ~reliable;
        if (reliable != 0) PackUpdate(peer.OpenBatch(Frame), entity, receiver, reliable, snapshot: false);
        if (unreliable != 0) peer.Record(entity, PackUpdate(peer.OpenSnapshot(Frame, Settings.SnapshotsPerAck), entity, receiver, unreliable, snapshot: true));
    }

    // A client sends its own entities; the server sends its own and passes the clients' on.
    bool Sends(NetEntity entity) => entity.IsOwner || _session.IsServer;

    void UpdateScope(NetEntity entity)
    {
        if (_session.IsServer && Audience(entity) is { } audience)
        {
            UpdateScopeAmong(entity, audience);
            return;
        }
        var connections = _session.Connections;
        for (int i = 0; i < connections.Count; i++)
        {
            var connection = connections[i];
            if (!connection.IsConnected) continue;
            bool wanted = connection != entity.Owner && (!_session.IsServer || InScope(entity, connection));
            int index = entity.FindReceiver(connection);
            if (wanted && index < 0)
            {
                if (SendCreate(entity, connection)) entity.Receivers.Add(new NetEntity.Receiver(connection));
            }
            else if (!wanted && index >= 0)
            {
                entity.Receivers.RemoveAt(index);
                SendDestroy(connection, entity.Id);
            }
        }
    }

    /// <summary>
    /// The scope pass over an entity's audience alone: a connection outside it is never in scope, so only the
    /// entity's receivers and the audience are looked at, not every connection of the server.
    /// </summary>
    void UpdateScopeAmong(NetEntity entity, IReadOnlyList<int> audience)
    {
        var receivers = entity.Receivers;
        for (int i = receivers.Count - 1; i >= 0; i--)
        {
            var connection = receivers[i].Connection;
            if (!connection.IsConnected || (Contains(audience, connection.Id) && InScope(entity, connection))) continue;
            receivers.RemoveAt(i);
            SendDestroy(connection, entity.Id);
        }
        for (int i = 0; i < audience.Count; i++)
        {
            if (_session.FindConnection(audience[i]) is not { IsConnected: true } connection || connection == entity.Owner) continue;
            if (entity.FindReceiver(connection) >= 0 || !InScope(entity, connection)) continue;
            if (SendCreate(entity, connection)) receivers.Add(new NetEntity.Receiver(connection));
        }
    }

    static bool Contains(IReadOnlyList<int> ids, int id)
    {
        for (int i = 0; i < ids.Count; i++)
            if (ids[i] == id) return true;
        return false;
    }

    static IReadOnlyList<int>? Audience(NetEntity entity)
    {
        if (entity.Audience is not { } audience) return null;
        try { return audience(); }
        catch (Exception e)
        {
            Log.Error($"The audience of {entity} could not be read: {e}");
            return null;
        }
    }

    static bool InScope(NetEntity entity, NetConnection connection)
    {
        if (entity.InScope is not { } inScope) return true;
        try { return inScope(connection); }
        catch (Exception e)
        {
            Log.Error($"The scope test of {entity} failed: {e}");
            return false;
        }
    }

    bool SendCreate(NetEntity entity, NetConnection connection)
    {
        _writer.Reset();
        WriteId(_writer, entity.Id);
        _writer.WriteUInt16(entity.TemplateId);
        _writer.WriteInt32(Frame);
        _writer.WriteFiniteVector3(entity.Body?.Position ?? entity.SpawnPosition);
        var rotation = entity.Body?.Rotation ?? entity.SpawnRotation;
        _writer.WriteFiniteFloat(rotation.X);
        _writer.WriteFiniteFloat(rotation.Y);
        _writer.WriteFiniteFloat(rotation.Z);
        _writer.WriteFiniteFloat(rotation.W);
        int all = entity.State.proxyMask;
        entity.State.Pack(new NetUpdateInfo(Frame, connection), _writer, ref all);
        if (!_session.Send(connection, CreateKind, _writer, NetDelivery.Reliable)) return false;
        PeerOf(connection);
        HoldingEntities();
        return true;
    }

    // A client holding entities is in a match: its clock sync runs at the in-match pace from now on.
    void HoldingEntities()
    {
        if (_session is NetClient client) client.HoldsEntities = true;
    }

    void SendDestroy(NetConnection connection, int id)
    {
        _writer.Reset();
        WriteId(_writer, id);
        _session.Send(connection, DestroyKind, _writer, NetDelivery.Reliable);
    }

    /// <summary>An update batch with no entities: tells a client the server's frame.</summary>
    void SendFrame(NetConnection connection)
    {
        _writer.Reset();
        _writer.WriteInt32(Frame);
        _writer.WriteBool(false);
        if (_session.Send(connection, UpdateKind, _writer, NetDelivery.Reliable)) PeerOf(connection, activate: false).LastSent = Frame;
    }

    void OnCreate(NetConnection connection, byte kind, BitReader reader)
    {
        var peer = PeerOf(connection);
        int remoteId = ReadId(reader);
        ushort templateId = reader.ReadUInt16();
        int frame = reader.ReadInt32();
        CheckFrame(frame, connection);
        var position = reader.ReadFiniteVector3();
        var rotation = ReadRotation(reader);
        if (_session.IsServer)
        {
            if (!_registry.ClientMayCreate(templateId)) throw new NetReadException($"a client may not create template {templateId}");
            if (peer.Creations > 0) throw new NetReadException("a client creates its own player only, once");
        }
        else if (peer.RemoteCount >= Settings.MaxProxies) throw new NetReadException($"over {Settings.MaxProxies} entities");
        if (peer.HasRemote(remoteId)) throw new NetReadException($"entity {remoteId} exists already");
        var factory = _registry.FindTemplate(templateId) ?? throw new NetReadException($"unknown template {templateId}");
        var entity = new NetEntity(this, _nextId++, templateId, factory.Create(), connection)
        {
            SpawnPosition = position,
            SpawnRotation = rotation,
        };
        entity.State.Bind(entity);
        entity.State.Read(new NetUpdateInfo(frame, connection), reader);
        reader.ExpectEnd();
        peer.AddRemote(remoteId, entity);
        peer.Creations++;
        Add(entity);
        HoldingEntities();
        try { CreateProxy?.Invoke(entity); }
        catch (Exception e) { Log.Error($"Making the object of {entity} failed: {e}"); }
    }

    void OnUpdate(NetConnection connection, byte kind, BitReader reader) => ReadUpdate(connection, reader, reader.ReadInt32(), snapshot: false);

    /// <summary>
    /// Reads an update batch or a snapshot; all of it counts or none. A snapshot naming an entity not known here
    /// is honest: it overtook the entity's creation (or trailed its removal) on a lossy path. It is dropped
    /// unread and unacknowledged, so its sender sends those values again; false then.
    /// </summary>
    bool ReadUpdate(NetConnection connection, BitReader reader, int frame, bool snapshot)
    {
        var peer = PeerOf(connection);
        CheckFrame(frame, connection);
        var info = new NetUpdateInfo(frame, connection, snapshot);
        _staged.Clear();
        try
        {
            while (reader.ReadBool())
            {
                int remoteId = snapshot ? ReadSnapshotId(reader) : ReadId(reader);
                if (!peer.FindRemote(remoteId, out var entity))
                {
                    if (!snapshot) throw new NetReadException($"an update of entity {remoteId}, which the sender does not own");
                    DropStaged();
                    SnapshotsOvertaken++;
                    return false;
                }
                if (_staged.Contains(entity.State)) throw new NetReadException($"entity {remoteId} twice in one update");
                _staged.Add(entity.State);
                entity.State.StageRead(info, reader);
            }
            reader.ExpectEnd();
        }
        catch
        {
            DropStaged();
            throw;
        }
        // The whole message was readable: only now does any of it count.
        foreach (var state in _staged) state.CommitStaged();
        _staged.Clear();
        return true;
    }

    void DropStaged()
    {
        foreach (var state in _staged) state.DropStaged();
        _staged.Clear();
    }

    /// <summary>Snapshots dropped because they named an entity not known here yet (or any more).</summary>
    public long SnapshotsOvertaken { get; private set; }

    void OnSnapshot(NetConnection connection, byte kind, BitReader reader)
    {
        var peer = PeerOf(connection);
        int number = peer.UnwrapReceived(reader.ReadUInt(NumberBits));
        // Older than one already taken: its values are stale, and unacknowledged it will be made good by a later one.
        ushort frame16 = reader.ReadUInt16();
        bool acks = reader.ReadBool();
        uint newest = acks ? reader.ReadUInt(NumberBits) : default;
        byte bits = acks ? reader.ReadByte() : default;
        // The ack stands apart from the snapshot's values: it counts though they are stale or overtook their
        // entity, but not when the message proves unreadable.
        // Older than one already taken: its values are stale, and unacknowledged it will be made good by a later one.
        bool stale = peer.HasReceived && number <= peer.NewestReceived;
        // A client that has not heard the server's frame has nothing to take the short frame near, and no entity
        // yet for the snapshot to name: it is dropped as one that overtook the creations.
        if (!stale && !_session.IsServer && !_frameKnown) SnapshotsOvertaken++;
        else if (!stale && ReadUpdate(connection, reader, Unwrap(frame16, Frame, 16), snapshot: true)) peer.TakeReceived(number);
        if (acks) peer.Acknowledge(newest, bits);
    }

    void OnSnapshotAck(NetConnection connection, byte kind, BitReader reader)
    {
        var peer = PeerOf(connection);
        uint newest = reader.ReadUInt(NumberBits);
        byte bits = reader.ReadByte();
        reader.ExpectEnd();
        peer.Acknowledge(newest, bits);
    }

    void OnDestroy(NetConnection connection, byte kind, BitReader reader)
    {
        var peer = PeerOf(connection);
        int remoteId = ReadId(reader);
        reader.ExpectEnd();
        if (!peer.RemoveRemote(remoteId, out var entity))
            throw new NetReadException($"a removal of entity {remoteId}, which the sender does not own");
        RemoveProxy(entity);
    }

    /// <summary>Server: a client's frame may lag, but not run ahead of the window. Client: the server's frame is followed.</summary>
    void CheckFrame(int frame, NetConnection connection)
    {
        if (_session.IsServer)
        {
            if (frame < 0 || frame > Frame + Settings.FrameWindow)
                throw new NetReadException($"frame {frame} is outside the window of frame {Frame}");
            return;
        }
        int estimate = frame + (int)Math.Round(connection.RoundTripTime / 2 / Settings.FrameSeconds);
        if (!_frameKnown)
        {
            Frame = _lastPack = estimate;
            _frameKnown = true;
        }
        // A late message only ever makes the estimate low: follow it forward at once, back only when far ahead.
        else if (estimate - Frame > Settings.FrameTolerance || Frame - estimate > Settings.FrameWindow / 2) _resync = estimate;
    }

    void RemoveProxy(NetEntity entity)
    {
        if (!entity.IsAttached) return;
        Remove(entity);
        try { DestroyProxy?.Invoke(entity); }
        catch (Exception e) { Log.Error($"Removing the object of {entity} failed: {e}"); }
    }

    void Drop(NetConnection connection)
    {
        foreach (var entity in _entities)
        {
            int index = entity.FindReceiver(connection);
            if (index >= 0) entity.Receivers.RemoveAt(index);
        }
        if (!_session.IsServer) _frameKnown = false;
        if (!_peers.Remove(connection, out var peer)) return;
        _active.Remove(peer);
        foreach (var entity in peer.RemoteEntities) RemoveProxy(entity);
    }

    void Add(NetEntity entity)
    {
        _entities.Add(entity);
        _snapshot = null;
        _steppersStale = true;
        _unsettled.Add(entity);
    }


    /// <summary>Takes an entity out of the step and tells every connection it was sent to.</summary>
    void Remove(NetEntity entity)
    {
        entity.IsAttached = false;
        _entities.Remove(entity);
        _snapshot = null;
        Unstep(entity);
        foreach (var receiver in entity.Receivers) SendDestroy(receiver.Connection, entity.Id);
        entity.Receivers.Clear();
    }

    NetEntity[] Snapshot() => _snapshot ??= [.. _entities];

    Peer PeerOf(NetConnection connection, bool activate = true)
    {
        // A match's few players are found by a look along the active ones, which every send walks anyway; a hub's
        // many by the table.
        var active = _active;
        if (active.Count <= FewPeers)
            for (int i = 0; i < active.Count; i++)
                if (active[i].Connection == connection) return active[i];
        if (!_peers.TryGetValue(connection, out var peer)) _peers[connection] = peer = new Peer(connection);
        if (activate && !peer.Active)
        {
            peer.Active = true;
            _active.Add(peer);
        }
        return peer;
    }

    /// <summary>The number whose low <paramref name="bits"/> bits are <paramref name="low"/> nearest <paramref name="near"/>.</summary>
    static int Unwrap(uint low, int near, int bits)
    {
        int span = 1 << bits;
        int ahead = (int)(low - (uint)near) & (span - 1);
        return near + (ahead >= span / 2 ? ahead - span : ahead);
    }

    static Quaternion ReadRotation(BitReader reader)
    {
        var q = new Quaternion(reader.ReadFiniteFloat(), reader.ReadFiniteFloat(), reader.ReadFiniteFloat(), reader.ReadFiniteFloat());
        float length = q.Length();
        return length > 1e-6f && float.IsFinite(length) ? Quaternion.Normalize(q) : Quaternion.Identity;
    }

    /// <summary>Writes an update of the groups in <paramref name="groups"/> for one receiver; what the state left
    /// unpacked stays pending. Returns the groups written. The same groups for another receiver in the same send
    /// are copied from the first packing, not packed again.</summary>
    int PackUpdate(BitWriter stream, NetEntity entity, NetEntity.Receiver receiver, int groups, bool snapshot)
    {
        int index = 0;
        while (index < _packedCount && (_packedUpdates[index].Groups != groups || _packedUpdates[index].Snapshot != snapshot)) index++;
        int left;
        if (index < _packedCount)
        {
            var update = _packedUpdates[index];
            stream.WriteBits(update.Stream, update.Start, update.Bits);
            left = update.Left;
        }
        else
        {
            int start = stream.BitLength;
            left = groups;
            stream.WriteBool(true);
            if (snapshot) WriteSnapshotId(stream, entity.Id);
            else WriteId(stream, entity.Id);
            entity.State.Pack(new NetUpdateInfo(Frame, receiver.Connection, snapshot), stream, ref left);
            // A rare fifth mask is packed for its receiver alone.
            if (_packedCount < _packedUpdates.Length)
                _packedUpdates[_packedCount++] = new PackedUpdate(groups, snapshot, left, stream, start, stream.BitLength - start);
        }
        receiver.Pending = receiver.Pending & ~groups | left;
        return groups & ~left;
    }

    /// <summary>An update packed in this send: the groups asked, whether in a snapshot's form, those the state left
    /// pending, and the batch holding its bits.</summary>
    readonly record struct PackedUpdate(int Groups, bool Snapshot, int Left, BitWriter Stream, int Start, int Bits);

    /// <summary>Ids under this go in snapshots in 4 bits: the few entities of a match that move all the time come
    /// first and have them.</summary>
    const int SmallSnapshotIds = 16;

    /// <summary>Ids in snapshots, which every send carries: a 0 bit and an id under 16 in 4 bits, or a 1 bit and
    /// the id less 16 as <see cref="WriteId"/> writes it.</summary>
    static void WriteSnapshotId(BitWriter writer, int id)
    {
        bool small = id < SmallSnapshotIds;
        writer.WriteBool(!small);
        if (small) writer.WriteUInt((uint)id, 4);
        else WriteId(writer, id - SmallSnapshotIds);
    }

    static int ReadSnapshotId(BitReader reader) => reader.ReadBool() ? ReadId(reader) + SmallSnapshotIds : (int)reader.ReadUInt(4);

    /// <summary>Ids as 7-bit groups, low first, the top bit of each byte telling whether another follows.</summary>
    static void WriteId(BitWriter writer, int id)
    {
        uint value = (uint)id;
        while (value >= 0x80)
        {
            writer.WriteByte((byte)(value | 0x80));
            value >>= 7;
        }
        writer.WriteByte((byte)value);
    }

    static int ReadId(BitReader reader)
    {
        int value = 0;
        for (int shift = 0; shift < 28; shift += 7)
        {
            byte b = reader.ReadByte();
            value |= (b & 0x7F) << shift;
            if (b < 0x80) return value;
        }
        throw new NetReadException("an entity id longer than four bytes");
    }

    /// <summary>
    /// What this side keeps per connection: the entities that came over it, by the sender's ids; the batches being
    /// packed for it; the snapshots sent to it and not yet acknowledged, with what each carried; and which of its
    /// snapshots arrived here.
    /// </summary>
    internal sealed class Peer
    {
        readonly SentRing _sent;
        int _nextNumber;
        int _oldestUnacked;
        int _expireFrom;

        public Peer(NetConnection connection)
        {
            Connection = connection;
            _sent = new SentRing(connection);
        }

        public NetConnection Connection { get; }
        public bool Active { get; set; }
        // A client sends its own player alone: the entity its updates named last is found without the table. The
        // table is reached only through the methods below, so that a removal forgets that entity too: a stale one
        // would take its sender's updates after the removal.
        readonly Dictionary<int, NetEntity> _remote = [];
        int _lastRemoteId;
        NetEntity? _lastRemote;

        public int RemoteCount => _remote.Count;
        public Dictionary<int, NetEntity>.ValueCollection RemoteEntities => _remote.Values;
        public bool HasRemote(int id) => _remote.ContainsKey(id);
        public void AddRemote(int id, NetEntity entity) => _remote.Add(id, entity);

        /// <summary>The entity that came over this connection under the sender's id <paramref name="id"/>, if any.</summary>
        public bool FindRemote(int id, [MaybeNullWhen(false)] out NetEntity entity)
        {
            if (_lastRemote is { } last && _lastRemoteId == id)
            {
                entity = last;
                return true;
            }
            if (!_remote.TryGetValue(id, out entity)) return false;
            _lastRemoteId = id;
            _lastRemote = entity;
            return true;
        }

        public bool RemoveRemote(int id, [MaybeNullWhen(false)] out NetEntity entity)
        {
            if (_lastRemoteId == id) _lastRemote = null;
            return _remote.Remove(id, out entity);
        }

        public int Creations { get; set; }
        public BitWriter Batch { get; } = new();
        public bool BatchOpen { get; set; }
        public int LastSent { get; set; }

        public BitWriter Snapshot { get; } = new();
        public bool SnapshotOpen { get; set; }
        public bool SnapshotWasSent { get; set; }

        /// <summary>A snapshot did not fit in a datagram: everything for this connection goes reliably.</summary>
        public bool SnapshotsFailed { get; set; }

        // Receiving: the newest snapshot number taken and the 32 before it (an ack names the first AckBits of them), the snapshots taken since the last ack,
        // and the sends the owed ack has waited.
        public bool HasReceived { get; private set; }
        public int NewestReceived { get; private set; }
        public uint ReceivedBits { get; private set; }
        public int AcksOwed { get; private set; }
        public int AckHeldSends { get; set; }

        /// <summary>The open snapshot carries the owed ack.</summary>
        public bool AckInSnapshot { get; set; }

        /// <summary>An ack waits for its snapshots, but never more sends than it would take them to come.</summary>
        public bool AckDue(int perAck) => AcksOwed > 0 && (AcksOwed >= perAck || AckHeldSends >= perAck - 1);

        public void AckSent()
        {
            AcksOwed = 0;
            AckHeldSends = 0;
        }

        public void WriteAck(BitWriter writer)
        {
            writer.WriteUInt((uint)NewestReceived & NumberMask, NumberBits);
            writer.WriteByte((byte)ReceivedBits);
        }

        public BitWriter OpenBatch(int frame)
        {
            if (BatchOpen) return Batch;
            Batch.Reset();
            Batch.WriteInt32(frame);
            BatchOpen = true;
            return Batch;
        }

        /// <summary>Opens this send's snapshot, with the ack if one is due: nothing is received before it goes.</summary>
        public BitWriter OpenSnapshot(int frame, int perAck)
        {
            if (SnapshotOpen) return Snapshot;
            int slot = _nextNumber % SnapshotRing;
            if (_sent.InFlight(slot)) _sent.Lose(slot); // the ring came round: whatever it held is taken as lost
            _sent.Begin(slot, _nextNumber);
            Snapshot.Reset();
            Snapshot.WriteUInt((uint)_nextNumber & NumberMask, NumberBits);
            Snapshot.WriteUInt16((ushort)frame);
            AckInSnapshot = AckDue(perAck);
            Snapshot.WriteBool(AckInSnapshot);
            if (AckInSnapshot) WriteAck(Snapshot);
            SnapshotOpen = true;
            return Snapshot;
        }

        public void Record(NetEntity entity, int groups)
        {
            if (groups != 0) _sent.Add(_nextNumber % SnapshotRing, entity, groups);
        }

        public void SnapshotSent(double now)
        {
            _sent.Sent(_nextNumber % SnapshotRing, now);
            _nextNumber++;
            SnapshotWasSent = true;
        }

        /// <summary>The open snapshot was not sent: its groups are pending again.</summary>
        public void ReleaseOpenSnapshot() => _sent.Lose(_nextNumber % SnapshotRing);

        public void Acknowledge(uint newestLow, byte bits)
        {
            int newest = Unwrap(newestLow, _nextNumber - 1, NumberBits);
            int oldestKept = Math.Max(0, _nextNumber - SnapshotRing);
            if (newest >= _nextNumber || newest < oldestKept) return; // never sent, or long forgotten
            Settle(newest);
            for (int i = 0; i < AckBits; i++)
                if ((bits & (1u << i)) != 0 && newest - 1 - i >= oldestKept) Settle(newest - 1 - i);
            // Anything sent before the newest acknowledged and still not acknowledged was lost (the channel keeps no order
            // worth waiting for): its groups go again.
            for (int n = Math.Max(_oldestUnacked, oldestKept); n < newest; n++)
            {
                if (_sent.Holds(n % SnapshotRing, n)) _sent.Lose(n % SnapshotRing);
            }
            _oldestUnacked = Math.Max(_oldestUnacked, newest + 1);
        }

        /// <summary>Snapshots unacknowledged for too long count as lost. They were sent in order, so the look starts
        /// at the oldest still in flight and stops at the first one young enough.</summary>
        public void ExpireSnapshots(double now)
        {
            int n = Math.Max(_expireFrom, _nextNumber - SnapshotRing);
            for (; n < _nextNumber; n++)
            {
                int slot = n % SnapshotRing;
                if (!_sent.Holds(slot, n)) continue;
                if (now - _sent.SentAt(slot) <= SnapshotTimeout) break;
                _sent.Lose(slot);
            }
            _expireFrom = n;
        }

        void Settle(int number)
        {
            int slot = number % SnapshotRing;
            if (_sent.Holds(slot, number)) _sent.Clear(slot);
        }

        public int UnwrapReceived(uint numberLow) => Unwrap(numberLow, HasReceived ? NewestReceived : 0, NumberBits);

        public void TakeReceived(int number)
        {
            if (!HasReceived)
            {
                HasReceived = true;
                ReceivedBits = 0;
            }
            else
            {
                int shift = number - NewestReceived;
                ReceivedBits = shift >= 32 ? 0 : (ReceivedBits << shift) | (1u << (shift - 1));
            }
            NewestReceived = number;
            AcksOwed++;
        }

    }

    /// <summary>
    /// The snapshots sent to one connection and not yet settled, by slot (number modulo the ring): each one's number,
    /// when it went, and the groups of each entity it carried. Dense, in a few arrays, so that a send, an ack or an
    /// expiry touches one slot's lines rather than an object and a list of its own.
    /// </summary>
    sealed class SentRing(NetConnection connection)
    {
        // Room in the ring for a snapshot of every entity of a match; a larger one keeps the rest in a list of its slot.
        const int PerSlot = 8;

        readonly Slot[] _slots = new Slot[SnapshotRing];
        readonly (NetEntity Entity, int Groups)[] _carried = new (NetEntity, int)[SnapshotRing * PerSlot];
        readonly List<(NetEntity Entity, int Groups)>?[] _more = new List<(NetEntity, int)>?[SnapshotRing];

        struct Slot
        {
            public int Number;
            public bool InFlight;
            public int Count;
            public double SentAt;
        }

        public bool InFlight(int slot) => _slots[slot].InFlight;

        /// <summary>The slot holds snapshot <paramref name="number"/>, still in flight.</summary>
        public bool Holds(int slot, int number) => _slots[slot] is { InFlight: true } s && s.Number == number;

        public double SentAt(int slot) => _slots[slot].SentAt;

        public void Sent(int slot, double now) => _slots[slot].SentAt = now;

        public void Begin(int slot, int number)
        {
            Clear(slot);
            ref var s = ref _slots[slot];
            s.Number = number;
            s.InFlight = true;
        }

        public void Add(int slot, NetEntity entity, int groups)
        {
            ref var s = ref _slots[slot];
            if (s.Count < PerSlot) _carried[slot * PerSlot + s.Count] = (entity, groups);
            else (_more[slot] ??= []).Add((entity, groups));
            s.Count++;
        }

        /// <summary>Marks what the slot carried pending again for its connection, where the entity still goes there.</summary>
        public void Lose(int slot)
        {
            int count = _slots[slot].Count;
            for (int i = 0; i < count; i++)
            {
                var (entity, groups) = i < PerSlot ? _carried[slot * PerSlot + i] : _more[slot]![i - PerSlot];
                int index = entity.IsAttached ? entity.FindReceiver(connection) : -1;
                if (index < 0) continue;
                entity.Receivers[index].Pending |= groups;
                entity.Owe(groups);
            }
            Clear(slot);
        }

        /// <summary>Settles the slot; the entities it carried are let go.</summary>
        public void Clear(int slot)
        {
            ref var s = ref _slots[slot];
            // A slot is begun right after it was settled, empty: nothing to clear then.
            if (s.Count > 0) _carried.AsSpan(slot * PerSlot, Math.Min(s.Count, PerSlot)).Clear();
            if (s.Count > PerSlot) _more[slot]!.Clear();
            s.Count = 0;
            s.InFlight = false;
        }
    }
}
