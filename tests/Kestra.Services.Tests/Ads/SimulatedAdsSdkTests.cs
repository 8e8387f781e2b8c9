using Kestra.Engine;

namespace Kestra.Services.Tests.Ads;

public sealed class SimulatedAdsSdkTests
{
    /// <summary>A frame system that runs an action at the poll of one frame.</summary>
    sealed class PollCaller(World world) : IFrameSystem
    {
        public long At = -1;
        public Action Call = () => { };
        public void OnPoll() { if (world.Time.Frame == At) Call(); }
        public void OnFixedStep() { }
        public void OnSend() { }
        public FramePoints Points => FramePoints.Poll;
    }

    /// <summary>The frames from a load being asked to its ad being loaded, and from a show to its close.</summary>
    static (long Loaded, long Closed) Frames(string from, int loadFrames, bool keptBusy)
    {
        using var world = new World();
        var before = new PollCaller(world);
        world.AddSystem(before);
        // A step due far ahead keeps the SDK polled every frame, as it was before idle polls were left out.
        var sdk = new SimulatedAdsSdk(world) { LoadFrames = loadFrames, WatchFrames = 4, InitializeFrames = keptBusy ? 1_000_000 : 1 };
        var after = new PollCaller(world);
        world.AddSystem(after);
        sdk.Initialize(() => { });
        world.RunFrames(10);

        var ad = sdk.CreateInterstitialAd("unit");
        long asked = -1, loaded = -1, shown = -1, closed = -1;
        ad.Loaded += () =>
        {
            loaded = world.Time.Frame;
            // Shown from inside the SDK's own poll.
            shown = world.Time.Frame;
            ad.Show();
        };
        ad.Closed += () => closed = world.Time.Frame;
        void Ask()
        {
            asked = world.Time.Frame;
            ad.Load(new AdRequest([]));
        }
        if (from == "between frames") Ask();
        else
        {
            var caller = from == "a system polled before it" ? before : after;
            caller.At = world.Time.Frame + 3;
            caller.Call = Ask;
        }
        world.RunFrames(20);
        Assert.True(closed >= 0, "the ad never closed");
        return (loaded - asked, closed - shown);
    }

    [Theory]
    [InlineData("between frames", 1)]
    [InlineData("between frames", 3)]
    [InlineData("a system polled before it", 1)]
    [InlineData("a system polled before it", 3)]
    [InlineData("a system polled after it", 1)]
    [InlineData("a system polled after it", 2)]
    public void An_idle_sdk_runs_what_is_asked_of_it_as_many_frames_later_as_one_polled_every_frame(string from, int loadFrames)
    {
        var busy = Frames(from, loadFrames, keptBusy: true);
        Assert.Equal(busy, Frames(from, loadFrames, keptBusy: false));
        // Asked before its poll in a frame, the first poll counted is that frame's own.
        Assert.Equal(from == "a system polled before it" ? loadFrames - 1 : loadFrames, busy.Loaded);
        Assert.Equal(1 + 4, busy.Closed);
    }
}
