namespace Kestra.Engine;

/// <summary>
/// The log of one world. Entries are kept in a bounded ring so a long-running server cannot grow without limit;
/// an optional sink (the console in programs) sees every line as it is written. A line built from an interpolated
/// text is kept as characters in a ring of its own and made into a string only when someone reads it, so a frame
/// that logs allocates nothing.
/// </summary>
public sealed class WorldLog
{
    // A match's world holds some 4-9 K characters of lines: starting at 16 K, made at the first line (while loading),
    // spares the growths that came in the middle of play.
    const int FirstTextCapacity = 16384;
    const int MaxTextCapacity = 1 << 20;

    struct Slot
    {
        public LogLevel Level;
        public long Frame;
        // The line as a string, once it exists: given so, or made when read.
        public string? Text;
        // Where its characters sit in the text ring, while they hold it.
        public int Start, Length;
        public bool InRing;
    }

    // Made smaller and grown to the capacity as lines come: a match's world writes some 450-600 lines, all of them
    // in the first ring, and never makes the whole one.
    const int FirstRingCapacity = 1024;
    readonly int _capacity;
    Slot[] _ring;
    int _start;
    int _count;
    // The number of the oldest kept entry, counting every entry ever written, and of the oldest holding characters.
    long _first, _oldestText;

    // The characters of the kept lines, first in first out: the oldest still held starts at _textTail, the next line
    // goes at _textHead, and a line never wraps (it starts over at 0 when the end is too near).
    char[] _text = [];
    int _textHead, _textTail, _textHeld;

    public WorldLog(int capacity = 4096)
    {
        if (capacity <= 0) throw new ArgumentOutOfRangeException(nameof(capacity));
        _capacity = capacity;
        _ring = new Slot[Math.Min(capacity, FirstRingCapacity)];
    }

    /// <summary>Called for every line as it is written (programs print here).</summary>
    public Action<LogEntry>? Sink { get; set; }

    /// <summary>Lowest level passed to <see cref="Sink"/>.</summary>
    public LogLevel SinkLevel { get; set; } = LogLevel.Info;

    public int ErrorCount { get; private set; }
    public int WarningCount { get; private set; }

    /// <summary>Frame number stamped on new entries; the world keeps it current (one set here holds until its next frame).</summary>
    public long Frame
    {
        get => _frames is { } time && time.Frame != _frameSetAt ? time.Frame : _frame;
        set { _frame = value; _frameSetAt = _frames?.Frame ?? -1; }
    }

    long _frame, _frameSetAt = -1;
    // The world's time, whose frame is read when an entry is written rather than copied here every frame: a frame
    // then need not touch the log at all.
    WorldTime? _frames;

    /// <summary>Stamps new entries with <paramref name="time"/>'s frame from now on.</summary>
    internal void FollowFrames(WorldTime time) => _frames = time;

    public int Count => _count;

    // While a scene is built ahead, a line is held back (and noted): that build is given up, and the one at the
    // scene's load writes the line then, once, as it would have without the build ahead.
    internal bool Holding, HeldBack;

    public void Write(LogLevel level, string text)
    {
        if (Holding) { HeldBack = true; return; }
        ref var slot = ref NewSlot(level);
        slot.Text = text;
        Written(level, ref slot);
    }

    /// <summary>Keeps a line given as characters, copying them into the log's own text.</summary>
    public void Write(LogLevel level, ReadOnlySpan<char> text)
    {
        if (Holding) { HeldBack = true; return; }
        ref var slot = ref NewSlot(level);
        // A line too long to share the text ring is kept as a string of its own.
        if (text.Length > MaxTextCapacity / 8) slot.Text = new string(text);
        else
        {
            int at = Reserve(text.Length);
            text.CopyTo(_text.AsSpan(at));
            slot.Start = at;
            slot.Length = text.Length;
            slot.InRing = true;
        }
        Written(level, ref slot);
    }

    ref Slot NewSlot(LogLevel level)
    {
        if (_count == _ring.Length)
        {
            // Entries are dropped only once the ring is at its capacity, so until then they start at its first slot.
            if (_ring.Length < _capacity) Array.Resize(ref _ring, Math.Min(_capacity, _ring.Length * 2));
            else Drop();
        }
        ref var slot = ref _ring[(_start + _count++) % _ring.Length];
        slot = new Slot { Level = level, Frame = Frame };
        return ref slot;
    }

