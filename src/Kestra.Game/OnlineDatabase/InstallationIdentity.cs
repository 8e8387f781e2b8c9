using System.Text.Json;
using Kestra.Engine;
using Kestra.Game.Managers;

namespace Kestra.Game.OnlineDatabase;

/// <summary>
/// The installation's identity in the online database: the user id, its secret and whether the server has
/// confirmed the record. It is kept in a file of its own, "identity.json", written whole, so that a damaged
/// preferences file cannot take it away; the id is also written to the preference "User_ID", where older data
/// folders keep it and from where it is taken over the first time.
/// </summary>
public sealed class InstallationIdentity
{
    public const string FileName = "identity.json";

    /// <summary>Far larger than the identity; a bigger file is taken as damaged.</summary>
    public const int MaxFileBytes = 4096;

    readonly string _path;
    // A fresh folder's identity is written twice, when made and when confirmed: the second write reuses the first's writer.
    KeptJsonWriter? _kept;

    InstallationIdentity(string path, string id, string secret, bool created)
    {
        _path = path;
        Id = id;
        Secret = secret;
        Created = created;
    }

    public string Id { get; }
    public string Secret { get; }

    /// <summary>The server has confirmed the record; until then its creation is tried again.</summary>
    public bool Created { get; private set; }

    /// <summary>The identity is on the disk in its own file: only then may the record be created with it.</summary>
    public bool Stored { get; private set; }

    sealed record Kept(string? Id, string? Secret, bool Created);

    /// <summary>
    /// The identity of the world's data folder: its own file; else, taken over from the preferences; else a new one.
    /// It is stored before it is returned (when the disk lets it; <see cref="Stored"/> says).
    /// </summary>
    public static InstallationIdentity LoadOrMake(string dataFolder)
    {
        string path = Path.Combine(dataFolder, FileName);
        var kept = SafeFile.Load(path, "The identity file", "it is taken from the preferences or made anew", MaxFileBytes, Parse).Value;
        string id, secret;
        bool created;
        if (kept is not null)
        {
            (id, secret, created) = (kept.Id!, kept.Secret!, kept.Created);
        }
        else
        {
            id = Prefs.GetString(PrefKeys.UserId);
            secret = Prefs.GetString(UserIdentity.SecretKey);
            created = Prefs.GetInt(UserIdentity.CreatedKey) == 1;
            if (id.Length > 0 && !UserIdentity.IsValidId(id))
            {
                Log.Error($"The stored user id \"{(id.Length > 40 ? id[..40] : id)}\" is malformed; a new one is made.");
                id = "";
            }
            if (id.Length == 0)
            {
                id = UserIdentity.NewId();
                secret = UserIdentity.NewSecret();
                created = false;
            }
            else if (!UserIdentity.IsValidSecret(secret))
            {
                // An id from before secrets: its node can only be proven ours by creating it with one.
                secret = UserIdentity.NewSecret();
                created = false;
            }
        }
        var identity = new InstallationIdentity(path, id, secret, created);
        identity.Store(writeFile: kept is null);
        if (kept is not null) identity.Stored = true;
        return identity;
    }

    /// <summary>The server has the record: kept so that later runs do not create it again.</summary>
    public void MarkCreated()
    {
        if (Created) return;
        Created = true;
        // Nothing waits on it: the record exists, and a run cut before it lands only asks to create it again.
        Store(writeFile: true, later: true);
    }

    /// <summary>Tries again to put the identity on the disk; true once it is there.</summary>
    public bool EnsureStored()
    {
        if (!Stored) Store(writeFile: true);
        return Stored;
    }

    void Store(bool writeFile, bool later = false)
    {
        if (writeFile)
        {
            // The file first: the preference is only a copy, and a run cut between the two keeps the file's id.
            var json = (_kept ??= new(256)).Begin();
            WriteKept(json, new Kept(Id, Secret, Created));
            var bytes = _kept.End().Span;
            if (later) SafeFile.WriteLater(_path, bytes);
            else if (SafeFile.WriteAllBytes(_path, bytes)) Stored = true;
        }
        if (Prefs.GetString(PrefKeys.UserId) != Id) Prefs.SetString(PrefKeys.UserId, Id);
    }

    // What the serializer wrote with camel-case names, without its set-up in a first start.
    static void WriteKept(Utf8JsonWriter json, Kept kept)
    {
        json.WriteStartObject();
        json.WriteString("id"u8, kept.Id);
        json.WriteString("secret"u8, kept.Secret);
        json.WriteBoolean("created"u8, kept.Created);
        json.WriteEndObject();
    }

    // What the serializer read with camel-case names (exact case, others skipped, the last repeat kept),
    // without its set-up in a returning player's start-up.
    static Kept ReadKept(ref Utf8JsonReader json)
    {
        JsonFileParser.ExpectObject(ref json);
        string? id = null, secret = null;
        bool created = false;
        while (json.Read() && json.TokenType == JsonTokenType.PropertyName)
        {
            if (json.ValueTextEquals("id"u8)) { json.Read(); id = JsonFileParser.ReadString(ref json); }
            else if (json.ValueTextEquals("secret"u8)) { json.Read(); secret = JsonFileParser.ReadString(ref json); }
            else if (json.ValueTextEquals("created"u8)) { json.Read(); created = JsonFileParser.ReadBoolean(ref json); }
            else json.Skip();
        }
        return new Kept(id, secret, created);
    }

    static readonly FileParser<Kept> Parse = JsonFileParser.ForReader<Kept>(ReadKept, "it holds nothing",
        kept => UserIdentity.IsValidId(kept.Id) && UserIdentity.IsValidSecret(kept.Secret) ? null : "it holds no valid id and secret");
}
