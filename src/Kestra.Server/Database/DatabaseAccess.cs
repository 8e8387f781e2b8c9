using System.Security.Cryptography;
using System.Text;
using Kestra.Game.Generic;

namespace Kestra.Server;

/// <summary>
/// Who may do what in the database. An installation proves itself with the secret it made with its id: it may
/// create its own users/&lt;id&gt; node once, and afterwards read and change only that node. The administrator
/// key, when the server has one, reads every node and writes none. Everything else is refused.
/// </summary>
internal sealed class DatabaseAccess
{
    public const string UsersNode = "users";

    /// <summary>The shortest secret an installation may prove itself with.</summary>
    public const int MinSecretLength = 32;

    readonly byte[]? _adminKeyHash;

    public DatabaseAccess(string? adminKey)
    {
        if (!string.IsNullOrEmpty(adminKey)) _adminKeyHash = Hash(adminKey);
    }

    public bool HasAdministrator => _adminKeyHash is not null;

    public bool IsAdministrator(string? auth) =>
        _adminKeyHash is not null && auth is { Length: > 0 } && CryptographicOperations.FixedTimeEquals(_adminKeyHash, Hash(auth));

    /// <summary>The installation node a path lies in (users/&lt;id&gt;), or null when it lies in none.</summary>
    public static string? InstallationNode(string[] segments) =>
        segments.Length >= 2 && segments[0] == UsersNode ? UsersNode + "/" + segments[1] : null;

    /// <summary>What is stored of a secret or key, and what one presented is compared with: its SHA-256.</summary>
    public static byte[] Hash(string secret) => SHA256.HashData(Encoding.UTF8.GetBytes(secret));

    public static bool IsUsableSecret(string? auth) => auth is { Length: >= MinSecretLength and <= 256 };
}
