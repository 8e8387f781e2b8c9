using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Kestra.Services;
using Microsoft.Data.Sqlite;

namespace Kestra.Server;

/// <summary>
/// The database's JSON tree in SQLite: one row per leaf (its full path and its JSON scalar), plus the owner of
/// each installation's node (a hash of the secret that created it). Every statement takes its values as
/// parameters. One connection, one operation at a time: each write is one transaction.
/// </summary>
internal sealed class SqliteTree : IDisposable
{
    public const string FileName = "database.sqlite";

    readonly object _gate = new();
    readonly SqliteConnection _db;
    readonly int _maxNodeValues, _maxNodeBytes;

    /// <param name="maxNodeValues">The most leaves one installation's node may hold.</param>
    /// <param name="maxNodeBytes">The most bytes of keys and values one installation's node may hold.</param>
    public SqliteTree(string folder, int maxNodeValues, int maxNodeBytes)
    {
        _maxNodeValues = maxNodeValues;
        _maxNodeBytes = maxNodeBytes;
        Directory.CreateDirectory(folder);
        FilePath = Path.Combine(folder, FileName);
        _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = FilePath, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString());
        _db.Open();
        Execute("PRAGMA journal_mode = WAL;");
        // With the write-ahead log a commit survives a crash of the program; only a power cut can lose the last few.
        Execute("PRAGMA synchronous = NORMAL;");
        Execute("CREATE TABLE IF NOT EXISTS leaves (path TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL) WITHOUT ROWID;");
        Execute("CREATE TABLE IF NOT EXISTS owners (node TEXT PRIMARY KEY NOT NULL, secret_hash BLOB NOT NULL, created TEXT NOT NULL) WITHOUT ROWID;");
    }

    public string FilePath { get; }

    // ---- owners ----

    public enum Ownership { None, Matches, Differs }

    public Ownership CheckOwner(string node, string secret)
    {
        lock (_gate)
        {
            using var cmd = Command("SELECT secret_hash FROM owners WHERE node = $node;", ("$node", node));
            if (cmd.ExecuteScalar() is not byte[] stored) return Ownership.None;
            return CryptographicOperations.FixedTimeEquals(stored, DatabaseAccess.Hash(secret)) ? Ownership.Matches : Ownership.Differs;
        }
    }

    /// <summary>Records the node's owner and sets its value in one step; false when someone owns it already.</summary>
    public bool Create(string node, string secret, JsonElement value)
    {
        lock (_gate)
        {
            using var tx = _db.BeginTransaction();
            using (var cmd = Command("INSERT OR IGNORE INTO owners (node, secret_hash, created) VALUES ($node, $hash, $created);",
                       ("$node", node), ("$hash", DatabaseAccess.Hash(secret)), ("$created", DateTime.UtcNow.ToString("O"))))
            {
                cmd.Transaction = tx;
                if (cmd.ExecuteNonQuery() == 0) return false;
            }
            SetIn(tx, node, value);
            CheckSize(tx, node);
            tx.Commit();
            return true;
        }
    }

    // ---- the tree ----

    /// <summary>Sets the node at <paramref name="path"/> (null removes it); <paramref name="sizeRoot"/> is the node whose size is bounded.</summary>
    public void Set(string path, JsonElement value, string sizeRoot)
    {
        lock (_gate)
        {
            using var tx = _db.BeginTransaction();
            SetIn(tx, path, value);
            CheckSize(tx, sizeRoot);
            tx.Commit();
        }
    }

    /// <summary>Sets each child of the object at <paramref name="path"/>, leaving the others.</summary>
    public void Update(string path, JsonElement children, string sizeRoot)
    {
        lock (_gate)
        {
            using var tx = _db.BeginTransaction();
            foreach (var child in children.EnumerateObject()) SetIn(tx, Join(path, child.Name), child.Value);
            CheckSize(tx, sizeRoot);
            tx.Commit();
        }
    }

    /// <summary>The node's JSON text, "null" when it has no leaves.</summary>
    public string Get(string path)
    {
        lock (_gate)
        {
            using var cmd = path.Length == 0
                ? Command("SELECT path, value FROM leaves ORDER BY path;")
                : Subtree("SELECT path, value FROM leaves WHERE " + InSubtree + " ORDER BY path;", path);
            using var reader = cmd.ExecuteReader();
            var root = new Node();
            int prefix = path.Length == 0 ? 0 : path.Length + 1;
            string? scalar = null;
            while (reader.Read())
            {
                string leafPath = reader.GetString(0), value = reader.GetString(1);
                if (leafPath.Length == path.Length) { scalar = value; continue; }
                root.Add(leafPath.AsSpan(prefix), value);
            }
            if (scalar is not null && root.Children is null) return scalar;
            if (root.Children is null) return "null";
            var text = new StringBuilder();
            root.Write(text);
            return text.ToString();
        }
    }

    void SetIn(SqliteTransaction tx, string path, JsonElement value)
    {
        // The node itself, what lies below it, and any scalar above it that it would sit inside.
        using (var cmd = Subtree("DELETE FROM leaves WHERE " + InSubtree + ";", path))
        {
            cmd.Transaction = tx;
            cmd.ExecuteNonQuery();
        }
        for (int i = path.IndexOf('/'); i > 0; i = path.IndexOf('/', i + 1))
        {
            using var cmd = Command("DELETE FROM leaves WHERE path = $p;", ("$p", path[..i]));
            cmd.Transaction = tx;
            cmd.ExecuteNonQuery();
        }
        using var insert = Command("INSERT INTO leaves (path, value) VALUES ($p, $v);", ("$p", ""), ("$v", ""));
        insert.Transaction = tx;
        Insert(insert, path, value);
    }

    static void Insert(SqliteCommand insert, string path, JsonElement value)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Null or JsonValueKind.Undefined:
                return;
            case JsonValueKind.Object:
                foreach (var p in value.EnumerateObject()) Insert(insert, Join(path, p.Name), p.Value);
                return;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in value.EnumerateArray()) Insert(insert, Join(path, (i++).ToString(System.Globalization.CultureInfo.InvariantCulture)), item);
                return;
            default:
                insert.Parameters["$p"].Value = path;
                insert.Parameters["$v"].Value = value.GetRawText();
                insert.ExecuteNonQuery();
                return;
        }
    }

    void CheckSize(SqliteTransaction tx, string node)
    {
        // Keys are counted below the node, so a record's size does not depend on the length of its id.
        using var cmd = Subtree("SELECT COUNT(*), TOTAL(LENGTH(CAST(path AS BLOB)) - $skip + LENGTH(CAST(value AS BLOB))) FROM leaves WHERE " + InSubtree + ";", node);
        cmd.Parameters.AddWithValue("$skip", node.Length);
        cmd.Transaction = tx;
        using var reader = cmd.ExecuteReader();
        reader.Read();
        if (reader.GetInt64(0) > _maxNodeValues)
            throw new DatabaseException(413, $"A node may hold at most {_maxNodeValues} values.");
        if (reader.GetDouble(1) > _maxNodeBytes)
            throw new DatabaseException(413, $"A node may hold at most {_maxNodeBytes} bytes of keys and values.");
    }

    // The node and everything below it: '0' is the character after '/', so the range holds exactly the paths under it.
    const string InSubtree = "(path = $p OR (path >= $lo AND path < $hi))";

    SqliteCommand Subtree(string sql, string path) => Command(sql, ("$p", path), ("$lo", path + "/"), ("$hi", path + "0"));

    static string Join(string path, string key) => path.Length == 0 ? key : path + "/" + key;

    SqliteCommand Command(string sql, params (string Name, object Value)[] parameters)
    {
        var cmd = _db.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in parameters) cmd.Parameters.AddWithValue(name, value);
        return cmd;
    }

    void Execute(string sql)
    {
        using var cmd = Command(sql);
        cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        lock (_gate) _db.Dispose();
    }

    /// <summary>A node of the tree being read back, children in path order.</summary>
    sealed class Node
    {
        public string? Value;
        public List<(string Key, Node Child)>? Children;

        public void Add(ReadOnlySpan<char> rest, string value)
        {
            int slash = rest.IndexOf('/');
            var key = (slash < 0 ? rest : rest[..slash]).ToString();
            Children ??= [];
            Node child;
            if (Children.Count > 0 && Children[^1].Key == key) child = Children[^1].Child;
            else
            {
                child = Children.Find(c => c.Key == key).Child;
                if (child is null) { child = new Node(); Children.Add((key, child)); }
            }
            if (slash < 0) child.Value = value;
            else child.Add(rest[(slash + 1)..], value);
        }

        public void Write(StringBuilder text)
        {
            if (Children is null) { text.Append(Value ?? "null"); return; }
            text.Append('{');
            for (int i = 0; i < Children.Count; i++)
            {
                if (i > 0) text.Append(',');
                text.Append('"').Append(Children[i].Key).Append("\":");
                Children[i].Child.Write(text);
            }
            text.Append('}');
        }
    }
}
