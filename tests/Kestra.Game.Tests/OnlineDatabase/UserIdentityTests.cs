using Kestra.Game.OnlineDatabase;

namespace Kestra.Game.Tests.OnlineDatabase;

public sealed class UserIdentityTests
{
    /// <summary>A byte source giving these draws in turn, each padded with zeros; counts the draws asked for.</summary>
    sealed class Draws(params byte[][] draws)
    {
        public int Asked;
        public void Fill(Span<byte> bytes)
        {
            var d = Asked < draws.Length ? draws[Asked] : [];
            Asked++;
            bytes.Clear();
            d.AsSpan(0, Math.Min(d.Length, bytes.Length)).CopyTo(bytes);
        }
    }

    static string Repeat(string pair, int times) => string.Concat(Enumerable.Repeat(pair, times));

    public static TheoryData<byte[][], string, int> Cases() => new()
    {
        { [[]], Repeat("a0", 12), 1 },
        { [[.. Enumerable.Repeat(new byte[] { 8, 24 }, 24).SelectMany(p => p)]], Repeat("y8", 12), 1 },
        // Bytes past the last whole multiple of 9 (252 on) and of 25 (250 on) are refused.
        { [[255, 254, 253, 252, 5, 255, 250, 3]], "d5" + Repeat("a0", 11), 1 },
        { [[251, 249]], "y8" + Repeat("a0", 11), 1 },
        // A draw used up by refusals is followed by another.
        { [[.. Enumerable.Repeat((byte)255, 48)], [7, 1]], "b7" + Repeat("a0", 11), 2 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_id_is_made_from_one_draw_of_bytes_refusing_those_that_would_favour_some_values(byte[][] draws, string id, int asked)
    {
        var source = new Draws(draws);
        Assert.Equal(id, UserIdentity.NewId(source.Fill));
        Assert.Equal(asked, source.Asked);
        Assert.True(UserIdentity.IsValidId(id));
    }

    [Fact]
    public void Each_digit_and_letter_comes_from_as_many_byte_values()
    {
        var digits = new int[9];
        var letters = new int[25];
        for (int b = 0; b < 256; b++)
        {
            // b for the first digit, then for the first letter; a refused b is followed by a zero, not counted.
            if (b < 252) digits[UserIdentity.NewId(new Draws([(byte)b]).Fill)[1] - '0']++;
            if (b < 250) letters[UserIdentity.NewId(new Draws([0, (byte)b]).Fill)[0] - 'a']++;
        }
        Assert.All(digits, n => Assert.Equal(28, n));
        Assert.All(letters, n => Assert.Equal(10, n));
    }
}
