/*
 * Times two jobs on the calling thread, one after the other: shaping a fixed set of short texts,
 * then parsing the Arabic table from text already in memory. Each job runs once untimed first, so
 * first-call costs stay out of the averages. Both share one stopwatch and one byte counter, which
 * are set again for the second job.
 */
using System.Diagnostics;
using Kestra.Engine;
using Kestra.Services;
using Kestra.Game.Language;

namespace Kestra.Bench;

/// <summary>What shaping costs a screen that shapes its own texts, and what loading a language's table costs.</summary>
public sealed class ArabicShapeBench : IBench
{
    public string Name => "arabic-shape";
    public string Description => "time and allocation of ArabicShaper.Shape per text, and of a localisation table load";

    public void Run(string[] args)
    {
        // Needs at least 1, since the figures below are divided by the number of texts shaped:
        // 2000 rounds of 8 texts make 16000.
        int rounds = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 2000;
        string[] texts =
        [
            "مباراة فردية", "انقر فوق الخاصية لتحديثها وتقويتها", "لديك 12 نقاط", "المستوى 7",
            "يغضب جنزو مع كل صدة. احذر من هجماته!", "مرحبا Kestra 2", "سلام", "صعب",
        ];
        int chars = texts.Sum(t => t.Length);
        foreach (var t in texts) ArabicShaper.Shape(t);

        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int r = 0; r < rounds; r++)
            foreach (var t in texts) ArabicShaper.Shape(t);
        watch.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        int shaped = rounds * texts.Length;
        Console.WriteLine($"{shaped} texts ({chars / (double)texts.Length:F0} characters on average): " +
            $"{watch.Elapsed.TotalMicroseconds / shaped:F2} µs and {bytes / shaped} bytes allocated per text");

        using var world = new World();
        using var _ = world.Enter();
        // Read once outside the timing, so the load figures count parsing alone.
        string arabic = LocalizationResources.Read(LocalizationManager.ArabicResource);
        // A tenth of the rounds but never zero, as it divides below: 2000 rounds give 200 loads, 5
        // give 1.
        int loads = Math.Max(1, rounds / 10);
        LocalizationTable.Parse(arabic);
        bytes = GC.GetAllocatedBytesForCurrentThread();
        watch.Restart();
        int entries = 0;
        for (int i = 0; i < loads; i++) entries = LocalizationTable.Parse(arabic).Count;
        watch.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"{loads} loads of the Arabic table ({entries} entries): " +
            $"{watch.Elapsed.TotalMicroseconds / loads:F1} µs and {bytes / loads} bytes allocated per load");
    }
}
