/*
 * Pins down how EventManager delivers events. Each test builds its own bus, and most register
 * listeners that append to a list, so the order of its entries is the order of delivery.
 * RegisterListener takes a handler for an EventData bag, while Listen takes one for a typed record
 * or for nothing; they share one order per event, and a send in one form is converted for
 * listeners of the other. Later tests also measure allocation and scan the event declarations. A
 * world is entered only where a component owns the listener.
 */
using System.Numerics;
using Kestra.Engine;
using Kestra.Game.Ball;
using Kestra.Game.Generic.Events;
using Kestra.Game.PowerUps;

namespace Kestra.Game.Tests.Generic;

public class EventManagerTests
{
    sealed class Listener
    {
        public readonly List<string> Seen;
        public readonly string Id;
        public Listener(List<string> seen, string id) { Seen = seen; Id = id; }
        public void On(EventData d) => Seen.Add($"{Id}:{d.GameEvent}");
    }

    /// <summary>
    /// A component, so that its scene object can be destroyed while the bus still holds the
    /// listener.
    /// </summary>
    sealed class Owner : Component
    {
        public List<string> Seen = [];
        public void On(EventData d) => Seen.Add(d.GameEvent.ToString());
    }

    [Fact]
    public void Listeners_run_in_registration_order_and_duplicates_run_twice()
    {
        var bus = new EventManager();
        var seen = new List<string>();
        var a = new Listener(seen, "a");
        var b = new Listener(seen, "b");
        bus.RegisterListener(GameEvent.GoalSuccess, a.On);
        bus.RegisterListener(GameEvent.GoalSuccess, b.On);
        // Each a.On makes a new delegate, equal to the first by target and method. The bus keeps
        // both, so a is called again after b.
        bus.RegisterListener(GameEvent.GoalSuccess, a.On);
        bus.SendEvent(GameEvent.GoalSuccess);
        Assert.Equal(["a:GoalSuccess", "b:GoalSuccess", "a:GoalSuccess"], seen);
    }

    [Fact]
    public void A_destroyed_owner_is_dropped_and_never_called()
    {
        using var world = new World();
        using var _ = world.Enter();
        var bus = new EventManager();
        var owner = new SceneObject("o").AddComponent<Owner>();
        bus.RegisterListener(GameEvent.TimeUp, owner.On);
        Component.DestroyImmediate(owner.SceneObject);
        bus.SendEvent(GameEvent.TimeUp);
        Assert.Empty(owner.Seen);
    }

    [Fact]
    public void Registering_or_clearing_during_a_delivery_does_not_change_it()
    {
        var bus = new EventManager();
        var seen = new List<string>();
        var late = new Listener(seen, "late");
        // Clear also removes the late listener just registered. The running delivery still goes on
        // to the second listener and does not reach the late one; the next send finds nobody.
        bus.RegisterListener(GameEvent.TimeStart, _ => { seen.Add("first"); bus.RegisterListener(GameEvent.TimeStart, late.On); bus.Clear(); });
        bus.RegisterListener(GameEvent.TimeStart, _ => seen.Add("second"));
        bus.SendEvent(GameEvent.TimeStart);
        Assert.Equal(["first", "second"], seen);
        seen.Clear();
        bus.SendEvent(GameEvent.TimeStart);
        Assert.Empty(seen);
    }

    [Fact]
    public void Nested_sends_complete_before_the_outer_delivery_goes_on()
    {
        var bus = new EventManager();
        var seen = new List<string>();
        // Sending from inside a listener delivers ScoreChanged at once, so score:1 falls between
        // the two goal listeners. The second one still sees GoalSuccess in its own data.
        bus.RegisterListener(GameEvent.GoalSuccess, _ => { seen.Add("goal-1"); bus.SendEvent(GameEvent.ScoreChanged, new EventData(1)); });
        bus.RegisterListener(GameEvent.GoalSuccess, d => seen.Add($"goal-2:{d.GameEvent}"));
        bus.RegisterListener(GameEvent.ScoreChanged, d => seen.Add($"score:{d.GetInt(-1)}"));
        bus.SendEvent(GameEvent.GoalSuccess);
        Assert.Equal(["goal-1", "score:1", "goal-2:GoalSuccess"], seen);
    }

    [Fact]
    public void A_failing_listener_ends_the_delivery_and_reaches_the_sender()
    {
        var bus = new EventManager();
        var seen = new List<string>();
        bus.RegisterListener(GameEvent.TimeUp, _ => throw new InvalidOperationException("listener"));
        bus.RegisterListener(GameEvent.TimeUp, _ => seen.Add("after"));
        // The bus lets the exception through: it reaches the sender, and the listeners after the
        // failing one are skipped.
        Assert.Throws<InvalidOperationException>(() => bus.SendEvent(GameEvent.TimeUp));
        Assert.Empty(seen);
    }

