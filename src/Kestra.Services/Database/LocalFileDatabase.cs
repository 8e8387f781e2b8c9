using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kestra.Engine;

namespace Kestra.Services;

/// <summary>
/// The embedded database, for a game with no endpoint configured: the whole tree in "database.json" in the data
/// folder, rewritten whole on every change, its previous good copy kept. Paths and values obey the same rules as the server's; the
/// credential is not needed, since only this installation can reach the file.
/// </summary>
public sealed class LocalFileDatabase : IRealtimeDatabase
{
    public const string FileName = "database.json";

    /// <summary>Far larger than the tree of one installation; a bigger file is taken as damaged.</summary>
    public const int MaxFileBytes = 64 << 20;

    readonly object _gate = new();
    readonly string _path;
    JsonObject _root;

    public LocalFileDatabase(string dataPath)
    {
        _path = Path.Combine(dataPath, FileName);
        _root = Load();
    }

    public string FilePath => _path;

    public string? Auth { get; set; }

    public Task SetRawJsonAsync(string path, string json, CancellationToken cancel = default) => Run(() =>
    {
        var segments = CheckPath(path);
        var value = ParseValue(json);
        lock (_gate)
        {
            if (segments.Length == 0)
            {
                _root = value as JsonObject ?? [];
            }
            else
            {
                var parent = Walk(segments, create: true)!;
                if (value is null) parent.Remove(segments[^1]);
                else parent[segments[^1]] = value;
            }
            Store();
        }
    });

    public Task UpdateChildrenAsync(string path, IReadOnlyDictionary<string, object?> children, CancellationToken cancel = default) =>
        Run(static s => s.Db.Update(s.Path, s.Children), (Db: this, Path: path, Children: children));

    // The update's values, made straight from the map (checked as its JSON text would be) and kept for the next one.
    readonly List<KeyValuePair<string, JsonNode?>> _update = [];

    void Update(string path, IReadOnlyDictionary<string, object?> children)
    {
        var segments = CheckPath(path);
        lock (_gate)
        {
            var update = _update;
            try
            {
                int deepest = DatabaseJson.ToNodes(children, update);
                var json = _kept.Begin();
                DatabaseJson.WriteObject(json, update);
                if (_kept.End().Length > DatabasePath.MaxBodyBytes) throw TooLarge();
                if (deepest >= DatabasePath.MaxValueDepth) throw new DatabaseException(400, $"The value nests deeper than {DatabasePath.MaxValueDepth} levels.");
                var node = segments.Length == 0 ? _root : Walk(segments, create: true)!.GetOrMakeObject(segments[^1]);
                foreach (var (key, value) in update)
                {
                    if (value is null) node.Remove(key);
                    else node[key] = value;
                }
            }
            finally { update.Clear(); }
            Store();
        }
    }

    public Task<string> GetJsonAsync(string path, CancellationToken cancel = default)
    {
        try
        {
            var segments = CheckPath(path);
            lock (_gate)
            {
                JsonNode? node = _root;
                foreach (var s in segments) node = (node as JsonObject)?[s];
                return Task.FromResult(node?.ToJsonString() ?? "null");
            }
        }
        catch (DatabaseException e) { return Task.FromException<string>(e); }
    }

    static Task Run(Action action) => Run(static a => a(), action);

    static Task Run<T>(Action<T> action, T state)
    {
        try
        {
            action(state);
            return Task.CompletedTask;
        }
        catch (DatabaseException e) { return Task.FromException(e); }
    }

    // The last path with its segments, as one object for the threads that may ask: the game posts to its one record again and again.
    sealed record SplitPath(string Path, string[] Segments);
    SplitPath? _lastPath;

    string[] CheckPath(string path)
    {
        if (_lastPath is { } last && last.Path == path) return last.Segments;
        var segments = DatabasePath.Split(path) ?? throw new DatabaseException(400, $"Invalid path \"{path}\".");
        _lastPath = new(path, segments);
        return segments;
    }

    static readonly JsonDocumentOptions ValueOptions = new() { MaxDepth = DatabasePath.MaxValueDepth + 2 };

    static JsonNode? ParseValue(string json)
    {
        if (Encoding.UTF8.GetByteCount(json) > DatabasePath.MaxBodyBytes) throw TooLarge();
        try
        {
            using (var doc = JsonDocument.Parse(json, ValueOptions)) CheckValue(doc);
            return JsonNode.Parse(json);
        }
        catch (JsonException e) { throw NotJson(e); }
    }

    static void CheckValue(JsonDocument doc)
    {
        if (DatabasePath.CheckValue(doc.RootElement) is { } reason) throw new DatabaseException(400, reason);
    }

    static DatabaseException TooLarge() => new(413, "The value is too large.");

    static DatabaseException NotJson(JsonException e) => new(400, "The value is not JSON: " + e.Message, e);

    /// <summary>The parent object of the last segment, made on the way when asked.</summary>
    JsonObject? Walk(string[] segments, bool create)
    {
        var node = _root;
        for (int i = 0; i < segments.Length - 1; i++)
        {
            if (node[segments[i]] is JsonObject next) { node = next; continue; }
            if (!create) return null;
            node = node.GetOrMakeObject(segments[i]);
        }
        return node;
    }

    // Every change rewrites the file: its bytes (the UTF-8 of the tree's JSON text) and an update's are written in
    // one kept buffer. Used under the gate.
    readonly KeptJsonWriter _kept = new(1024);

    void Store()
    {
        _root.WriteTo(_kept.Begin());
        SafeFile.WriteLater(_path, _kept.End().Span);
    }

    JsonObject Load() =>
        SafeFile.Load(_path, "The database file", "an empty one is used", MaxFileBytes, Parse).Value ?? [];

    static readonly FileParser<JsonObject> Parse = JsonFileParser.ForObject("it does not hold a JSON object");
}

static class JsonObjectExtensions
{
    /// <summary>The child object of that name, replacing a value that is not an object.</summary>
    public static JsonObject GetOrMakeObject(this JsonObject node, string key)
    {
        if (node[key] is JsonObject child) return child;
        var made = new JsonObject();
        node[key] = made;
        return made;
    }
}
