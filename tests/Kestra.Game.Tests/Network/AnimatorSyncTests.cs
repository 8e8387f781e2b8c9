/*
 * Tests how animator values and triggers travel from an owner's state to a proxy's, using fake
 * hosts whose frame number is set by hand. The owner keeps a bit history per trigger,
 * FakeHost.Send carries the recent bits across, and the proxy replays them at the frames they were
 * fired. BeforeStep and AfterStep must be called for a frame to take effect; setting the frame
 * alone runs nothing. Most tests use a send rate of 3, so a send covers the current frame and the
 * two before it.
 */
using Kestra.Net;
using Kestra.Game.Network.States;

namespace Kestra.Game.Tests.Network;

public sealed class AnimatorSyncTests
{
    readonly FakeAnimator _ownerAnimator = new(), _proxyAnimator = new();
    readonly FakeHost _ownerHost, _proxyHost;
    readonly PlayerState _owner, _proxy;

    /// <summary>
    /// The test runner uses this constructor. The private one lets a test build a second pair of
    /// peers with another send rate.
    /// </summary>
    public AnimatorSyncTests() : this(sendRate: 3) { }

    AnimatorSyncTests(int sendRate)
    {
        _ownerHost = new FakeHost(isOwner: true, sendRate) { Animator = _ownerAnimator };
        _proxyHost = new FakeHost(isOwner: false, sendRate) { Animator = _proxyAnimator };
        _owner = FakeHost.Bind(new PlayerState(), _ownerHost);
        _proxy = FakeHost.Bind(new PlayerState(), _proxyHost);
    }

    /// <summary>
    /// The casts reach TriggerHistory and BufferedFrames, which the tests read to see the inner
    /// state.
    /// </summary>
    PlayerAnimatorSync OwnerSync => (PlayerAnimatorSync)_owner.AnimatorSync;
    PlayerAnimatorSync ProxySync => (PlayerAnimatorSync)_proxy.AnimatorSync;

    void OwnerAt(int frame) => _ownerHost.Frame = frame;

    /// <summary>Steps the proxy through frames, returning the triggers its animator got at each.</summary>
    List<(int Frame, string Trigger)> StepProxy(int from, int to)
    {
        var fired = new List<(int, string)>();
        for (int frame = from; frame <= to; frame++)
        {
            _proxyHost.Frame = frame;
            _proxy.BeforeStep();
            _proxy.AfterStep();
            fired.AddRange(_proxyAnimator.Triggers.Select(t => (frame, t)));
            // Cleared after each frame, so a trigger is listed only under the frame that fired it
            // and a repeat would show as a second entry.
            _proxyAnimator.Triggers.Clear();
        }
        return fired;
    }

    [Fact]
    public void Triggers_fired_between_two_sends_are_replayed_at_their_frames()
    {
        OwnerAt(10);
        _owner.AnimatorSync.Shoot();
        OwnerAt(12);
        _owner.AnimatorSync.Jump();
        FakeHost.Send(_owner, _proxy, 2, 12);

        // Bit n means fired n frames ago. At frame 12 the Shoot of frame 10 is bit 2, 0b100, and
        // the Jump of frame 12 is bit 0.
        Assert.Equal(0b100UL, OwnerSync.TriggerHistory(1));
        Assert.Equal(0b001UL, OwnerSync.TriggerHistory(4));
        Assert.Equal(2, ProxySync.BufferedFrames);
        Assert.Equal([(10, "Shoot"), (12, "Jump")], StepProxy(9, 13));
    }

    [Fact]
    public void With_send_rate_1_only_the_full_frame_is_made()
    {
        var test = new AnimatorSyncTests(sendRate: 1);
        test.OwnerAt(5);
        test._owner.AnimatorSync.Slide();
        int bits = FakeHost.Send(test._owner, test._proxy, 2, 5);
        // Speed and KickVariation take 32 bits each, and the nine trigger histories shrink to one
        // bit each at send rate 1. With the 11 leading bits that makes 84.
        Assert.Equal(11 + 32 + 32 + 9, bits);
        Assert.Equal(1, test.ProxySync.BufferedFrames);
        Assert.Equal([(5, "Slide")], test.StepProxy(5, 6));
    }

    [Fact]
    public void A_trigger_older_than_the_send_rate_covers_is_not_sent_again_and_old_histories_clear()
    {
        OwnerAt(10);
        _owner.AnimatorSync.Zap();
        OwnerAt(12);
        FakeHost.Send(_owner, _proxy, 2, 12);
        Assert.Equal([(10, "Zap")], StepProxy(10, 12));

        // A send at frame 15 covers 13 to 15. The Zap of frame 10 is five frames old by then and
        // falls outside.
        OwnerAt(15);
        FakeHost.Send(_owner, _proxy, 2, 15);
        Assert.Empty(StepProxy(13, 15));

        OwnerAt(100);
        _owner.AnimatorSync.Shoot();
        // The gap of 200 frames is wider than the 64-bit history. C# takes a ulong shift count
        // modulo 64, so a bare shift by 200 would move by 8 and leave a bit set; the history has
        // to be cleared instead.
        OwnerAt(300);
        FakeHost.Send(_owner, _proxy, 2, 300);
        Assert.Equal(0UL, OwnerSync.TriggerHistory(1));
    }

