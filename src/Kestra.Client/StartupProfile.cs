using System.Runtime;

namespace Kestra.Client;

/// <summary>
/// The runtime's record of the methods a run had to compile as it started (what precompiled code leaves to the JIT:
/// framework generics over our types, processor-specific vector maths), kept beside the program. The next run has
/// them compiled on another core ahead of the code that needs them (the runtime's multi-core JIT), so a fresh process
/// reaches its first match sooner; the first run of a build only records. Nothing the game saves is touched, and a
/// folder that cannot be written only leaves start-up as it was.
/// </summary>
internal static class StartupProfile
{
    public const string Extension = ".jitprofile";

    /// <summary>Starts recording (and playing back the last run's record) under <paramref name="name"/>.</summary>
    public static void Begin(string name, string? folder = null)
    {
        ProfileOptimization.SetProfileRoot(folder ?? AppContext.BaseDirectory);
        ProfileOptimization.StartProfile(name + Extension);
    }
}
