using System.Numerics;

namespace Kestra.Engine.Tests.Physics;

public class PairTableTests
{
    // Each case: the keys recorded in each step, in order (a key may come twice; the first record holds).
    public static TheoryData<string, long[][]> Steps => new()
    {
        { "same order", [[1, 2, 3], [1, 2, 3], [1, 2, 3]] },
        { "a repeat inside the old order", [[1, 2, 3], [1, 1, 2, 3], [1, 2, 2, 3]] },
        { "more than before", [[1, 2], [1, 2, 3, 4], [1, 2, 3, 4, 5]] },
        { "fewer than before", [[1, 2, 3, 4], [1, 2], []] },
        { "out of order, then back", [[1, 2, 3], [3, 1, 2], [3, 1, 2], [1, 2, 3]] },
        { "a repeat after the old order runs out", [[1, 2], [1, 2, 1, 2, 7]] },
        { "growing past the first room in order", [Enumerable.Range(1, 100).Select(i => (long)i).ToArray(), Enumerable.Range(1, 300).Select(i => (long)i).ToArray(), Enumerable.Range(1, 300).Select(i => (long)i).ToArray()] },
        { "growing past the first room out of order", [Enumerable.Range(1, 300).Select(i => (long)i).ToArray(), Enumerable.Range(1, 300).Select(i => (long)(301 - i)).ToArray()] },
    };

    /// <summary>
    /// Two tables taking turns as a step's and the last step's, each cleared to follow the other, hold each step's
    /// distinct keys in first-record order with the first record's pair, and find exactly those.
    /// </summary>
    [Theory]
    [MemberData(nameof(Steps))]
    public void A_table_following_the_last_steps_holds_each_pair_once_in_first_record_order(string name, long[][] steps)
    {
        _ = name;
        PairTable now = new(), last = new();
        foreach (var keys in steps)
        {
            for (int i = 0; i < keys.Length; i++) now.TryAdd(keys[i], null!, null!, null, null, new Vector3(i, 0, 0), default, default);
            var expected = keys.Distinct().ToArray();
            Assert.Equal(expected.Length, now.Count);
            for (int i = 0; i < expected.Length; i++)
            {
                Assert.Equal(expected[i], now.KeyAt(i));
                Assert.Equal(Array.IndexOf(keys, expected[i]), (int)now[i].Point.X);
                Assert.True(now.Contains(expected[i]));
            }
            Assert.False(now.Contains(0));
            Assert.False(now.Contains(1000));
            (last, now) = (now, last);
            now.Clear(last);
        }
    }

    // Tables of every length up to past two runs of four, alike or differing at each place: the shared start is the
    // place of the first difference within the shorter one, whichever way round they are asked.
    [Fact]
    public void The_shared_start_of_two_tables_ends_at_their_first_difference()
    {
        for (int mine = 0; mine <= 10; mine++)
            for (int theirs = 0; theirs <= 10; theirs++)
                for (int differs = -1; differs < Math.Min(mine, theirs); differs++)
                {
                    PairTable a = new(), b = new();
                    for (int i = 0; i < mine; i++) a.TryAdd(i + 1, null!, null!, null, null, default, default, default);
                    for (int i = 0; i < theirs; i++) b.TryAdd(i == differs ? 100 + i : i + 1, null!, null!, null, null, default, default, default);
                    int expected = differs >= 0 ? differs : Math.Min(mine, theirs);
                    Assert.Equal(expected, a.SharedStart(b));
                    Assert.Equal(expected, b.SharedStart(a));
                }
    }
}
