using Kestra.Tests;
using Kestra.Engine;

namespace Kestra.Engine.Tests.Storage;

public class BackgroundWriteTests
{
    /// <summary>The machine's file system, whose new files wait for a go-ahead and whose writes fail while told to.</summary>
    sealed class GatedFileSystem : PassThroughFiles
    {
        public readonly ManualResetEventSlim Open = new(true), Entered = new(false);
        public volatile bool WritesFail;
        public int Writes;

        public override void WriteNew(string path, ReadOnlySpan<byte> bytes)
        {
            Entered.Set();
            Assert.True(Open.Wait(TimeSpan.FromSeconds(30)));
            Interlocked.Increment(ref Writes);
            // Cut after half the bytes, as a power cut would: the temporary file is all that is touched.
            if (WritesFail) { base.WriteNew(path, bytes[..(bytes.Length / 2)]); throw new IOException("No space left on device"); }
            base.WriteNew(path, bytes);
        }
    }

    static World NewWorld(TempFolder temp, GatedFileSystem files) =>
        new(new WorldOptions { DataPath = temp.Path, Files = files, WritesInBackground = true });

    [Fact]
    public void A_frame_does_not_wait_for_its_write_and_a_read_in_the_world_waits_for_the_newest()
    {
        using var temp = new TempFolder();
        var files = new GatedFileSystem();
        files.Open.Reset();
        using var world = NewWorld(temp, files);
        world.Prefs.SetInt("Level", 1);
        world.Step();
        Assert.True(files.Entered.Wait(TimeSpan.FromSeconds(30)));
        // The first write is held on its way to the disk; the frames go on, and later changes queue behind it.
        for (int level = 2; level <= 5; level++)
        {
            world.Prefs.SetInt("Level", level);
            world.Step();
        }
        Assert.False(File.Exists(temp.File(PrefsStore.FileName)));
        files.Open.Set();
        string path = temp.File(PrefsStore.FileName);
        byte[] read;
        using (world.Enter()) read = SafeFile.ReadAllBytes(path)!;
        Assert.Contains("\"int\": 5", System.Text.Encoding.UTF8.GetString(read));
        // Held once, then the newest of the four changes that waited behind it: the three between were never written.
        Assert.Equal(2, files.Writes);
        Assert.Equal(0, world.Log.ErrorCount);
    }

    [Fact]
    public void A_background_write_cut_short_keeps_the_old_file_is_logged_once_and_retried_until_it_lands()
    {
        using var temp = new TempFolder();
        var files = new GatedFileSystem();
        string path = temp.File(PrefsStore.FileName);
        using var world = NewWorld(temp, files);
        world.Prefs.SetInt("Level", 1);
        world.Step();
        world.Writes.Settle(null);
        files.WritesFail = true;
        for (int frame = 0; frame < 200; frame++)
        {
            world.Prefs.SetInt("Level", 2 + frame);
            world.Step();
            world.Writes.Settle(null);
        }
        Assert.Contains("\"int\": 1", File.ReadAllText(path));
        Assert.Equal(1, world.Log.ErrorCount);
        Assert.True(world.Log.Contains("Could not write " + path + ": No space left on device", LogLevel.Error));
        Assert.Equal(1, world.Writes.Count);
        files.WritesFail = false;
        world.RunFrames(50 * 5);
        Assert.Equal(0, world.Writes.Count);
        Assert.Contains("\"int\": 201", File.ReadAllText(path));
        Assert.DoesNotContain(Directory.GetFiles(temp.Path), f => f.Contains(SafeFile.TemporaryMark, StringComparison.Ordinal));
    }

    [Fact]
    public void A_background_write_that_fails_while_nothing_else_waits_is_booked_by_the_frames_alone()
    {
        using var temp = new TempFolder();
        var files = new GatedFileSystem { WritesFail = true };
        string path = temp.File(PrefsStore.FileName);
        using var world = NewWorld(temp, files);
        // Frames with nothing to write or retry come first: the queue must still be looked at by the frames after.
        world.RunFrames(3);
        world.Prefs.SetInt("Level", 1);
        world.Step();
        // No settling: only frames take the failure in, at the end of the first frame after it is reported.
        Assert.True(SpinWait.SpinUntil(() => { world.Step(); return world.Writes.Count == 1; }, TimeSpan.FromSeconds(30)));
        Assert.Equal(1, world.Log.ErrorCount);
        Assert.True(world.Log.Contains("Could not write " + path + ": No space left on device", LogLevel.Error));
    }

    [Fact]
    public void A_world_that_ends_writes_what_was_queued_and_a_save_lands_at_once()
    {
        using var temp = new TempFolder();
        var files = new GatedFileSystem();
        string path = temp.File(PrefsStore.FileName);
        using (var world = NewWorld(temp, files))
        {
            world.Prefs.SetInt("Level", 7);
            world.Prefs.Save();
            Assert.Contains("\"int\": 7", File.ReadAllText(path));
            world.Prefs.SetInt("Level", 8);
            world.Step();
        }
        Assert.Contains("\"int\": 8", File.ReadAllText(path));
    }

    /// <summary>Writes its file off the frame as its object goes, as the game's last saves do when the world ends.</summary>
    sealed class SavesAsItGoes : Component
    {
        public string Path = "";
        protected internal override void OnDestroyed() => SafeFile.WriteLater(Path, "last"u8);
    }

    [Fact]
    public void What_the_objects_save_as_the_world_ends_is_on_the_disk_once_it_has_ended()
    {
        using var temp = new TempFolder();
        var files = new GatedFileSystem();
        string path = temp.File("last.txt");
        using (var world = NewWorld(temp, files))
        using (world.Enter())
            new SceneObject("saver").AddComponent<SavesAsItGoes>().Path = path;
        Assert.Equal("last", File.ReadAllText(path));
    }

    [Fact]
    public void Worlds_in_turn_on_one_thread_each_write_exactly_their_own_bytes()
    {
        // Each world's writes may take the buffers the one before it handed back: nothing of a longer write stays.
        using var temp = new TempFolder();
        var files = new GatedFileSystem();
        string path = temp.File("turns.txt");
        string[] texts = ["a longer text than the next world writes", "short", "", "middling text"];
        foreach (string text in texts)
        {
            using (var world = NewWorld(temp, files))
            using (world.Enter())
            {
                SafeFile.WriteLater(path, System.Text.Encoding.UTF8.GetBytes(text));
                world.Step();
            }
            Assert.Equal(text, File.ReadAllText(path));
        }
    }
}
