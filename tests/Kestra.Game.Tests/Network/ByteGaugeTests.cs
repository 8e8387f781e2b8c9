using Kestra.Net;
using Kestra.Game.Network.States;

namespace Kestra.Game.Tests.Network;

/// <summary>A gauge that travels as one byte marks its group only when that byte changes; the owner keeps the exact value.</summary>
public sealed class ByteGaugeTests
{
    public static TheoryData<string, float, float, float> Gauges => new()
    {
        // gauge, first value, a value within the same byte step, a value one step on
        { "stamina", 0.5f, 0.5015f, 0.51f },
        { "head shot angle", 91f, 91.2f, 93f },
        { "hate", 0.2f, 0.2012f, 0.21f },
    };

    static (NetState State, Action<float> Set, Func<float> Get, int Bit) Make(string gauge)
    {
        switch (gauge)
        {
            case "stamina":
            {
                var s = new PlayerState();
                return (s, v => s.Stamina = v, () => s.Stamina, 64);
            }
            case "head shot angle":
            {
                var s = new PlayerState();
                return (s, v => s.HeadShotAngle = v, () => s.HeadShotAngle, 32);
            }
            default:
            {
                var s = new GenzoState();
                return (s, v => s.HateValue = v, () => s.HateValue, 8);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Gauges))]
    public void A_change_within_one_byte_step_sends_nothing_and_one_across_it_does(string gauge, float first, float within, float across)
    {
        var (state, set, get, bit) = Make(gauge);
        var host = new FakeHost(isOwner: true);
        FakeHost.Bind(state, host);

        set(first);
        Assert.Equal(bit, host.Dirty & bit);
        host.Dirty = 0;
        set(within);
        Assert.Equal(0, host.Dirty & bit);
        Assert.Equal(within, get());
        set(across);
        Assert.Equal(bit, host.Dirty & bit);
    }
}
