/*
 * Pins the edge cases of small static helpers: colour and hex conversion, chance rolls, rounding,
 * angles and easing, the text codecs in Grid, and the visibility extensions. Most are pure
 * functions checked by input and result. The chance and visibility tests first create and enter a
 * World, since they need its random generator or its scene objects. Where a roll must have a known
 * outcome, the test scripts the generator's next draw.
 */
using Kestra.Engine;
using Kestra.Game.Generic;
using Kestra.Game.Managers;

namespace Kestra.Game.Tests.Generic;

public class HelperTests
{
    /// <summary>
    /// A channel of 0.5 gives 127.5, which rounds to the even 128, or 80 in hex. Values of 2 and -1
    /// clamp to FF and 00, and NaN becomes 00.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, "FFFFFF")]
    [InlineData(0.5f, 0.5f, 0.5f, "808080")]
    [InlineData(0f, 0f, 0f, "000000")]
    [InlineData(2f, -1f, float.NaN, "FF0000")]
    public void RGBToHex_rounds_halves_to_even_and_clamps(float r, float g, float b, string hex)
        => Assert.Equal(hex, GameUtils.RGBToHex(new Color(r, g, b)));

    /// <summary>
    /// The first six characters count and the rest are ignored. One bad digit spoils the whole
    /// colour: "80ff00" gives black although its first pair is valid, because lower case is not
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData("80FF00", 128 / 255f, 1f, 0f)]
    [InlineData("80FF00EXTRA", 128 / 255f, 1f, 0f)]
    [InlineData("80ff00", 0f, 0f, 0f)]
    [InlineData("80F", 0f, 0f, 0f)]
    [InlineData("", 0f, 0f, 0f)]
    [InlineData(null, 0f, 0f, 0f)]
    [InlineData("ZZZZZZ", 0f, 0f, 0f)]
    public void HexToRGB_reads_hex_and_gives_black_for_bad_text(string? text, float r, float g, float b)
        => Assert.Equal(new Color(r, g, b, 1), GameUtils.HexToRGB(text));

    [Theory]
    [InlineData('0', 0)] [InlineData('9', 9)] [InlineData('A', 10)] [InlineData('F', 15)] [InlineData('a', -1)] [InlineData('G', -1)]
    public void HexToInt_reads_upper_case_digits(char c, int value) => Assert.Equal(value, GameUtils.HexToInt(c));

    [Fact]
    public void Chance_rules()
    {
        using var world = new World();
        using var _ = world.Enter();
        // Repeated because a single roll could come out right by luck, while these outcomes must
        // hold for whatever is drawn.
        for (int i = 0; i < 50; i++)
        {
            Assert.True(GameUtils.Chance(1));
            Assert.False(GameUtils.Chance(0));
            Assert.False(GameUtils.Chance(-3));
            Assert.True(GameUtils.Chance(1.0f));
        }
        world.Random.Script(1f / 3f);    // Range(0, 3) gives 1
        Assert.True(GameUtils.Chance(3));
        // A scripted 0 makes the whole-number draw 0, which loses, where the draw of 1 above wins.
        world.Random.Script(0f);
        Assert.False(GameUtils.Chance(3));
        world.Random.Script(0f);         // a draw of 0 equals a 0 chance
        Assert.True(GameUtils.Chance(0f));
    }

    /// <summary>
    /// 45 / 30 is 1.5 and 75 / 30 is 2.5; both round to the even 2, so both give 60. 15 / 30 is 0.5
    /// and rounds to 0.
    /// </summary>
    [Theory]
    [InlineData(45f, 30f, 60f)]
    [InlineData(15f, 30f, 0f)]
    [InlineData(75f, 30f, 60f)]
    public void RoundToNearest_rounds_halves_to_even(float value, float step, float expected)
        => Assert.Equal(expected, MathUtil.RoundToNearest(value, step));

    [Fact]
    public void Angles_and_interpolation()
    {
        Assert.Equal(90f, MathUtil.AngleBetweenPoints(Vector2.Zero, new Vector2(0, 1)), 4);
        Assert.Equal(180f, MathUtil.AngleBetweenPoints(Vector2.Zero, new Vector2(-1, 0)), 4);
        // Takes the short way round, from 350 up to 370: 350 + 20 * 0.75 = 365. The result is not
        // wrapped back to 5.
        Assert.Equal(365f, MathUtil.clerp(350, 10, 0.75f), 3);
        Assert.Equal(0f, MathUtil.punch(1, 1));
        Assert.Equal(10f, MathUtil.easeOutElastic(0, 10, 1));
        Assert.Equal(7.5f, MathUtil.linear(5, 10, 0.5f));
        // Progress beyond 1 is clamped, so the value stops at the end point instead of reaching
        // 20.
        Assert.Equal(10f, MathUtil.linear(5, 10, 3f));
        Assert.Equal(1.23f, 1.234f.RoundToTwoDecimals());
    }

    [Fact]
    public void Text_codecs()
    {
        // The text starts with the item count, and every entry, the count included, is followed by
        // the separator.
        Assert.Equal("0~", Grid.IntListToString([]));
        Assert.Equal("3~4~5~6~", Grid.IntListToString([4, 5, 6]));
        Assert.Equal([4, 5, 6], Grid.StringToIntList("3~4~5~6~")!);
        Assert.Empty(Grid.StringToIntList("0~")!);
        // Text without a separator gives null, whereas a separated entry that is no number throws,
        // as the last assertion shows.
        Assert.Null(Grid.StringToIntList("12"));
        Assert.Equal("1|a|b|", Grid.StringDictionaryToString(new() { ["a"] = "b" }));
        Assert.Equal(new Dictionary<string, int> { ["x"] = 2 }, Grid.StringToIntDictionary("1~x~2~"));
        Assert.Throws<FormatException>(() => Grid.StringToIntList("1~x~"));
    }

    [Fact]
    public void Show_and_hide_a_control()
    {
        using var world = new World();
        using var _ = world.Enter();
        var control = new SceneObject("label").AddComponent<Marker>();
        control.Hide();
        Assert.False(control.GetIsVisible());
        control.Show();
        Assert.True(control.GetIsVisible());
        // An extension method can be called on null, and a missing control counts as not visible.
        Assert.False(((Marker?)null).GetIsVisible());
        Assert.True(ExtensionSet.IsNullOrEmpty<int>(null));
    }

    sealed class Marker : Component;
}
