/*
 * Checks the text that LocalAnalytics appends to its file, and what it does while appends are slow
 * or failing. A small reference writer in the class rebuilds each expected line, and the tests
 * compare whole files byte by byte, so order, escaping and stray bytes all count. For the disk
 * cases a world is given a file system that can hold or fail its appends. Events logged while that
 * world is entered go through its file system, and problems end up in its log.
 */
using System.Globalization;
using System.Text.Json;
using Kestra.Engine;
using Kestra.Tests;

namespace Kestra.Services.Tests.Analytics;

public sealed class LocalAnalyticsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test and every theory row, so no case sees
    /// lines that another one appended.
    /// </summary>
    readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    // The line as the writer that built a new stream and texts per event wrote it.
    static byte[] OlderLine(DateTime time, string name, string? parameter, string? value)
    {
        // The length is counted in UTF-16 units, and a text of exactly max units is returned
        // whole.
        static string Cut(string text, int max) => text.Length <= max ? text : text[..max];
        var line = new MemoryStream();
        // The JSON writer buffers its output and flushes it on Dispose, so this block has to end
        // before the newline is added; otherwise the newline would come ahead of the JSON.
        using (var json = new Utf8JsonWriter(line))
        {
            json.WriteStartObject();
            // The "O" format writes seven fraction digits and an ending that depends on the kind:
            // Z for Utc, an offset for Local, nothing for Unspecified.
            json.WriteString("time", time.ToString("O", CultureInfo.InvariantCulture));
            json.WriteString("event", Cut(name, LocalAnalytics.MaxNameLength));
            json.WriteString("parameter", Cut(parameter ?? "", LocalAnalytics.MaxNameLength));
            json.WriteString("value", Cut(value ?? "", LocalAnalytics.MaxValueLength));
            json.WriteEndObject();
        }
        // Newlines inside the strings are escaped by the JSON writer, so this raw byte is what
        // ends an event.
        line.WriteByte((byte)'\n');
        return line.ToArray();
    }

    /// <summary>
    /// The rows cover the three date kinds, characters that JSON escapes, a lone surrogate that
    /// UTF-8 cannot encode, long texts, and null next to empty. In the first row 678 ms plus 9
    /// ticks must come out as .6780009.
    /// </summary>
    public static TheoryData<DateTime, string, string?, string?> Events() => new()
    {
        { new DateTime(2030, 1, 2, 3, 4, 5, 678, DateTimeKind.Utc).AddTicks(9), "Start", "game", "StartGame_Single" },
        { new DateTime(2030, 1, 2, 3, 4, 5, DateTimeKind.Local), "quote\"back\\slash\n<tag>&'", "Šorc 日本 \ud800", "+1 \u2028" },
        { new DateTime(2030, 1, 2, 3, 4, 5, DateTimeKind.Unspecified), new string('n', 55), null, new string('v', 130) },
        { DateTime.MaxValue, "e", "", null },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_line_is_byte_for_byte_the_one_the_older_writer_made(DateTime time, string name, string? parameter, string? value)
    {
        // The clock is fixed so that both events carry a time the reference writer can repeat.
        var analytics = new LocalAnalytics(_folder.Path) { UtcNow = () => time };
        // A long event first: the kept line must not leave its tail in a shorter one.
        analytics.LogEvent(new string('x', 40), new string('y', 40), new string('z', 100));
        analytics.LogEvent(name, parameter!, value!);

        byte[] expected = [.. OlderLine(time, new string('x', 40), new string('y', 40), new string('z', 100)), .. OlderLine(time, name, parameter, value)];
        Assert.Equal(expected, File.ReadAllBytes(analytics.FilePath));
    }

    /// <summary>The machine's file system, whose appends wait for a go-ahead and fail while told to.</summary>
    sealed class HeldAppends : PassThroughFiles
    {
        /// <summary>
        /// Open starts set, so appends pass until a test resets it. Entered is never reset, so it
        /// tells only that a first append has begun.
        /// </summary>
        public readonly ManualResetEventSlim Open = new(true), Entered = new(false);
        public volatile bool Fail;

        public override void Append(string path, ReadOnlySpan<byte> bytes)
        {
            // This is signalled before the wait, which lets a test know that an append is under
            // way while it is still held.
            Entered.Set();
            // The time limit turns a missing go-ahead into a failed assertion instead of a test
            // run that hangs.
            Assert.True(Open.Wait(TimeSpan.FromSeconds(30)));
            // The throw comes before the base call, so a failed append leaves nothing in the file.
            if (Fail) throw new IOException("No space left on device");
            base.Append(path, bytes);
        }
    }

    [Fact]
    public void In_a_world_writing_in_the_background_the_frame_does_not_wait_for_a_line_and_the_world_end_writes_them_all_in_order()
    {
        var time = new DateTime(2030, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        var files = new HeldAppends();
        files.Open.Reset();
        var analytics = new LocalAnalytics(_folder.Path) { UtcNow = () => time };
        var world = new World(new WorldOptions { DataPath = _folder.Path, Files = files, WritesInBackground = true });
        using (world.Enter())
        {
            analytics.LogEvent("Start", "game", "StartGame_Single");
            // Once this returns, the background writer is inside the held append, so the events
            // and the frame below really do run against a blocked disk.
            Assert.True(files.Entered.Wait(TimeSpan.FromSeconds(30)));
            // The first line is held on its way to the disk; the next ones are taken all the same.
            analytics.LogEvent("Win", "Level", "Completed");
            world.Step();
            analytics.LogEvent("OnAdClosed", "Rewarded", "1");
        }
        // The first append is still held and the others queue behind it, so not even the file may
        // exist yet.
        Assert.False(File.Exists(analytics.FilePath));
        // The go-ahead must come before Dispose, which waits for the queued lines and would
        // otherwise wait on the held one.
        files.Open.Set();
        world.Dispose();

        byte[] expected = [.. OlderLine(time, "Start", "game", "StartGame_Single"), .. OlderLine(time, "Win", "Level", "Completed"), .. OlderLine(time, "OnAdClosed", "Rewarded", "1")];
        Assert.Equal(expected, File.ReadAllBytes(analytics.FilePath));
        Assert.Equal(0, world.Log.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failing_disk_is_said_once_in_the_world_log_and_once_again_when_lines_go_through(bool inBackground)
    {
        var files = new HeldAppends { Fail = true };
        var analytics = new LocalAnalytics(_folder.Path);
        using var world = new World(new WorldOptions { DataPath = _folder.Path, Files = files, WritesInBackground = inBackground });
        using var _ = world.Enter();

        analytics.LogEvent("Win", "Level", "Completed");
        analytics.LogEvent("Lose", "Level", "NotComplete");
        // Both failing appends must be over before Fail is cleared. In background mode a line
        // still queued could otherwise succeed and upset both the file and the log count.
        world.Writes.Settle(null);
        files.Fail = false;
        analytics.LogEvent("Draw", "Level", "Completed");

        // Nothing settles the writes after "Draw", so in background mode ReadAll must itself take
        // account of a line that is still on its way.
        Assert.Equal([("Draw", "Level", "Completed")], analytics.ReadAll());
        // Three events give two entries: one for "Win", which starts the dropping, and one when
        // "Draw" goes through. "Lose" is dropped silently.
        Assert.Equal(2, world.Log.Count);
        Assert.True(world.Log.Contains($"The analytics event \"Win\" could not be written to {analytics.FilePath}: No space left on device. Events are dropped until a write goes through.", LogLevel.Warning));
        Assert.True(world.Log.Contains($"Analytics events are written to {analytics.FilePath} again.", LogLevel.Warning));
    }
}
