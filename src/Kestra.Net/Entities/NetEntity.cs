using System.Numerics;

namespace Kestra.Net;

/// <summary>
/// One networked object on this peer: owned here (attached here, its state written here and sent to every
/// connection that has it in scope) or a proxy of an entity another peer owns. The server is a proxy of each
/// client's player and passes it on to the client's partner.
/// </summary>
public sealed class NetEntity : INetStateHost
{
    readonly NetEntities _runtime;

    internal NetEntity(NetEntities runtime, int id, ushort templateId, NetState state, NetConnection? owner)
    {
        _runtime = runtime;
        Id = id;
        TemplateId = templateId;
        Owner = owner;
        State = state;
    }

    /// <summary>This peer's number for the entity; other peers number it their own way.</summary>
    public int Id { get; }

    public ushort TemplateId { get; }

    public NetState State
    {
        get => _state;
        internal set
        {
            _state = value;
            StateSteps = IsOwner ? value.OwnerStepKinds : NetStepKinds.Before | NetStepKinds.After;
            _runtime.StepsChanged();
        }
    }

    NetState _state = null!;

    /// <summary>Which of the state's steps the runtime's step calls: a proxy's both, an owner's those its state's
    /// type has (see <see cref="NetState.OwnerStepKinds"/>).</summary>
    internal NetStepKinds StateSteps { get; private set; }

    /// <summary>The groups some receiver may still be owed: every group any receiver has pending is in it, so when it
    /// is 0 no receiver is owed anything and a send need not look at them.</summary>
    internal int PendingAny { get; private set; }

    /// <summary>The runtime's queues (<see cref="EntityQueue"/>) the entity waits in, one bit each.</summary>
    internal int Queued { get; set; }

    /// <summary>Some receiver is owed <paramref name="groups"/>: the next send looks at this entity.</summary>
    internal void Owe(int groups)
    {
        if (groups == 0) return;
        PendingAny |= groups;
        _runtime.Owes(this);
    }

    /// <summary>A send packed the entity: <paramref name="owed"/> are the groups its receivers are still owed.</summary>
    internal void Packed(int owed)
    {
        PendingAny = 0;
        Owe(owed);
    }

    /// <summary>The connection to the peer the entity came from; null when this peer owns it.</summary>
    public NetConnection? Owner { get; }

    public bool IsOwner => Owner is null;

    /// <summary>False once detached here; a proxy detached here stays known (and quiet) until its owner removes it.</summary>
    public bool IsAttached { get; internal set; } = true;

    /// <summary>Where the owner's object stood when this proxy was made.</summary>
    public Vector3 SpawnPosition { get; internal set; }

    public Quaternion SpawnRotation { get; internal set; } = Quaternion.Identity;

    public INetTransform? Body
    {
        get => _body;
        set
        {
            if (value == _body) return;
            _body = value;
            // The step's list keeps the body's transform at hand.
            _runtime.StepsChanged();
        }
    }

    INetTransform? _body;

    public INetAnimator? Animator { get; set; }

    /// <summary>Server: whether the entity is sent to a connection; none sends it to every connection.</summary>
    public Func<NetConnection, bool>? InScope { get; set; }

    /// <summary>
    /// Server: the ids of the only connections that may have the entity in scope (a match's players), read at
    /// every scope pass; <see cref="InScope"/> still decides for each of them. Without it (or when it gives none)
    /// every connection is tested, which costs entities times connections on a server of many matches.
    /// </summary>
    public Func<IReadOnlyList<int>?>? Audience { get; set; }

    /// <summary>Run on the owner in every simulation step, between the state's before and after steps.</summary>
    public Action? SimulateOwner
    {
        get => _simulateOwner;
        set
        {
            _simulateOwner = value;
            _runtime.StepsChanged();
        }
    }

    Action? _simulateOwner;

    /// <summary>A slot for the game (the object the entity stands for).</summary>
    public object? UserData { get; set; }

    public int Frame => _runtime.Frame;

    public int SendRate => _runtime.SendRate;

    internal List<Receiver> Receivers { get; } = [];

    public void MarkDirty(int groupBits)
    {
        int bits = groupBits & State.proxyMask;
        if (bits == 0 || Receivers.Count == 0) return;
        foreach (var receiver in Receivers) receiver.Pending |= bits;
        Owe(bits);
    }

    /// <summary>
    /// Server: what <see cref="InScope"/> or <see cref="Audience"/> answer has changed; the scope is tested again at
    /// the next send (else only every <see cref="NetEntitySettings.ScopeRecheckFrames"/> frames).
    /// </summary>
    public void ScopeChanged() => _runtime.Unsettle(this);

    /// <summary>Stops replicating the entity from this peer; see <see cref="NetEntities.Detach"/>.</summary>
    public void Detach() => _runtime.Detach(this);

    internal int FindReceiver(NetConnection connection)
    {
        for (int i = 0; i < Receivers.Count; i++)
            if (Receivers[i].Connection == connection) return i;
        return -1;
    }

    public override string ToString() => $"entity {Id} (template {TemplateId}{(IsOwner ? ", owned" : "")})";

    /// <summary>A connection the entity is sent to, with the groups not yet sent to it.</summary>
    internal sealed class Receiver(NetConnection connection)
    {
        public NetConnection Connection { get; } = connection;
        public int Pending { get; set; }

        /// <summary>The runtime's record of the connection, found once.</summary>
        internal NetEntities.Peer? Peer { get; set; }
    }
}
