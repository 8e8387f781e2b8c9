using System.Security.Cryptography;
using Kestra.Engine;

namespace Kestra.Services;

/// <summary>
/// The embedded device: reachable unless told otherwise, an identifier made once and kept in "device.id" in the
/// data folder, and a local time that starts at <see cref="StartTime"/> and moves with the world's real time, so
/// that on a virtual clock days can pass in a test.
/// </summary>
public sealed class LocalDevice : IDeviceInfo
{
    public const string FileName = "device.id";

    readonly World _world;
    string? _id;

    public LocalDevice(World world)
    {
        _world = world;
        StartTime = DateTime.Now;
    }

    public bool IsNetworkReachable { get; set; } = true;

    /// <summary>The local time when the world started.</summary>
    public DateTime StartTime { get; set; }

    public DateTime LocalNow => StartTime + TimeSpan.FromSeconds(_world.Time.RealSinceStartup);

    public string UniqueIdentifier => _id ??= LoadOrMakeId();

    string LoadOrMakeId()
    {
        var path = Path.Combine(_world.DataPath, FileName);
        using var _ = _world.Enter();
        if (SafeFile.Load<string>(path, "The device id file", "a new id is made", 1024, ParseId).Value is { } kept) return kept;
        Span<byte> random = stackalloc byte[16];
        RandomNumberGenerator.Fill(random);
        var id = ByteText.Hex(random);
        SafeFile.WriteLater(path, System.Text.Encoding.ASCII.GetBytes(id));
        return id;
    }

    static bool ParseId(byte[] bytes, out string id, out string error)
    {
        id = "";
        if (bytes.Length != 32 || !bytes.All(b => Uri.IsHexDigit((char)b)))
        {
            error = "it does not hold 32 hexadecimal digits";
            return false;
        }
        id = System.Text.Encoding.ASCII.GetString(bytes);
        error = "";
        return true;
    }
}
