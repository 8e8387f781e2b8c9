namespace Kestra.Tests;

/// <summary>The ways a stored file is found damaged, for the table tests of every file of the data folder.</summary>
public static class DamagedFile
{
    public const string Garbage = "damaged", Empty = "empty", Truncated = "truncated", WrongTypes = "wrong types", Folder = "a folder in its place";

    public static readonly string[] All = [Garbage, Empty, Truncated, WrongTypes, Folder];

    public static TheoryData<string> Kinds => new(All);

    /// <summary>Puts a damaged file of that kind at <paramref name="path"/>; <paramref name="good"/> is a whole file, <paramref name="wrongTypes"/> one that parses with values of the wrong kind.</summary>
    public static void Make(string kind, string path, byte[] good, byte[] wrongTypes)
    {
        if (File.Exists(path)) File.Delete(path);
        switch (kind)
        {
            case Garbage: File.WriteAllBytes(path, [0x7B, 0xFF, 0x00, 0x13, 0x37]); break;
            case Empty: File.WriteAllBytes(path, []); break;
            case Truncated: File.WriteAllBytes(path, good[..(good.Length / 2)]); break;
            case WrongTypes: File.WriteAllBytes(path, wrongTypes); break;
            case Folder: Directory.CreateDirectory(Path.Combine(path, "inside")); break;
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>What <see cref="Make"/> left, as it must be found again where it was set aside.</summary>
    public static void AssertKept(string kind, string aside, byte[] good, byte[] wrongTypes)
    {
        if (kind == Folder)
        {
            Assert.True(Directory.Exists(Path.Combine(aside, "inside")), aside);
            return;
        }
        byte[] expected = kind switch
        {
            Garbage => [0x7B, 0xFF, 0x00, 0x13, 0x37],
            Empty => [],
            Truncated => good[..(good.Length / 2)],
            _ => wrongTypes,
        };
        Assert.Equal(expected, File.ReadAllBytes(aside));
    }
}
