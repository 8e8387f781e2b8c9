namespace Kestra.Programs.Tests;

/// <summary>
/// The options both programs share, with what each should read: one table, linked into each program's tests so
/// every case runs against both parsers.
/// </summary>
internal static class SharedOptionCases
{
    /// <summary>Arguments, then the data folder, seconds and verbosity read (null data: the program's default), then the error.</summary>
    public static TheoryData<string[], string?, double?, bool, string?> All => new()
    {
        { [], null, null, false, null },
        { ["--data", "/tmp/k", "--seconds", "2.5", "--verbose"], "/tmp/k", 2.5, true, null },
        { ["--seconds", "1e3"], null, 1000.0, false, null },
        { ["--data"], null, null, false, "--data needs a folder" },
        { ["--data", ""], null, null, false, "--data needs a folder" },
        { ["--seconds", "0"], null, null, false, "--seconds needs a positive number" },
        { ["--seconds", "-1"], null, null, false, "--seconds needs a positive number" },
        { ["--seconds", "Infinity"], null, null, false, "--seconds needs a positive number" },
        { ["--seconds", "NaN"], null, null, false, "--seconds needs a positive number" },
        { ["--seconds"], null, null, false, "--seconds needs a positive number" },
        { ["--help"], null, null, false, "" },
        { ["-h", "--nonsense"], null, null, false, "" },
        { ["--nonsense", "--help"], null, null, false, "unknown option '--nonsense'" },
        { ["--verbose", "--seconds", "x", "--data"], null, null, false, "--seconds needs a positive number" },
    };
}
