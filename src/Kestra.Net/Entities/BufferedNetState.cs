namespace Kestra.Net;

/// <summary>
/// A state whose received updates wait as frames until the entity reaches their frame. A proxy applies every
/// due frame before a simulation step, oldest first, marking the groups it carried dirty so that a relaying peer
/// passes them on. The receive frame keeps the last received values of groups an update does not carry.
/// </summary>
public abstract class BufferedNetState<TFrame> : NetState where TFrame : NetStateFrame<TFrame>, new()
{
    /// <summary>Frames kept waiting at most; a further update has the oldest applied at once, so nothing is lost.</summary>
    public const int MaxBufferedFrames = 32;

    readonly TFrame _received = new();
    readonly Queue<TFrame> _buffer = new();
    readonly Stack<TFrame> _free = new();
    TFrame? _staged;
    bool _applied;
    int _receivedGroups;

    public int BufferedFrames => _buffer.Count;

    /// <summary>A proxy whose first frame still waits holds no values yet: passed on now, others would get empty ones.</summary>
    protected internal sealed override bool CanRelay => !IsProxy || _applied;

    public sealed override void Read(NetUpdateInfo info, BitReader stream)
    {
        StageRead(info, stream);
        CommitStaged();
    }

    protected internal sealed override void StageRead(NetUpdateInfo info, BitReader stream)
    {
        DropStaged();
        var frame = _free.Count > 0 ? _free.Pop() : new TFrame();
        frame.CopyFrom(_received);
        frame.Number = info.Frame;
        frame.Bits = 0;
        try
        {
            ReadGroups(info, stream, frame);
            // What a peer says of its own entity is taken only within the owner's rules; the message goes whole.
            if (IsProxy && Refuse(frame, _received, _receivedGroups) is { } fault) throw new NetReadException(fault);
        }
        catch
        {
            _free.Push(frame);
            ReadFailed();
            throw;
        }
        _staged = frame;
    }

    protected internal sealed override void CommitStaged()
    {
        if (_staged is not { } frame) return;
        _staged = null;
        _received.CopyFrom(frame);
        _receivedGroups |= frame.Bits;
        if (_buffer.Count >= MaxBufferedFrames) ApplyNext();
        _buffer.Enqueue(frame);
        ReadCommitted();
    }

    protected internal sealed override void DropStaged()
    {
        if (_staged is not { } frame) return;
        _staged = null;
        _free.Push(frame);
        ReadFailed();
    }

    // Only a proxy has frames to apply: an owner's entity leaves this step out (see NetState.OwnerStepKinds).
    public override void BeforeStep()
    {
        if (IsProxy)
        {
            while (_buffer.TryPeek(out var next) && next.Number <= CurrentFrame) ApplyNext();
            AfterFramesApplied();
            StepProxy();
        }
    }

    /// <summary>
    /// Whether a proxy refuses a received update: null to take it, else why not. <paramref name="frame"/> holds the
    /// update over the last taken values (<paramref name="previous"/>); <paramref name="receivedGroups"/> are the
    /// groups any update taken so far carried. Everything is taken by default.
    /// </summary>
    protected virtual string? Refuse(TFrame frame, TFrame previous, int receivedGroups) => null;

    /// <summary>Reads the groups into <paramref name="frame"/>, setting the bit of each group that came.</summary>
    protected abstract void ReadGroups(NetUpdateInfo info, BitReader stream, TFrame frame);

    /// <summary>
    /// Reads a group's presence flag and marks the group in the frame when it is there. Marking before the value is
    /// read is safe: a read that fails drops the whole staged frame.
    /// </summary>
    protected static bool ReadGroup(BitReader stream, TFrame frame, int bit)
    {
        if (!stream.ReadBool()) return false;
        frame.Bits |= bit;
        return true;
    }

    /// <summary>Copies a due frame over the current values and runs the change callbacks.</summary>
    protected abstract void Apply(TFrame frame);

    /// <summary>A read went through: the parts keep what they read.</summary>
    protected virtual void ReadCommitted() { }

    /// <summary>A read failed: the parts drop what they read.</summary>
    protected virtual void ReadFailed() { }

    /// <summary>On a proxy, after the due frames were applied.</summary>
    protected virtual void AfterFramesApplied() { }

    /// <summary>On a proxy, last in its before step: the state's parts move on. Proxy work belongs here rather than
    /// in an override of <see cref="BeforeStep"/>, which would have the owner's step call it too.</summary>
    protected virtual void StepProxy() { }

    /// <summary>The oldest frame still waiting, if any.</summary>
    protected TFrame? NextBuffered => _buffer.TryPeek(out var next) ? next : null;

    void ApplyNext()
    {
        var frame = _buffer.Dequeue();
        _applied = true;
        PropertyChanged(frame.Bits);
        Apply(frame);
        _free.Push(frame);
    }
}
