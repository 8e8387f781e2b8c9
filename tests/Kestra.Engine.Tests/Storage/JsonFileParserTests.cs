/*
 * Runs the parser made by ForObject and the general one made by For over the same well-formed,
 * malformed, empty and deeply nested files, and requires the same outcome from both. Further cases
 * cover what ForObject refuses while parsing, namely repeated names and broken text at any depth,
 * and the error it gives when the root is not an object.
 */
using System.Text;
using System.Text.Json.Nodes;
using Kestra.Engine;

namespace Kestra.Engine.Tests.Storage;

public class JsonFileParserTests
{
    /// <summary>
    /// Deep(2) gives {"a":{"a":1}}. The cases of 63, 64 and 65 levels straddle the default depth
    /// limit of System.Text.Json, which is 64.
    /// </summary>
    static string Deep(int levels) => string.Concat(Enumerable.Repeat("{\"a\":", levels)) + "1" + new string('}', levels);

    public static TheoryData<byte[]> Files() => new(new[]
    {
        "{}", " {\"a\":1} ", "{\"a\":{\"b\":[1,2,{\"c\":null}],\"d\":\"é\\u00e9\"},\"e\":true}", "{\"a\":1,\"A\":2}",
        "{\"a\":\"\\ud83d\\ude00\"}", "null", "[]", "[1]", "1", "\"s\"", "true", "", "  ", "{", "{}x", "{} {}", "{,}", "{\"a\":1,}",
        "{/*c*/}", "\uFEFF{}", "{\"a\":1e400}", "{\"a\":-0.0}", "{'a':1}", "{\"a\":01}",
        Deep(63), Deep(64), Deep(65),
    }.Select(Encoding.UTF8.GetBytes).Append([0x7B, 0x22, 0x61, 0x22, 0x3A, 0x22, 0xFF, 0x22, 0x7D]).Append([0xEF, 0xBB, 0xBF]));

    [Theory]
    [MemberData(nameof(Files))]
    public void An_object_is_read_and_refused_as_the_serializer_read_and_refused_it(byte[] file)
    {
        static string Outcome(FileParser<JsonObject> parse, byte[] bytes)
        {
            try
            {
                // The message handed to the parser marks a file with nothing in it. Other refusals
                // become "damaged", so their wording is not compared, just as exceptions are
                // compared by type alone.
                if (!parse(bytes, out var value, out string error)) return error == "nothing" ? "nothing" : "damaged";
                // Every member read and written again, as the database does: what a read leaves for later fails alike.
                return "read " + string.Join(",", value.Select(p => p.Key + "=" + p.Value?.ToJsonString()));
            }
            catch (Exception e) { return "threw " + e.GetType().Name; }
        }
        Assert.Equal(Outcome(JsonFileParser.For<JsonObject>(null, "nothing"), file), Outcome(JsonFileParser.ForObject("nothing"), file));
    }

    // The serializer read these and left the fault to the first use or write of the part that holds it.
    [Theory]
    [InlineData("{\"a\":1,\"a\":2}")]
    [InlineData("{\"\\u0061\":1,\"a\":2}")]
    [InlineData("{\"a\":{\"b\":[{\"c\":1,\"c\":2}]}}")]
    [InlineData("{\"a\":\"\\ud800\"}")]
    [InlineData("{\"\\udc00\":1}")]
    [InlineData("{\"a\":[1,{\"b\":\"x\\ud800\"}]}")]
    public void An_object_with_a_name_given_twice_or_a_broken_text_anywhere_is_damaged(string file) =>
        Assert.False(JsonFileParser.ForObject("nothing")(Encoding.UTF8.GetBytes(file), out _, out _));

    /// <summary>
    /// The comparison above folds this refusal into "damaged", so the wording is pinned here: the
    /// kind found, then the kind wanted.
    /// </summary>
    [Fact]
    public void A_file_of_another_kind_of_value_says_what_it_holds()
    {
        Assert.False(JsonFileParser.ForObject("nothing")("[1]"u8.ToArray(), out _, out string error));
        Assert.Equal("it holds a JSON array, not an object", error);
    }
}
