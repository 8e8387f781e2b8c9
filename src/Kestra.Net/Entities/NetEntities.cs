using System.Numerics;
using Kestra.Engine;

namespace Kestra.Net;

/// <summary>
/// The entities of one session. Every peer counts simulation frames, one per <see cref="Tick"/>; a client
/// follows the server's count. Every <see cref="NetEntitySettings.SendRate"/> frames each entity this peer
/// sends (its own, and on the server the clients' players it passes on) goes to every connection that has it in
/// scope, with the groups that connection has not had yet. Creations, updates and removals travel on the
/// reliable ordered channel, so a lost datagram is sent again and no change is lost or overtaken; each
/// receiver's pending groups are therefore cleared as soon as they are packed.
/// </summary>
public sealed class NetEntities
{
    /// <summary>An entity comes into scope: its id, template, frame, placement and whole state.</summary>
    public const byte CreateKind = NetSession.FirstUserKind + 1;

    /// <summary>The frame, then for each entity a 1 bit, its id and its update; a 0 bit ends the list.</summary>
    public const byte UpdateKind = NetSession.FirstUserKind + 2;

    /// <summary>An entity leaves scope or is removed: its id.</summary>
    public const byte DestroyKind = NetSession.FirstUserKind + 3;

    readonly NetSession _session;
    readonly NetStateRegistry _registry;
    readonly List<NetEntity> _entities = [];
    readonly Dictionary<NetConnection, Peer> _peers = [];
    readonly BitWriter _writer = new();
    readonly List<NetState> _staged = [];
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
        switch (session)
        {
            case NetServer server:
                server.ClientConnected += SendFrame;
                server.ClientDisconnected += (c, _) => Drop(c);
                break;
            case NetClient client:
                client.Disconnected += (c, _) => Drop(c);
                break;
        }
    }

    public NetEntitySettings Settings { get; }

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
        foreach (var entity in Snapshot())
        {
            if (!entity.IsAttached) continue;
            try
            {
                entity.State.BeforeStep();
                if (entity.IsOwner) entity.SimulateOwner?.Invoke();
                entity.State.AfterStep();
            }
            catch (Exception e)
            {
                Log.Error($"The step of {entity} failed: {e}");
            }
        }
    }

    void PackAll()
    {
        _lastPack = Frame;
        if (!_session.IsServer && !_frameKnown) return;
        var entities = Snapshot();
        foreach (var entity in entities)
            if (entity.IsAttached && Sends(entity) && entity.State.CanRelay) UpdateScope(entity);
        foreach (var entity in entities)
        {
            if (!entity.IsAttached || !Sends(entity)) continue;
            foreach (var receiver in entity.Receivers)
            {
                if (receiver.Pending == 0) continue;
                var batch = PeerOf(receiver.Connection).OpenBatch(Frame);
                batch.WriteBool(true);
                WriteId(batch, entity.Id);
                int pending = receiver.Pending;
                entity.State.Pack(new NetUpdateInfo(Frame, receiver.Connection), batch, ref pending);
                receiver.Pending = pending;
            }
        }
        foreach (var (connection, peer) in _peers)
        {
            if (peer.BatchOpen)
            {
                peer.Batch.WriteBool(false);
                peer.BatchOpen = false;
                if (_session.Send(connection, UpdateKind, peer.Batch, NetDelivery.Reliable)) peer.LastSent = Frame;
            }
            else if (_session.IsServer && Frame - peer.LastSent >= Settings.FrameSyncInterval) SendFrame(connection);
        }
    }

    // A client sends its own entities; the server sends its own and passes the clients' on.
    bool Sends(NetEntity entity) => entity.IsOwner || _session.IsServer;

    void UpdateScope(NetEntity entity)
    {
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
        return _session.Send(connection, CreateKind, _writer, NetDelivery.Reliable);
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
        if (_session.Send(connection, UpdateKind, _writer, NetDelivery.Reliable)) PeerOf(connection).LastSent = Frame;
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
        else if (peer.Remote.Count >= Settings.MaxProxies) throw new NetReadException($"over {Settings.MaxProxies} entities");
        if (peer.Remote.ContainsKey(remoteId)) throw new NetReadException($"entity {remoteId} exists already");
        var factory = _registry.FindTemplate(templateId) ?? throw new NetReadException($"unknown template {templateId}");
        var entity = new NetEntity(this, _nextId++, templateId, factory.Create(), connection)
        {
            SpawnPosition = position,
            SpawnRotation = rotation,
        };
        entity.State.Bind(entity);
        entity.State.Read(new NetUpdateInfo(frame, connection), reader);
        reader.ExpectEnd();
        peer.Remote.Add(remoteId, entity);
        peer.Creations++;
        Add(entity);
        try { CreateProxy?.Invoke(entity); }
        catch (Exception e) { Log.Error($"Making the object of {entity} failed: {e}"); }
    }

    void OnUpdate(NetConnection connection, byte kind, BitReader reader)
    {
        var peer = PeerOf(connection);
        int frame = reader.ReadInt32();
        CheckFrame(frame, connection);
        var info = new NetUpdateInfo(frame, connection);
        _staged.Clear();
        try
        {
            while (reader.ReadBool())
            {
                int remoteId = ReadId(reader);
                if (!peer.Remote.TryGetValue(remoteId, out var entity))
                    throw new NetReadException($"an update of entity {remoteId}, which the sender does not own");
                if (_staged.Contains(entity.State)) throw new NetReadException($"entity {remoteId} twice in one update");
                _staged.Add(entity.State);
                entity.State.StageRead(info, reader);
            }
            reader.ExpectEnd();
        }
        catch
        {
            foreach (var state in _staged) state.DropStaged();
            _staged.Clear();
            throw;
        }
        // The whole message was readable: only now does any of it count.
        foreach (var state in _staged) state.CommitStaged();
        _staged.Clear();
    }

    void OnDestroy(NetConnection connection, byte kind, BitReader reader)
    {
        var peer = PeerOf(connection);
        int remoteId = ReadId(reader);
        reader.ExpectEnd();
        if (!peer.Remote.Remove(remoteId, out var entity))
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
        foreach (var entity in peer.Remote.Values) RemoveProxy(entity);
    }

    void Add(NetEntity entity)
    {
        _entities.Add(entity);
        _snapshot = null;
    }

    /// <summary>Takes an entity out of the step and tells every connection it was sent to.</summary>
    void Remove(NetEntity entity)
    {
        entity.IsAttached = false;
        _entities.Remove(entity);
        _snapshot = null;
        foreach (var receiver in entity.Receivers) SendDestroy(receiver.Connection, entity.Id);
        entity.Receivers.Clear();
    }

    NetEntity[] Snapshot() => _snapshot ??= [.. _entities];

    Peer PeerOf(NetConnection connection)
    {
        if (!_peers.TryGetValue(connection, out var peer)) _peers[connection] = peer = new Peer();
        return peer;
    }

    static Quaternion ReadRotation(BitReader reader)
    {
        var q = new Quaternion(reader.ReadFiniteFloat(), reader.ReadFiniteFloat(), reader.ReadFiniteFloat(), reader.ReadFiniteFloat());
        float length = q.Length();
        return length > 1e-6f && float.IsFinite(length) ? Quaternion.Normalize(q) : Quaternion.Identity;
    }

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

    /// <summary>What this side keeps per connection: the entities that came over it, by the sender's ids.</summary>
    sealed class Peer
    {
        public Dictionary<int, NetEntity> Remote { get; } = [];
        public int Creations { get; set; }
        public BitWriter Batch { get; } = new();
        public bool BatchOpen { get; set; }
        public int LastSent { get; set; }

        public BitWriter OpenBatch(int frame)
        {
            if (BatchOpen) return Batch;
            Batch.Reset();
            Batch.WriteInt32(frame);
            BatchOpen = true;
            return Batch;
        }
    }
}