    [Fact]
    public void A_trigger_fired_after_every_history_aged_out_starts_its_own_again()
    {
        OwnerAt(10);
        _owner.AnimatorSync.Shoot();
        _owner.AfterStep();
        // Seventy frames on, more than 64 bits can hold, so the first Shoot is gone. The second,
        // at 81, must be counted from its own frame: at 83 it is bit 2.
        OwnerAt(80);
        _owner.AfterStep();
        Assert.Equal(0UL, OwnerSync.TriggerHistory(1));
        OwnerAt(81);
        _owner.AnimatorSync.Shoot();
        OwnerAt(83);
        _owner.AfterStep();
        Assert.Equal(0b100UL, OwnerSync.TriggerHistory(1));

        FakeHost.Send(_owner, _proxy, 2, 83);
        Assert.Equal([(81, "Shoot")], StepProxy(81, 84));
    }

    [Fact]
    public void The_proxy_takes_the_values_and_a_relaying_peer_records_replayed_triggers_for_its_own_receivers()
    {
        OwnerAt(20);
        _owner.AnimatorSync.Speed = 3.5f;
        _owner.AnimatorSync.KickVariation = 2;
        _owner.AnimatorSync.Shoot();
        FakeHost.Send(_owner, _proxy, 2, 20);
        // Cleared after the send, so whatever is marked below comes from the proxy's own step.
        _proxyHost.Dirty = 0;
        StepProxy(20, 20);
        Assert.Equal((3.5f, 2), (ProxySync.Speed, ProxySync.KickVariation));
        Assert.Equal(2, _proxyHost.Dirty);
        // Bit 0 is set because the proxy recorded the trigger at the frame it replayed it, ready
        // to be passed on.
        Assert.Equal(1UL, ProxySync.TriggerHistory(1));
        Assert.Equal(3.5f, _proxyAnimator.Floats["Speed"]);
        Assert.Equal(2, _proxyAnimator.Integers["KickVariation"]);
    }

    [Fact]
    public void Small_speed_changes_are_no_change()
    {
        _owner.AnimatorSync.Speed = 1;
        _ownerHost.Dirty = 0;
        // The literal is a different float from 1, so leaving the group unmarked takes a
        // tolerance, not an equality test. The stored value stays 1 as well. From 0, a change of
        // 0.0001 is large enough to count.
        _owner.AnimatorSync.Speed = 1.0000005f;
        Assert.Equal(0, _ownerHost.Dirty);
        Assert.Equal(1f, _owner.AnimatorSync.Speed);

        _owner.AnimatorSync.Speed = 0;
        _ownerHost.Dirty = 0;
        _owner.AnimatorSync.Speed = 0.0001f;
        Assert.Equal(2, _ownerHost.Dirty);
    }

    [Fact]
    public void The_owner_plays_its_own_triggers_once_even_when_fired_after_the_step()
    {
        OwnerAt(7);
        _owner.AnimatorSync.Stagger();
        // Two calls in one frame set the same history bit, so the animator gets one trigger.
        _owner.AnimatorSync.Stagger();
        _owner.AfterStep();
        Assert.Equal(["Stagger"], _ownerAnimator.Triggers);

        // Fired after frame 7 was stepped, so it is played in frame 8's step. The second AfterStep
        // at frame 8 must not play it again.
        _owner.AnimatorSync.TakeBall();
        OwnerAt(8);
        _owner.AfterStep();
        _owner.AfterStep();
        Assert.Equal(["Stagger", "TakeBall"], _ownerAnimator.Triggers);
    }

    [Fact]
    public void A_disabled_animator_gets_nothing_but_the_histories_still_age_and_travel()
    {
        _ownerAnimator.Enabled = false;
        OwnerAt(4);
        _owner.AnimatorSync.Knockback();
        _owner.AfterStep();
        _ownerAnimator.Enabled = true;
        OwnerAt(5);
        // The animator is back on, but the trigger of frame 4 is not made up for. Its history has
        // aged by one frame to bit 1, and the proxy still replays it at frame 4.
        _owner.AfterStep();
        Assert.Empty(_ownerAnimator.Triggers);
        Assert.Equal(0b10UL, OwnerSync.TriggerHistory(9));

        FakeHost.Send(_owner, _proxy, 2, 5);
        Assert.Equal([(4, "Knockback")], StepProxy(4, 5));
    }

    [Fact]
    public void The_keeper_has_the_ball_before_any_update_and_drives_its_speed_every_step()
    {
        var animator = new FakeAnimator();
        var keeper = FakeHost.Bind(new GenzoState(), new FakeHost(isOwner: false) { Animator = animator });
        // HasBall is true before anything is received, so a proxy shows the right pose from its
        // first step.
        Assert.True(((GenzoAnimatorSync)keeper.AnimatorSync).HasBall);
        keeper.AfterStep();
        Assert.Equal(0f, animator.Floats["Speed"]);
        Assert.True(animator.Bools["HasBall"]);
        Assert.Equal(0, animator.Integers["RageIndex"]);

        // This host has no animator; the trigger is recorded and sent regardless.
        var owner = FakeHost.Bind(new GenzoState(), new FakeHost(isOwner: true));
        owner.AnimatorSync.HasBall = false;
        owner.AnimatorSync.RageIndex = 1;
        owner.AnimatorSync.Rage();
        // Five flags, Speed, HasBall, RageIndex, eight histories of three bits.
        Assert.Equal(5 + 32 + 1 + 32 + 8 * 3, FakeHost.Send(owner, keeper, 2, 0));
        keeper.BeforeStep();
        keeper.AfterStep();
        Assert.Equal((false, 1), (animator.Bools["HasBall"], animator.Integers["RageIndex"]));
        Assert.Equal(["Rage"], animator.Triggers);
    }
}
