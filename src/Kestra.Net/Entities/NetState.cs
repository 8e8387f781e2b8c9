using System.Collections.Concurrent;
using System.Reflection;
using Kestra.Engine;

namespace Kestra.Net;

/// <summary>
/// The base of every replicated state: a fixed set of properties in groups, one dirty bit per group (1, 2, 4 ...,
/// also the order they are packed in). The owner writes the properties; every other peer that has the entity
/// receives them. An update is, for each group the receiver may get, one flag bit followed by the group's values
/// when the flag is 1.
/// </summary>
public abstract class NetState
{
    /// <summary>The entity that carries the state; null until bound.</summary>
    public INetStateHost? Host { get; private set; }

    /// <summary>The groups a proxy receives.</summary>
    public abstract int proxyMask { get; }

    /// <summary>The groups a controller would receive; no peer is ever given control.</summary>
    public abstract int controllerMask { get; }

    /// <summary>
    /// The groups where only the latest value matters (a position, a gauge): they travel in unreliable snapshots,
    /// so that one lost datagram never holds them up, and a snapshot that goes unacknowledged has its groups sent
    /// again with the values of the time. Every other group (names, one-shot triggers) travels reliably and in
    /// order. None by default.
    /// </summary>
    public virtual int LatestWinsMask => 0;

    public void Bind(INetStateHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (Host is not null) throw new InvalidOperationException("The state is bound already");
        Host = host;
    }

    /// <summary>Writes the groups pending in <paramref name="mask"/> and clears their bits from it.</summary>
    public abstract bool Pack(NetUpdateInfo info, BitWriter stream, ref int mask);

    /// <summary>Reads one update; a value that cannot be accepted throws <see cref="NetReadException"/> and
    /// leaves the state as it was.</summary>
    public abstract void Read(NetUpdateInfo info, BitReader stream);

    /// <summary>Reads an update of a message that may still be refused as a whole: it is kept only at
    /// <see cref="CommitStaged"/>. A state that needs no such care reads at once.</summary>
    protected internal virtual void StageRead(NetUpdateInfo info, BitReader stream) => Read(info, stream);

    /// <summary>The message of the staged update was accepted.</summary>
    protected internal virtual void CommitStaged() { }

    /// <summary>The message of the staged update was refused; harmless when nothing is staged.</summary>
    protected internal virtual void DropStaged() { }

    /// <summary>Before each simulation step.</summary>
    public virtual void BeforeStep() { }

    /// <summary>Whether a server may pass this proxy on to others: not before it holds what its owner sent.</summary>
    protected internal virtual bool CanRelay => true;

    /// <summary>After each simulation step.</summary>
    public virtual void AfterStep() { }

    /// <summary>
    /// Which of <see cref="BeforeStep"/> and <see cref="AfterStep"/> may do anything on the owner: those the state's
    /// type overrides (the buffered state's own step applies frames on a proxy only). Its owner's entity steps
    /// without the others (the owner's simulation still runs), so a server of many matches calls no empty steps.
    /// </summary>
    internal NetStepKinds OwnerStepKinds => OwnerSteps.GetOrAdd(GetType(), static type =>
        (OverridesStep(type, nameof(BeforeStep)) ? NetStepKinds.Before : 0) | (OverridesStep(type, nameof(AfterStep)) ? NetStepKinds.After : 0));

    /// <summary>
    /// Whether the owner's after step only takes what the next send packs (a snapshot of its body, marked when it
    /// differs from the last one taken), so that a step no send follows may leave it out: the send packs the very
    /// values of the step before it, and a body that moved and came back between two sends owes nothing. A server's
    /// owner then takes it at its first step and at the step before each send alone; a client's, whose next send a
    /// frame resync may bring forward, at every step.
    /// </summary>
    protected internal virtual bool OwnerAfterStepOnlyForSend => false;

    /// <summary>Whether the owner's step calls either of the state's steps.</summary>
    internal bool StepsAsOwner => OwnerStepKinds != 0;

    static readonly ConcurrentDictionary<Type, NetStepKinds> OwnerSteps = new();

    static bool OverridesStep(Type type, string name)
    {
        var declaring = type.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)!.DeclaringType!;
        return declaring != typeof(NetState) && !(declaring.IsGenericType && declaring.GetGenericTypeDefinition() == typeof(BufferedNetState<>));
    }

    /// <summary>The entity was moved at once: the transform stops interpolating.</summary>
    public virtual void Teleported() { }

    /// <summary>A part of the state (its transform or animator sync) changed the groups given.</summary>
    public void PropertyChanged(int groupBits) => Host?.MarkDirty(groupBits);

    protected bool IsOwner => Host is { IsOwner: true };

    /// <summary>A peer that holds a copy: applies received frames.</summary>
    protected bool IsProxy => Host is { IsOwner: false };

    protected int CurrentFrame => Host?.Frame ?? 0;

    /// <summary>Throws unless this peer owns the entity.</summary>
    protected void CheckWrite(string stateInterface, string property)
    {
        if (!IsOwner) throw new NetStateWriteException(stateInterface, property);
    }

    /// <summary>Stores a written property: checks the right to write it, and when the value differs marks its group.
    /// True when it changed.</summary>
    protected bool SetProperty<T>(ref T field, T value, int groupBit, string stateInterface, string property)
    {
        CheckWrite(stateInterface, property);
        if (EqualityComparer<T>.Default.Equals(field, value)) return false;
        field = value;
        PropertyChanged(groupBit);
        return true;
    }

    /// <summary>Stores a written property as <see cref="SetProperty{T}(ref T, T, int, string, string)"/> does, and runs
    /// <paramref name="changed"/> when the value changed.</summary>
    protected bool SetProperty<T>(ref T field, T value, int groupBit, string stateInterface, string property, Action? changed, string changedName)
    {
        if (!SetProperty(ref field, value, groupBit, stateInterface, property)) return false;
        Notify(changed, changedName);
        return true;
    }

    /// <summary>
    /// Stores a written property that travels as one byte (<paramref name="toByte"/>): the field keeps the exact
    /// value for the owner, and the group is marked only when the byte on the wire changes, so a gauge creeping
    /// within one step sends nothing. True when the byte changed.
    /// </summary>
    protected bool SetByteProperty(ref float field, float value, Func<float, byte> toByte, int groupBit, string stateInterface, string property)
    {
        CheckWrite(stateInterface, property);
        bool changed = toByte(field) != toByte(value);
        field = value;
        if (changed) PropertyChanged(groupBit);
        return changed;
    }

    /// <summary>Writes a group's flag; true (and the bit cleared) when its values are to follow.</summary>
    protected static bool PackGroup(BitWriter stream, ref int mask, int bit)
    {
        bool pending = (mask & bit) != 0;
        stream.WriteBool(pending);
        if (pending) mask &= ~bit;
        return pending;
    }

    /// <summary>Runs a change callback; its failure is logged and goes no further. False when it threw.</summary>
    protected static bool Notify(Action? callback, string name)
    {
        if (callback is null) return true;
        try
        {
            callback();
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"The {name} callback failed: {e}");
            return false;
        }
    }
}

/// <summary>The steps of a state an entity's step calls.</summary>
[Flags]
internal enum NetStepKinds
{
    None = 0,
    Before = 1,
    After = 2,
    /// <summary>The after step, at the entity's first step and at the step before each send alone (see <see cref="NetState.OwnerAfterStepOnlyForSend"/>).</summary>
    AfterBeforeSend = 4,
}
