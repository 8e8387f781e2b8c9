/*
 * Checks that GameSettings.StringElement builds from a text the same JSON element as
 * JsonSerializer.SerializeToElement, over quotes, escapes, markup, non-Latin letters, lone
 * surrogates and control characters.
 */
using System.Text.Json;
using Kestra.Game.Settings;

namespace Kestra.Game.Tests.Settings;

public class GameSettingsTests
{
    public static TheoryData<string> Texts => new()
    {
        "a", "ca-app-pub-1234/5678", "with \"quotes\" and \\ slashes", "tab\tnew\nline", "<html> & '+'", "1.5", "true", "null",
        "{\"not\": \"an object\"}", "é ü ß", "مباراة فردية", "emoji \U0001F600", "lone \uD800 high", "lone \uDC00 low", "\u0000\u001F\u007F",
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_variable_is_the_string_the_serializer_made_of_it(string text)
    {
        var made = GameSettings.StringElement(text);
        var serialized = JsonSerializer.SerializeToElement(text);
        Assert.Equal(serialized.ValueKind, made.ValueKind);
        // Raw text is compared besides the decoded string, because two different escapings can
        // decode to the same value.
        Assert.Equal(serialized.GetRawText(), made.GetRawText());
        Assert.Equal(serialized.GetString(), made.GetString());
    }
}
