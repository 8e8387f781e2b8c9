/*
 * Checks what a world's log keeps: the frame stamp, the level and the text of each line, and which
 * lines survive once the ring is full. The formatting tests write an interpolated line through
 * Log, then build the same line as an ordinary string and compare it with the newest entry, so the
 * language's own formatting is the reference. Static Log calls go to the world entered at the
 * time, while the ring test drives a WorldLog directly. Two tests change process or thread state
 * (the culture, the error stream) and restore it in a finally block.
 */
using System.Globalization;
using System.Numerics;

namespace Kestra.Engine.Tests.Core;

public class LogTests
{
    enum Side { Left, Right }

    sealed class FrameLogger : Component
    {
        public long? SetAt;
        protected internal override void OnFrame()
        {
            // A null SetAt equals no frame number, so the first row leaves the stamps alone. With
            // 2, the stamp becomes 100 before this frame's line is written, and frame 3 must set
            // it back to the world's own count.
            if (SetAt == World.Time.Frame) World.Log.Frame = 100;
            Log.Info("frame");
        }
    }

    [Theory]
    [InlineData(null, "0 1 2 3 4")]
    // A frame set by hand stamps what is written until the world's next frame.
    [InlineData(2L, "0 1 100 3 4")]
    public void An_entry_is_stamped_with_the_frame_it_was_written_in(long? setAt, string expected)
    {
        using var world = new World();
        FrameLogger logger;
        using (world.Enter())
        {
            Log.Info("before");
            logger = new SceneObject("logger").AddComponent<FrameLogger>();
            logger.SetAt = setAt;
        }
        // "before" was written at frame 0, and the logger adds one line in each of frames 1 to 4,
        // which gives the five expected stamps.
        world.RunFrames(4);
        Assert.Equal(expected, string.Join(" ", world.Log.Entries.Select(e => e.Frame)));
    }

