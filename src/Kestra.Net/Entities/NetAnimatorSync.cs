using Kestra.Engine;

namespace Kestra.Net;

/// <summary>
/// The animator group of a state: the values of the float, integer and bool parameters, and for each trigger a
/// 64-bit history (bit 0 the history frame, bit k the frame k before it), so that triggers fired between two sends
/// are replayed on the other peers at the frame they were fired. The parameters are a table in the animator's
/// order; values travel in that order, then each trigger's history as its low n bits, n being the send rate.
/// </summary>
public abstract class NetAnimatorSync
{
    /// <summary>Received frames kept waiting at most; a further one has the oldest applied at once.</summary>
    public const int MaxBufferedFrames = 96;

    readonly NetState _state;
    readonly int _bit;
    readonly NetAnimatorParameter[] _parameters;
    readonly NetAnimatorParameterKind[] _kinds;
    readonly float[] _floats;
    readonly int[] _ints;
    readonly ulong[] _histories;
    // Some history has a bit set: while none has, moving them on to a later frame changes nothing, and the step
    // leaves the array alone (triggers are rare; every step of every animated entity moves the histories on).
    bool _anyHistory;
    readonly bool[] _unplayed;
    readonly float[] _readFloats;
    readonly int[] _readInts;
    readonly ulong[] _readHistories;
    readonly Queue<Frame> _buffer = new();
    readonly Stack<Frame> _free = new();
    bool _readPending;
    int _readFrame;
    int _readWidth;

    // What the animator was last driven with: while it is the same animator and its parameters stand as this left
    // them (its version unchanged), a step writes only the values changed here since and the triggers fired.
    readonly bool[] _pending;
    bool _anyPending;
    INetAnimator? _driven;
    int _drivenVersion;

    protected NetAnimatorSync(NetState state, int groupBit, NetAnimatorParameter[] parameters)
    {
        _state = state;
        _bit = groupBit;
        _parameters = parameters;
        int n = parameters.Length;
        _floats = new float[n];
        _ints = new int[n];
        _histories = new ulong[n];
        _unplayed = new bool[n];
        _pending = new bool[n];
        _kinds = new NetAnimatorParameterKind[n];
        _readFloats = new float[n];
        _readInts = new int[n];
        _readHistories = new ulong[n];
        for (int i = 0; i < n; i++)
        {
            _kinds[i] = parameters[i].Kind;
            _floats[i] = parameters[i].Default;
            _ints[i] = parameters[i].Kind == NetAnimatorParameterKind.Bool ? (parameters[i].Default != 0 ? 1 : 0) : (int)parameters[i].Default;
        }
    }

    /// <summary>The frame that bit 0 of every history stands for.</summary>
    public int HistoryFrame { get; private set; }

    public int BufferedFrames => _buffer.Count;

    /// <summary>The history of the trigger at <paramref name="index"/> in the table, as it stands.</summary>
    public ulong TriggerHistory(int index) => _histories[index];

    /// <summary>Where <paramref name="parameter"/> sits in the table, or -1.</summary>
    protected static int IndexOf(NetAnimatorParameter[] parameters, AnimatorParameterName parameter) =>
        Array.FindIndex(parameters, p => p.Parameter == parameter);

    /// <summary>Fires a trigger of the table; false when the table has no such trigger.</summary>
    public bool Fire(AnimatorTrigger trigger)
    {
        int i = Find(trigger);
        if (i >= 0) Fire(i);
        return i >= 0;
    }

    /// <summary>Sets an integer of the table; false when the table has no such integer.</summary>
    public bool Set(AnimatorInt parameter, int value)
    {
        int i = Find(parameter);
        if (i >= 0) SetInteger(i, value);
        return i >= 0;
    }

    int Find(AnimatorParameterName parameter)
    {
        // A dozen entries at most: a scan by reference, nothing hashed.
        for (int i = 0; i < _parameters.Length; i++) if (_parameters[i].Parameter == parameter) return i;
        return -1;
    }

    protected float GetFloat(int index) => _floats[index];
    protected int GetInteger(int index) => _ints[index];
    protected bool GetBool(int index) => _ints[index] != 0;