    void Written(LogLevel level, ref Slot slot)
    {
        if (level == LogLevel.Error) ErrorCount++;
        else if (level == LogLevel.Warning) WarningCount++;
        if (level >= SinkLevel && Sink is { } sink) sink(new LogEntry(level, TextOf(ref slot), slot.Frame));
    }

    /// <summary>Forgets the oldest entry.</summary>
    void Drop()
    {
        ref var oldest = ref _ring[_start];
        if (oldest.InRing) Release(ref oldest);
        oldest = default;
        _start = (_start + 1) % _ring.Length;
        _count--;
        _first++;
    }

    // ---- the text ring ----

    /// <summary>Room for <paramref name="length"/> characters in one piece, after the held ones.</summary>
    int Reserve(int length)
    {
        while (true)
        {
            if (_textHeld == 0)
            {
                _textHead = _textTail = 0;
                if (_text.Length >= length) return Take(0, length);
            }
            else if (_textHead > _textTail)
            {
                // Held text lies in [tail, head): room after it to the end, or before it from 0.
                if (_text.Length - _textHead >= length) return Take(_textHead, length);
                if (_textTail >= length) return Take(0, length);
            }
            else if (_textTail - _textHead >= length) return Take(_textHead, length);   // wrapped: room in [head, tail)
            if (_text.Length < MaxTextCapacity) Grow(length);
            else ReleaseOldestText();
        }
    }

    int Take(int at, int length)
    {
        if (_textHeld++ == 0) _oldestText = _first + _count - 1;
        _textHead = at + length;
        return at;
    }

    /// <summary>A bigger text ring, the held lines moved to its start in order.</summary>
    void Grow(int length)
    {
        int size = Math.Max(FirstTextCapacity, _text.Length * 2);
        while (size < length * 2 && size < MaxTextCapacity) size *= 2;
        var bigger = new char[Math.Min(size, MaxTextCapacity)];
        int at = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var s = ref _ring[(_start + i) % _ring.Length];
            if (!s.InRing) continue;
            _text.AsSpan(s.Start, s.Length).CopyTo(bigger.AsSpan(at));
            s.Start = at;
            at += s.Length;
        }
        _text = bigger;
        _textTail = 0;
        _textHead = at;
    }

    /// <summary>Makes the oldest line still in the text ring a string of its own, so its characters can be reused.</summary>
    void ReleaseOldestText()
    {
        ref var s = ref At(_oldestText);
        s.Text ??= new string(_text, s.Start, s.Length);
        Release(ref s);
    }

    /// <summary>Gives back the characters of the oldest line that holds some.</summary>
    void Release(ref Slot slot)
    {
        slot.InRing = false;
        if (--_textHeld == 0) { _textHead = _textTail = 0; return; }
        // Lines hold characters in the order they were written: the next one that does is where held text starts.
        for (long seq = _oldestText + 1; seq < _first + _count; seq++)
        {
            ref var s = ref At(seq);
            if (!s.InRing) continue;
            _oldestText = seq;
            _textTail = s.Start;
            return;
        }
    }

    ref Slot At(long seq) => ref _ring[(_start + (int)(seq - _first)) % _ring.Length];

    string TextOf(ref Slot slot) => slot.Text ??= new string(_text, slot.Start, slot.Length);

    ReadOnlySpan<char> SpanOf(in Slot slot) => slot.Text is { } text ? text : _text.AsSpan(slot.Start, slot.Length);

    /// <summary>The kept entries, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            var list = new LogEntry[_count];
            for (int i = 0; i < _count; i++)
            {
                ref var s = ref _ring[(_start + i) % _ring.Length];
                list[i] = new LogEntry(s.Level, TextOf(ref s), s.Frame);
            }
            return list;
        }
    }

    public bool Contains(string text, LogLevel? level = null)
    {
        for (int i = 0; i < _count; i++)
        {
            ref var s = ref _ring[(_start + i) % _ring.Length];
            if ((level is null || s.Level == level) && SpanOf(s).Contains(text, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    public void Clear()
    {
        Array.Clear(_ring);
        _start = 0; _count = 0; ErrorCount = 0; WarningCount = 0;
        _first = _oldestText = 0;
        _textHead = _textTail = _textHeld = 0;
    }
}