    [Fact]
    public void An_interpolated_line_reads_as_the_same_interpolated_string()
    {
        using var world = new World();
        using var _ = world.Enter();
        var previous = CultureInfo.CurrentCulture;
        // A culture with a decimal comma: lines format in the current culture, as any interpolated string does.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // InvariantCulture itself is read-only; only its clone accepts a new separator.
        comma.NumberFormat.NumberDecimalSeparator = ",";
        CultureInfo.CurrentCulture = comma;
        try
        {
            float f = 3.14159f;
            int n = -42;
            // About minus 1.1 trillion, outside the range of int, so a path that narrowed it would
            // print another number.
            long l = -(1L << 40);
            double d = 0.1;
            string? none = null;
            object boxed = 7.5;
            var v = new Vector3(1.5f, -2, 0.25f);
            var side = Side.Right;
            // A span cannot be boxed, so its hole in the line has to be formatted without passing
            // through object. The expected string uses the plain literal instead.
            var name = "keeper".AsSpan();
            Log.Info($"f={f} f2={f:0.00} n={n,6}|{n,-6}|{n:X} none=[{none}] boxed={boxed} v={v} side={side} b={true} c={'x'} span={name} pad=[{"ab",4}][{"ab",-4}] {f,8:F1} l={l} {l:N0} d={d} {d:F3} b={false}");
            string expected = $"f={f} f2={f:0.00} n={n,6}|{n,-6}|{n:X} none=[{none}] boxed={boxed} v={v} side={side} b={true} c={'x'} span={"keeper"} pad=[{"ab",4}][{"ab",-4}] {f,8:F1} l={l} {l:N0} d={d} {d:F3} b={false}";
            Assert.Equal(expected, world.Log.Entries[^1].Text);
            // With a provider the values format as string.Create with that provider formats them.
            Log.Info(CultureInfo.InvariantCulture, $"f={f} {f:0.00} v={v} n={n,5}");
            Assert.Equal(string.Create(CultureInfo.InvariantCulture, $"f={f} {f:0.00} v={v} n={n,5}"), world.Log.Entries[^1].Text);
            // The current culture still writes "3,14" here, so finding "3.14" shows that the
            // provider passed in was used.
            Assert.Contains("3.14", world.Log.Entries[^1].Text);
        }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    /// <summary>
    /// Covers a named combination (3 reads "Both"), an unnamed one (Head and Tail read "Head,
    /// Tail") and a value with no flag defined, where 64 reads "64".
    /// </summary>
    [Flags]
    enum Parts { None = 0, Head = 1, Body = 2, Both = Head | Body, Tail = 4 }

    /// <summary>
    /// First and Primary share the value 1, so both print the same name; the log must pick the one
    /// the runtime picks.
    /// </summary>
    enum Alias { First = 1, Primary = 1, Second = 2 }

    [Fact]
    public void An_enum_value_reads_as_its_interpolated_text_named_or_not()
    {
        using var world = new World();
        using var _ = world.Enter();
        var cases = new (Parts Parts, Alias Alias, Side Side)[]
        {
            (Parts.None, Alias.First, Side.Left),
            (Parts.Both, Alias.Primary, Side.Right),
            (Parts.Head | Parts.Tail, (Alias)7, (Side)(-3)),
            ((Parts)64, Alias.Second, Side.Right),
        };
        foreach (var (parts, alias, side) in cases)
        {
            Log.Info($"{parts} {alias} {side} [{side,8}] [{side,-8}] {side:D} {parts:X}");
            Assert.Equal($"{parts} {alias} {side} [{side,8}] [{side,-8}] {side:D} {parts:X}", world.Log.Entries[^1].Text);
        }
    }

    // A small ring, and one that grows to its capacity before it drops any line.
    [Theory]
    [InlineData(64)]
    [InlineData(3000)]
    public void A_long_run_of_lines_keeps_the_newest_entries_with_their_texts(int capacity)
    {
        // 20000 lines overflow both capacities, so the ring wraps many times with 64 and several
        // times with 3000.
        var log = new WorldLog(capacity);
        var sunk = new List<string>();
        log.SinkLevel = LogLevel.Warning;
        log.Sink = e => sunk.Add(e.Text);
        var expected = new List<(LogLevel, string)>();
        for (int i = 0; i < 20000; i++)
        {
            // Lines of very different lengths, some given as strings, some as characters, a few far too long to share.
            string text = i % 997 == 0 ? new string('#', 200_000) + i : $"line {i} " + new string((char)('a' + i % 26), i * 7 % 300);
            var level = i % 50 == 0 ? LogLevel.Warning : LogLevel.Info;
            // Both overloads are mixed in one run, so entries given as strings and entries given
            // as characters overwrite each other in the ring.
            if (i % 3 == 0) log.Write(level, text);
            else log.Write(level, text.AsSpan());
            expected.Add((level, text));
        }
        var kept = log.Entries;
        Assert.Equal(capacity, kept.Count);
        for (int i = 0; i < capacity; i++)
        {
            // The oldest kept line is number 20000 minus capacity: 19936 for a ring of 64, 17000
            // for one of 3000.
            var (level, text) = expected[20000 - capacity + i];
            Assert.Equal(level, kept[i].Level);
            Assert.Equal(text, kept[i].Text);
        }
        // The sink is called as lines are written, so it has the warnings that the ring dropped
        // long ago, in order.
        Assert.Equal(expected.Where(e => e.Item1 == LogLevel.Warning).Select(e => e.Item2), sunk);
        Assert.True(log.Contains("line 19999 "));
        // 19950 divides by 50 and was written as a warning; 19951 was not, so the level filter
        // must hide it although it is still kept. The trailing space stops a number from matching
        // as the start of a longer one.
        Assert.True(log.Contains("line 19950 ", LogLevel.Warning));
        Assert.False(log.Contains("line 19951 ", LogLevel.Warning));
        // The newest line no longer kept.
        Assert.False(log.Contains($"line {20000 - capacity - 1} "));
        Assert.Equal(400, log.WarningCount);

        log.Clear();
        Assert.Empty(log.Entries);
        log.Write(LogLevel.Info, "fresh".AsSpan());
        Assert.Equal("fresh", Assert.Single(log.Entries).Text);
    }

    [Fact]
    public void A_line_outside_any_world_is_not_lost()
    {
        var previous = Console.Error;
        var error = new StringWriter();
        // Console.Error is shared by the whole process, so the old writer is put back even if the
        // call throws.
        Console.SetError(error);
        try { Log.Warning($"no world {12}"); }
        finally { Console.SetError(previous); }
        Assert.Contains("[Warning] no world 12", error.ToString());
    }
}