    [Fact]
    public void Sends_without_listeners_or_payload_behave()
    {
        var bus = new EventManager();
        var data = new EventData(GameEvent.LevelStart);
        bus.SendEvent(GameEvent.TimeUp, data);
        Assert.Equal(GameEvent.LevelStart, data.GameEvent);

        EventData? got = null;
        bus.RegisterListener(GameEvent.TimeUp, d => got = d);
        bus.SendEvent(GameEvent.TimeUp);
        Assert.NotNull(got);
        Assert.Equal(GameEvent.TimeUp, got!.GameEvent);
        Assert.Equal(0, got.Size());
    }

    [Fact]
    public void Keys_are_shared_across_types_with_the_exact_message()
    {
        var d = new EventData(3);
        // The 3 is the generic payload, which Size does not count; only keyed values do.
        Assert.Equal(0, d.Size());
        d.AddInt("PlayerID", 1);
        var ex = Assert.Throws<InvalidOperationException>(() => d.AddFloat("PlayerID", 2f));
        Assert.Equal("Key already exists. You cannot have multiple value assigned to a single key. Try using AddSerializable.", ex.Message);
        Assert.Throws<InvalidOperationException>(() => d.AddSerializable("PlayerID", "x"));
        // A key held by an int is not converted for GetFloat, which returns the given default 5
        // and not 1.
        Assert.Equal(5f, d.GetFloat("PlayerID", 5f));
        Assert.Equal(1, d.GetInt("PlayerID", 0));
        Assert.Equal(1, d.Size());
        // Without a key, the getters read the generic payload: GetInt gives 3, and GetString falls
        // back because the payload is no string.
        Assert.Equal(3, d.GetInt(9));
        Assert.Equal("fallback", d.GetString("fallback"));
        d.SetGeneric("text");
        Assert.Throws<InvalidCastException>(() => d.GetGenericAs<List<int>>());
        Assert.Null(new EventData().GetGenericAs<string>());
    }

    [Fact]
    public void The_event_numbers_are_fixed_by_their_order()
    {
        // The numbers follow the declaration order, so inserting, removing or moving an event
        // shifts others. The samples run from the first, 0, to the last, 88, and an added event
        // also changes the count of 89.
        Assert.Equal(89, Enum.GetValues<GameEvent>().Length);
        Assert.Equal(
            [0, 3, 35, 53, 63, 66, 82, 84, 88],
            new[] { GameEvent.LevelStart, GameEvent.TimeUp, GameEvent.GoalSuccess, GameEvent.LevelLoadingComplete, GameEvent.AutoVictory, GameEvent.SaveStateLoaded, GameEvent.Phase2, GameEvent.Phase1, GameEvent.ChallengeFailed }.Select(e => (int)e));
        Assert.Equal(7, (int)EventKeys.AimPercent);
    }

    [Fact]
    public void A_typed_send_reaches_every_form_in_order_and_builds_the_bag_once()
    {
        var bus = new EventManager();
        var seen = new List<string>();
        var bags = new List<EventData>();
        var sent = new CoinSpill(1, 7);
        bus.Listen(PowerUpEvents.GearBarf, spill => seen.Add($"typed:{spill.PlayerID}/{spill.Count}"));
        bus.RegisterListener(GameEvent.GearBarf, d => { bags.Add(d); seen.Add($"bag:{d.GameEvent}"); });
        bus.Listen(new BusEvent(GameEvent.GearBarf), () => seen.Add("plain"));
        // Adds the bag without writing to seen, which is why four listeners leave three entries
        // there but two bags.
        bus.RegisterListener(GameEvent.GearBarf, bags.Add);
        bus.Send(PowerUpEvents.GearBarf, sent);
        Assert.Equal(["typed:1/7", "bag:GearBarf", "plain"], seen);
        Assert.Equal(2, bags.Count);
        Assert.Same(bags[0], bags[1]);
        Assert.Equal(sent, CoinSpill.From(bags[0]));
    }

    [Fact]
    public void Unlistening_takes_back_the_first_equal_registration_and_keeps_the_others_in_order()
    {
        var bus = new EventManager();
        var seen = new List<string>();
        Action<CoinSpill> a = spill => seen.Add($"a{spill.Count}"), b = spill => seen.Add($"b{spill.Count}");
        // Runs between the first a and b, so b is taken back in the middle of a delivery.
        Action<CoinSpill> unlistenB = _ => bus.Unlisten(PowerUpEvents.GearBarf, b);
        bus.Listen(PowerUpEvents.GearBarf, a);
        bus.Listen(PowerUpEvents.GearBarf, unlistenB);
        bus.Listen(PowerUpEvents.GearBarf, b);
        bus.Listen(PowerUpEvents.GearBarf, a);
        // Taken back during a delivery, b is still reached by it.
        bus.Send(PowerUpEvents.GearBarf, new CoinSpill(0, 1));
        Assert.Equal(["a1", "b1", "a1"], seen);
        seen.Clear();
        // Takes back only the first a. With b gone already, the unlistening listener and the last
        // a are left, which gives the single a2.
        bus.Unlisten(PowerUpEvents.GearBarf, a);
        // Another event's listeners and one never given are left alone.
        bus.Unlisten(PowerUpEvents.GearPickup, _ => { });
        // A fresh lambda is equal to no registered delegate, so nothing is removed.
        bus.Unlisten(PowerUpEvents.GearBarf, _ => seen.Add("never"));
        bus.Send(PowerUpEvents.GearBarf, new CoinSpill(0, 2));
        Assert.Equal(["a2"], seen);
    }

