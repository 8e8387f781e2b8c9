/*
 * Feeds made-up request and reply timings to the clock estimate, without a socket or a running
 * clock, and checks the offset and round trip it derives from them.
 */
namespace Kestra.Net.Tests;

public sealed class ServerClockEstimateTests
{
    const double TrueOffset = 100;

    /// <summary>One exchange where the request takes <paramref name="up"/> seconds and the reply <paramref name="down"/>.</summary>
    static void Exchange(ServerClockEstimate estimate, double localTime, double up, double down, double serverWork = 0.005)
    {
        // Both server stamps are on the server's clock, 100 s ahead; the last argument below is
        // local again.
        double serverReceived = localTime + up + TrueOffset;
        double serverSent = serverReceived + serverWork;
        estimate.AddSample(localTime, serverReceived, serverSent, localTime + up + serverWork + down);
    }

    [Fact]
    public void Equal_delays_give_the_offset_exactly_and_leave_out_the_server_work()
    {
        var estimate = new ServerClockEstimate();
        Exchange(estimate, 3, 0.03, 0.03);
        Assert.True(estimate.HasEstimate);
        Assert.Equal(TrueOffset, estimate.Offset, 9);
        Assert.Equal(0.06, estimate.RoundTrip, 9);
    }

    [Fact]
    public void A_slow_sample_does_not_move_the_estimate_while_a_faster_one_is_kept()
    {
        var estimate = new ServerClockEstimate();
        Exchange(estimate, 0, 0.02, 0.02);
        for (int i = 1; i <= 5; i++) Exchange(estimate, i, 0.02, 0.4);
        Assert.Equal(TrueOffset, estimate.Offset, 9);
    }

    [Fact]
    public void A_bad_first_sample_is_smoothed_away()
    {
        var estimate = new ServerClockEstimate();
        Exchange(estimate, 0, 0.01, 0.5);
        // Unequal delays shift the offset by half their difference: (0.01 - 0.5) / 2 = -0.245, so
        // the estimate starts near 99.755.
        Assert.InRange(TrueOffset - estimate.Offset, 0.2, 0.3);
        double previous = estimate.Offset;
        for (int i = 1; i <= 12; i++)
        {
            Exchange(estimate, i, 0.02, 0.02);
            // Each better sample may only move the estimate towards the true offset, not back or
            // past it; 1e-9 allows for rounding.
            Assert.InRange(estimate.Offset, previous, TrueOffset + 1e-9);
            previous = estimate.Offset;
        }
        Assert.Equal(TrueOffset, estimate.Offset, 2);
    }
}
