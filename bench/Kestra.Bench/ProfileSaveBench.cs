/*
 * Times repeated saves of a filled-in profile in a temporary folder, which serves as the world's
 * data path and is deleted even when a save throws. The profile is populated once, so the saves
 * all write the same content.
 */
using System.Diagnostics;
using Kestra.Engine;
using Kestra.Game.Managers;

namespace Kestra.Bench;

/// <summary>What one profile save costs: text, stream, and the flushed write and rename.</summary>
public sealed class ProfileSaveBench : IBench
{
    public string Name => "profile-save";
    public string Description => "time and allocation of K_GoogleCloud.Save on a populated profile";

    public void Run(string[] args)
    {
        int saves = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 200;
        string folder = Directory.CreateTempSubdirectory("kestra-bench-").FullName;
        try
        {
            using var world = new World(new WorldOptions { DataPath = folder });
            using var _ = world.Enter();
            var manager = Grid.SaveStateManager;
            var state = manager.CurrentSaveState;
            // Sixty item ids and forty four-number stats give the save a body to write.
            state.UnlockedItems.AddRange(Enumerable.Range(1, 60));
            for (int i = 0; i < 40; i++) state.ChallengeStats.Add(new System.Numerics.Vector4(i, 3, 2, 5));

            // One save outside the clock absorbs first-call costs and creates the file.
            manager.Save();
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < saves; i++) manager.Save();
            watch.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

            // The size is read from disk while the folder still exists; bytes per save is a
            // whole-number division.
            Console.WriteLine($"{saves} saves of a {new FileInfo(folder + "/save.dat").Length}-byte profile: " +
                $"{watch.Elapsed.TotalMilliseconds / saves:F3} ms and {bytes / saves} bytes allocated per save");
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
