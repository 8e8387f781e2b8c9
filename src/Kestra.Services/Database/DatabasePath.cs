using System.Text.Json;

namespace Kestra.Services;

/// <summary>
/// The paths and keys the database accepts, the same on every side: up to <see cref="MaxDepth"/> segments of
/// letters, digits, '_' and '-', each at most <see cref="MaxKeyLength"/> long. Anything else (dots, '$', '#',
/// brackets, empty segments, escapes) is refused before it reaches a file, a query or a URL.
/// </summary>
public static class DatabasePath
{
    public const int MaxDepth = 8;
    public const int MaxKeyLength = 64;

    /// <summary>The largest body a write may carry.</summary>
    public const int MaxBodyBytes = 16 * 1024;

    /// <summary>The deepest nesting a written value may have (below its path).</summary>
    public const int MaxValueDepth = 8;

    public static bool IsValidKey(ReadOnlySpan<char> key)
    {
        if (key.Length is 0 or > MaxKeyLength) return false;
        foreach (char c in key)
            if (!(c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '_' or '-')) return false;
        return true;
    }

    /// <summary>The path's segments; null when it is not a valid path. The root is the empty path.</summary>
    public static string[]? Split(string? path)
    {
        if (path is null) return null;
        path = path.Trim('/');
        if (path.Length == 0) return [];
        var segments = path.Split('/');
        if (segments.Length > MaxDepth) return null;
        foreach (var s in segments) if (!IsValidKey(s)) return null;
        return segments;
    }

    public static bool IsValid(string? path) => Split(path) is not null;

    /// <summary>The path in its one canonical form (no leading or trailing slash); throws when invalid.</summary>
    public static string Normalize(string path) => Split(path) is { } s
        ? string.Join('/', s)
        : throw new DatabaseException(400, $"Invalid path \"{Shorten(path)}\".");

    /// <summary>
    /// Why the value may not be stored, or null when it may: every object key is a valid key and appears once in its
    /// object, the value nests no deeper than allowed, every text reads as text and every number is a finite double.
    /// </summary>
    public static string? CheckValue(JsonElement value, int depth = 0)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Object:
            {
                if (depth >= MaxValueDepth) return $"The value nests deeper than {MaxValueDepth} levels.";
                HashSet<string>? seen = null;
                foreach (var p in value.EnumerateObject())
                {
                    if (!IsValidKey(p.Name)) return $"Invalid key \"{Shorten(p.Name)}\".";
                    if (!(seen ??= new HashSet<string>(StringComparer.Ordinal)).Add(p.Name)) return $"The key \"{p.Name}\" appears twice in one object.";
                    if (CheckValue(p.Value, depth + 1) is { } reason) return reason;
                }
                return null;
            }
            case JsonValueKind.Array:
                if (depth >= MaxValueDepth) return $"The value nests deeper than {MaxValueDepth} levels.";
                foreach (var item in value.EnumerateArray())
                    if (CheckValue(item, depth + 1) is { } reason) return reason;
                return null;
            case JsonValueKind.String:
                try
                {
                    value.GetString();
                    return null;
                }
                catch (InvalidOperationException) { return "A text holds an escape that is not a character."; }
            case JsonValueKind.Number:
                return value.TryGetDouble(out double d) && double.IsFinite(d) ? null : $"The number {Shorten(value.GetRawText())} is out of range.";
            case JsonValueKind.Undefined:
                return "The value is missing.";
            default:
                return null;
        }
    }

    static string Shorten(string? text) => text is null ? "" : text.Length <= 80 ? text : text[..80] + "…";
}
