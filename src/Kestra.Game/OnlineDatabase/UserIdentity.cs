using System.Security.Cryptography;
using System.Text;
using Kestra.Services;

namespace Kestra.Game.OnlineDatabase;

/// <summary>
/// The installation's identity in the online database: the user id (twelve letter-digit pairs, letters 'a' to
/// 'y', digits 0 to 8, from a cryptographic source), the secret that proves the node is ours, and the salted
/// hash that stands in for the device identifier.
/// </summary>
public static class UserIdentity
{
    public const int IdLength = 24;

    /// <summary>Where the installation keeps the secret it made with its id.</summary>
    public const string SecretKey = "User_Secret";

    /// <summary>Set once the server has confirmed the record; until then creation is retried.</summary>
    public const string CreatedKey = "User_Created";

    public static string NewId() => NewId(RandomNumberGenerator.Fill);

    internal delegate void ByteSource(Span<byte> bytes);

    /// <summary>An id from the bytes <paramref name="fill"/> gives, a cryptographic source in the game.</summary>
    internal static string NewId(ByteSource fill)
    {
        Span<char> id = stackalloc char[IdLength];
        // One draw of random bytes for the whole id, not one per letter and digit: each draw asks the system.
        Span<byte> random = stackalloc byte[2 * IdLength];
        int next = random.Length;
        for (int i = 0; i < IdLength; i += 2)
        {
            int digit = Uniform(9, fill, random, ref next);
            int letter = Uniform(25, fill, random, ref next);
            id[i] = (char)('a' + letter);
            id[i + 1] = (char)('0' + digit);
        }
        return new string(id);
    }

    // A value from 0 to below, each as likely: bytes past the last whole multiple of it are drawn again.
    static int Uniform(int below, ByteSource fill, Span<byte> random, ref int next)
    {
        int limit = 256 - 256 % below;
        while (true)
        {
            if (next == random.Length)
            {
                fill(random);
                next = 0;
            }
            int b = random[next++];
            if (b < limit) return b % below;
        }
    }

    public static bool IsValidId(string? id)
    {
        if (id is not { Length: IdLength }) return false;
        for (int i = 0; i < IdLength; i += 2)
            if (id[i] is < 'a' or > 'y' || id[i + 1] is < '0' or > '8') return false;
        return true;
    }

    /// <summary>256 random bits, URL-safe base64 without padding (43 characters).</summary>
    public static string NewSecret()
    {
        Span<byte> random = stackalloc byte[32];
        RandomNumberGenerator.Fill(random);
        return ByteText.Base64Url(random);
    }

    public static bool IsValidSecret(string? secret)
    {
        if (secret is not { Length: 43 }) return false;
        foreach (char c in secret)
            if (!(c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '-' or '_')) return false;
        return true;
    }

    /// <summary>The device identifier as it may leave the device: keyed by the installation's secret, so it links nothing.</summary>
    public static string DeviceHash(string deviceId, string secret) =>
        ByteText.Hex(HMACSHA256.HashData(Encoding.UTF8.GetBytes(secret), Encoding.UTF8.GetBytes(deviceId)));

    /// <summary>The installation's node.</summary>
    public static string NodePath(string id) => IsValidId(id) ? "users/" + id : throw new ArgumentException("Not a user id.", nameof(id));
}