    protected void SetFloat(int index, float value)
    {
        float old = _floats[index];
        if (MathF.Abs(value - old) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(old), MathF.Abs(value)), 8 * float.Epsilon)) return;
        _floats[index] = value;
        Pending(index);
        _state.PropertyChanged(_bit);
    }

    protected void SetInteger(int index, int value)
    {
        if (_ints[index] == value) return;
        _ints[index] = value;
        Pending(index);
        _state.PropertyChanged(_bit);
    }

    void Pending(int index)
    {
        _pending[index] = true;
        _anyPending = true;
    }

    protected void SetBool(int index, bool value) => SetInteger(index, value ? 1 : 0);

    /// <summary>Fires a trigger at the current frame; twice in one frame counts once.</summary>
    protected void Fire(int index)
    {
        Align(CurrentFrame);
        _histories[index] |= 1;
        _anyHistory = true;
        _unplayed[index] = true;
        Pending(index);
        _state.PropertyChanged(_bit);
    }

    public void Pack(NetUpdateInfo info, BitWriter stream)
    {
        for (int i = 0; i < _parameters.Length; i++)
        {
            switch (_parameters[i].Kind)
            {
                case NetAnimatorParameterKind.Float: stream.WriteFiniteFloat(_floats[i]); break;
                case NetAnimatorParameterKind.Integer: stream.WriteInt32(_ints[i]); break;
                case NetAnimatorParameterKind.Bool: stream.WriteBool(_ints[i] != 0); break;
            }
        }
        Align(CurrentFrame);
        int width = Width;
        ulong low = width == 64 ? ulong.MaxValue : (1UL << width) - 1;
        for (int i = 0; i < _parameters.Length; i++)
            if (_parameters[i].Kind == NetAnimatorParameterKind.Trigger) WriteBits(stream, _histories[i] & low, width);
    }

    /// <summary>Reads the values and histories; they become frames only when the whole update was read.</summary>
    public void Read(NetUpdateInfo info, BitReader stream)
    {
        int width = Width;
        for (int i = 0; i < _parameters.Length; i++)
        {
            switch (_parameters[i].Kind)
            {
                case NetAnimatorParameterKind.Float: _readFloats[i] = stream.ReadFiniteFloat(); break;
                case NetAnimatorParameterKind.Integer: _readInts[i] = stream.ReadInt32(); break;
                case NetAnimatorParameterKind.Bool: _readInts[i] = stream.ReadBool() ? 1 : 0; break;
            }
        }
        for (int i = 0; i < _parameters.Length; i++)
            if (_parameters[i].Kind == NetAnimatorParameterKind.Trigger) _readHistories[i] = ReadBits(stream, width);
        _readPending = true;
        _readFrame = info.Frame;
        _readWidth = width;
    }

    /// <summary>The update that <see cref="Read"/> took in was accepted: its frames join the buffer, oldest first.</summary>
    public void CommitRead()
    {
        if (!_readPending) return;
        _readPending = false;
        for (int k = _readWidth - 1; k >= 1; k--)
        {
            bool any = false;
            for (int i = 0; i < _parameters.Length; i++) any |= (_readHistories[i] >> k & 1) != 0;
            if (any) Enqueue(_readFrame - k, k, triggerOnly: true);
        }
        Enqueue(_readFrame, 0, triggerOnly: false);
    }

    public void AbortRead() => _readPending = false;

    /// <summary>Proxy: applies every received frame that is due, oldest first.</summary>
    public void BeforeStep()
    {
        if (_state.Host is not { IsOwner: false }) return;
        while (_buffer.TryPeek(out var next) && next.Number <= CurrentFrame) ApplyNext();
    }

    /// <summary>Every peer: drives the animator with the values and the triggers fired since the last step.
    /// A disabled animator gets nothing, and the triggers of that step are then dropped here (not on the wire).</summary>
    public void AfterStep()
    {
        Align(CurrentFrame);
        var animator = _state.Host?.Animator;
        // Anything else may have written the animator's parameters (its own transitions use up triggers): then all
        // are written again, as if none had been before.
        bool all = animator is null || animator != _driven || animator.ParameterVersion is not { } version || version != _drivenVersion;
        // Nothing changed or fired here since the last step, and the parameters stand as that step left them:
        // enabled or not, the step has nothing to do (a trigger is unplayed only while it is pending), so whether
        // the animator is enabled is not asked.
        if (!all && !_anyPending) return;
        if (animator is not { Enabled: true })
        {
            Array.Clear(_unplayed);
            return;
        }
        bool fired = false;
        for (int i = 0; i < _parameters.Length; i++)
        {
            if (!all && !_pending[i]) continue;
            _pending[i] = false;
            var parameter = _parameters[i].Parameter;
            switch (_kinds[i])
            {
                case NetAnimatorParameterKind.Float: animator.SetFloat((AnimatorFloat)parameter, _floats[i]); break;
                case NetAnimatorParameterKind.Integer: animator.SetInteger((AnimatorInt)parameter, _ints[i]); break;
                case NetAnimatorParameterKind.Bool: animator.SetBool((AnimatorBool)parameter, _ints[i] != 0); break;
                default:
                    if (_unplayed[i]) { animator.SetTrigger((AnimatorTrigger)parameter); fired = true; }
                    _unplayed[i] = false;
                    break;
            }
        }
        _anyPending = false;
        // A trigger's listeners may write parameters too: the next step writes all again.
        int? after = animator.ParameterVersion;
        _driven = fired || after is null ? null : animator;
        _drivenVersion = after ?? 0;
    }

    int CurrentFrame => _state.Host?.Frame ?? 0;

    int Width => Math.Clamp(_state.Host?.SendRate ?? 1, 1, 64);

    void Align(int frame)
    {
        if (HistoryFrame >= frame) return;
        int d = frame - HistoryFrame;
        HistoryFrame = frame;
        if (!_anyHistory) return;
        ulong any = 0;
        for (int i = 0; i < _histories.Length; i++) any |= _histories[i] = d >= 64 ? 0 : _histories[i] << d;
        _anyHistory = any != 0;
    }

    void Enqueue(int number, int bit, bool triggerOnly)
    {
        if (_buffer.Count >= MaxBufferedFrames) ApplyNext();
        var frame = _free.Count > 0 ? _free.Pop() : new Frame(_parameters.Length);
        frame.Number = number;
        frame.TriggerOnly = triggerOnly;
        for (int i = 0; i < _parameters.Length; i++)
        {
            frame.Floats[i] = _readFloats[i];
            frame.Ints[i] = _readInts[i];
            frame.Triggers[i] = (_readHistories[i] >> bit & 1) != 0;
        }
        _buffer.Enqueue(frame);
    }

    void ApplyNext()
    {
        var frame = _buffer.Dequeue();
        for (int i = 0; i < _parameters.Length && !frame.TriggerOnly; i++)
        {
            switch (_parameters[i].Kind)
            {
                case NetAnimatorParameterKind.Float: SetFloat(i, frame.Floats[i]); break;
                case NetAnimatorParameterKind.Integer: SetInteger(i, frame.Ints[i]); break;
                case NetAnimatorParameterKind.Bool: SetInteger(i, frame.Ints[i]); break;
            }
        }
        for (int i = 0; i < _parameters.Length; i++)
            if (_parameters[i].Kind == NetAnimatorParameterKind.Trigger && frame.Triggers[i]) Fire(i);
        _free.Push(frame);
    }

    static void WriteBits(BitWriter stream, ulong value, int width)
    {
        if (width <= 32)
        {
            stream.WriteUInt((uint)value, width);
            return;
        }
        stream.WriteUInt((uint)value, 32);
        stream.WriteUInt((uint)(value >> 32), width - 32);
    }

    static ulong ReadBits(BitReader stream, int width)
    {
        if (width <= 32) return stream.ReadUInt(width);
        ulong low = stream.ReadUInt(32);
        return low | (ulong)stream.ReadUInt(width - 32) << 32;
    }

    sealed class Frame(int parameters)
    {
        public int Number;
        public bool TriggerOnly;
        public readonly float[] Floats = new float[parameters];
        public readonly int[] Ints = new int[parameters];
        public readonly bool[] Triggers = new bool[parameters];
    }
}