    [Fact]
    public void A_listener_taken_back_and_given_again_is_heard_again_in_its_new_place_without_a_new_entry()
    {
        var bus = new EventManager();
        var seen = new List<string>();
        Action<CoinSpill> a = spill => seen.Add($"a{spill.Count}"), b = spill => seen.Add($"b{spill.Count}");
        Action<PowerUpPick> pick = _ => seen.Add("pick");
        bus.Listen(PowerUpEvents.GearBarf, a);
        bus.Listen(PowerUpEvents.GearBarf, b);
        bus.Listen(PowerUpEvents.PowerUpPickup, pick);
        bus.Unlisten(PowerUpEvents.GearBarf, a);
        bus.Unlisten(PowerUpEvents.PowerUpPickup, pick);
        // Given again, each goes to the end of its event's listeners.
        bus.Listen(PowerUpEvents.PowerUpPickup, pick);
        bus.Listen(PowerUpEvents.GearBarf, a);
        bus.Send(PowerUpEvents.GearBarf, new CoinSpill(0, 1));
        bus.Send(PowerUpEvents.PowerUpPickup, default);
        Assert.Equal(["b1", "a1", "pick"], seen);

        // The delegates are held in variables and both calls have run before, so the loop counts
        // only what the bus itself allocates. Zero over 100 rounds means that a returning listener
        // reuses its entry and does not add one each time.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            bus.Unlisten(PowerUpEvents.GearBarf, a);
            bus.Listen(PowerUpEvents.GearBarf, a);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        seen.Clear();
        bus.Send(PowerUpEvents.GearBarf, new CoinSpill(0, 2));
        Assert.Equal(["b2", "a2"], seen);
    }

    [Fact]
    public void A_bag_reaches_a_typed_listener_as_its_record()
    {
        var bus = new EventManager();
        ShotTaken? heard = null;
        bus.Listen(BallEvents.BallShoot, shot => heard = shot);
        var shot = new ShotTaken(1, new Vector3(1, 2, 3), 12, true);
        bus.SendEvent(GameEvent.BallShoot, shot.ToEventData());
        Assert.Equal(shot, heard);
        bus.SendEvent(GameEvent.BallShoot);
        // A bag with no keys still gives a record, filled with the defaults: no player, zero
        // vector, zero and false.
        Assert.Equal(new ShotTaken(ShotRecord.NoPlayer, Vector3.Zero, 0, false), heard);
    }

    [Fact]
    public void Sends_to_typed_and_plain_listeners_allocate_nothing()
    {
        var bus = new EventManager();
        int total = 0;
        bus.Listen(PowerUpEvents.GearBarf, spill => total += spill.Count);
        bus.Listen(new BusEvent(GameEvent.GearBarf), () => total++);
        var spill = new CoinSpill(0, 2);
        // A first send before measuring keeps one-time setup costs out of the count.
        bus.Send(PowerUpEvents.GearBarf, spill);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) bus.Send(PowerUpEvents.GearBarf, spill);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        var plain = new BusEvent(GameEvent.TimeUp);
        bus.Listen(plain, () => total++);
        bus.Send(plain);
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) bus.Send(plain);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 101 sends of the spill add 2 + 1 each, 303 in all, and 101 plain sends add 1 each: 303 +
        // 101 = 404.
        Assert.Equal(404, total);
    }

    [Fact]
    public void A_plain_send_gives_its_bag_listeners_one_empty_bag_of_its_event()
    {
        var bus = new EventManager();
        int plain = 0;
        var bags = new List<EventData>();
        bus.RegisterListener(GameEvent.TimeUp, bags.Add);
        bus.Listen(MatchEvents.TimeUp, () => plain++);
        bus.RegisterListener(GameEvent.TimeUp, bags.Add);
        bus.Send(MatchEvents.TimeUp);
        Assert.Equal(1, plain);
        Assert.Equal(2, bags.Count);
        Assert.Same(bags[0], bags[1]);
        Assert.Equal((GameEvent.TimeUp, 0), (bags[0].GameEvent, bags[0].Size()));
    }

    [Fact]
    public void Every_event_is_declared_once_under_its_own_name()
    {
        // Finds the declarations by reflection: public static fields of the plain or the generic
        // BusEvent type, in whichever type of the MatchEvents assembly they stand. Id is read by
        // property name because the generic argument differs from field to field.
        var declared = typeof(MatchEvents).Assembly.GetTypes()
            .SelectMany(t => t.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
            .Where(f => f.FieldType == typeof(BusEvent) || f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(BusEvent<>))
            .Select(f => (f.Name, Id: (GameEvent)f.FieldType.GetProperty("Id")!.GetValue(f.GetValue(null))!)).ToList();
        Assert.All(declared, d => Assert.Equal(d.Name, d.Id.ToString()));
        // Both sides are sorted and compared in full, so an event declared twice fails here just
        // as one left out does.
        Assert.Equal(Enum.GetValues<GameEvent>().Order(), declared.Select(d => d.Id).Order());
    }
}
