using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kestra.Engine;

/// <summary>Reads one value from the reader's current token, leaving it on the value's last token.</summary>
public delegate T? JsonRead<T>(ref Utf8JsonReader json);

/// <summary>Parsers for <see cref="SafeFile.Load{T}"/> of files that hold one JSON value.</summary>
public static class JsonFileParser
{
    /// <summary>
    /// Reads the file as a <typeparamref name="T"/>; a file that is not JSON, holds null (<paramref name="nothing"/>
    /// says so) or fails <paramref name="check"/> (which gives the problem, or null when the value is good) is damaged.
    /// </summary>
    public static FileParser<T> For<T>(JsonSerializerOptions? options, string nothing, Func<T, string?>? check = null) where T : class =>
        (byte[] bytes, out T value, out string error) =>
        {
            value = null!;
            try
            {
                return Accept(JsonSerializer.Deserialize<T>(bytes, options), nothing, check, out value, out error);
            }
            catch (JsonException e)
            {
                error = e.Message;
                return false;
            }
        };

    /// <summary>
    /// Reads the file with a hand reader, as <see cref="For{T}"/> would with the serializer, without the
    /// serializer's set-up at start-up. <paramref name="read"/> is given the reader on the file's first token, which
    /// is not null, and leaves it on that value's last token; a file that is not one whole JSON value is damaged.
    /// </summary>
    public static FileParser<T> ForReader<T>(JsonRead<T> read, string nothing, Func<T, string?>? check = null) where T : class =>
        (byte[] bytes, out T value, out string error) =>
        {
            value = null!;
            T? got;
            try
            {
                var json = new Utf8JsonReader(bytes);
                if (!json.Read()) throw new JsonException("it holds no JSON value");
                got = json.TokenType == JsonTokenType.Null ? null : read(ref json);
                if (json.Read()) throw new JsonException("it holds more than one JSON value");
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
            {
                error = e.Message;
                return false;
            }
            return Accept(got, nothing, check, out value, out error);
        };

    // A value read is good unless null or refused by the check.
    static bool Accept<T>(T? got, string nothing, Func<T, string?>? check, out T value, out string error) where T : class
    {
        value = null!;
        error = got is null ? nothing : check?.Invoke(got) ?? "";
        if (error.Length > 0) return false;
        value = got!;
        return true;
    }

    /// <summary>The reader's current value as a string or null, as the serializer reads a string member.</summary>
    public static string? ReadString(ref Utf8JsonReader json) => json.TokenType switch
    {
        JsonTokenType.String => json.GetString(),
        JsonTokenType.Null => null,
        _ => throw new JsonException($"Expected a string but found {json.TokenType} at byte {json.TokenStartIndex}"),
    };

    /// <summary>Refuses the reader's current value unless it starts an object.</summary>
    public static void ExpectObject(ref Utf8JsonReader json)
    {
        if (json.TokenType != JsonTokenType.StartObject) throw new JsonException($"Expected an object but found {json.TokenType} at byte {json.TokenStartIndex}");
    }

    /// <summary>The reader's current value as a boolean, as the serializer reads a bool member.</summary>
    public static bool ReadBoolean(ref Utf8JsonReader json) => json.TokenType switch
    {
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        _ => throw new JsonException($"Expected true or false but found {json.TokenType} at byte {json.TokenStartIndex}"),
    };

    /// <summary>
    /// Reads the file as a JSON object, as <see cref="For{T}"/> with the default options would, without the
    /// serializer: its reflection set-up costs a returning player's start-up tens of milliseconds. A file that is
    /// not JSON, holds null (<paramref name="nothing"/> says so) or another kind of value is damaged; so is one
    /// with a name given twice in an object or a text that is not whole UTF-16 (a lone surrogate escape), which
    /// would read but then fail the first use or write of that part of the tree.
    /// </summary>
    public static FileParser<JsonObject> ForObject(string nothing) =>
        (byte[] bytes, out JsonObject value, out string error) =>
        {
            value = null!;
            JsonNode? read;
            try
            {
                read = JsonNode.Parse(bytes, documentOptions: Strict);
                if (read is not null) Decode(read);
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException)
            {
                error = e.Message;
                return false;
            }
            if (read is JsonObject o)
            {
                value = o;
                error = "";
                return true;
            }
            error = read is null ? nothing : $"it holds a JSON {read.GetValueKind().ToString().ToLowerInvariant()}, not an object";
            return false;
        };

    static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false };

    // Texts are decoded on first use: each is written here as the tree's writes would, so one that cannot be (a lone
    // surrogate escape) damages the file instead of a later write. Bytes that are not UTF-8 write as U+FFFD, as before.
    static void Decode(JsonNode node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, child) in o)
                    if (child is not null) Decode(child);
                break;
            case JsonArray a:
                foreach (var child in a)
                    if (child is not null) Decode(child);
                break;
            case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                v.ToJsonString();
                break;
        }
    }
}
