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

    /// <summary>Whether every object key inside the value is a valid key and it nests no deeper than allowed.</summary>
    public static bool IsValidValue(JsonElement value, int depth = 0)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Object:
                if (depth >= MaxValueDepth) return false;
                foreach (var p in value.EnumerateObject())
                    if (!IsValidKey(p.Name) || !IsValidValue(p.Value, depth + 1)) return false;
                return true;
            case JsonValueKind.Array:
                if (depth >= MaxValueDepth) return false;
                foreach (var item in value.EnumerateArray())
                    if (!IsValidValue(item, depth + 1)) return false;
                return true;
            default:
                return value.ValueKind != JsonValueKind.Undefined;
        }
    }

    static string Shorten(string? text) => text is null ? "" : text.Length <= 80 ? text : text[..80] + "…";
}
