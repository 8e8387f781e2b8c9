/*
 * Tests that transforms which keep their world placement still answer as if it were worked out
 * afresh from the local values. Chain builds a small hierarchy in its own world, the string-named
 * changes alter it, and the results are held against WorldPosition and WorldRotation, which walk
 * up the parents. Other tests compare raw bits, to show that setting position and rotation
 * together equals setting them in turn, and use Makings to decide when a pose stamp must grow or
 * stay. The last ones follow what physics sees of a moved object. Reads placed before a change
 * matter: they give the transform something to keep that the change must then make stale.
 */
using System.Numerics;

namespace Kestra.Engine.Tests.Core;

public class TransformTests
{
    // root > a > b > c, and a spare root to move things under.
    sealed class Chain : IDisposable
    {
        readonly World _world = new();
        readonly World.Scope _scope;
        public readonly Transform Root, A, B, C, Other;

        public Chain()
        {
            _scope = _world.Enter();
            Root = Make("root", null, new Vector3(1, 2, 3), Rotations.Euler(0, 30, 0));
            A = Make("a", Root, new Vector3(0, 1, 4), Rotations.Euler(10, 0, 5));
            B = Make("b", A, new Vector3(2, 0, 0), Rotations.Euler(0, -45, 0));
            C = Make("c", B, new Vector3(0, 0, 1.5f), Quaternion.Identity);
            Other = Make("other", null, new Vector3(-5, 0, 2), Rotations.Euler(0, 90, 0));
            // The scale reaches the positions below: b's local offset of (2, 0, 0) lies 4 units
            // from a, not 2.
            A.LocalScale = new Vector3(2, 2, 2);
        }

        static Transform Make(string name, Transform? parent, Vector3 position, Quaternion rotation)
        {
            var t = new SceneObject(name).Transform;
            // Parented with keepWorld off and before the local values are set, so the position and
            // rotation passed in are relative to the parent.
            if (parent is not null) t.SetParent(parent, keepWorld: false);
            t.LocalPosition = position;
            t.LocalRotation = rotation;
            return t;
        }

        /// <summary>
        /// Parents come before children here, so a loop over it reads from the top down and the
        /// reversed loop from the bottom up. Each call builds a new array.
        /// </summary>
        public Transform[] All => [Root, A, B, C, Other];

        public void Dispose()
        {
            // The scope is left while its world still exists; the world is disposed after that.
            _scope.Dispose();
            _world.Dispose();
        }
    }

    // The placement straight from the local values, walking the chain as the transform did before it kept anything.
    static Vector3 WorldPosition(Transform t) => t.Parent is null ? t.LocalPosition : Apply(t.Parent, t.LocalPosition);
    /// <summary>
    /// Takes a point in t's space out to the world: scale, turn, shift, then the same for the
    /// parent. For a, scaled by 2, (2, 0, 0) becomes (4, 0, 0) before a's turn and shift. The tests
    /// compare exactly, so changing the order of these operations can change the last bits and fail
    /// them.
    /// </summary>
    static Vector3 Apply(Transform t, Vector3 local)
    {
        var p = Vector3.Transform(local * t.LocalScale, t.LocalRotation) + t.LocalPosition;
        return t.Parent is null ? p : Apply(t.Parent, p);
    }
    /// <summary>
    /// Concatenate applies its first argument first, so the local turn comes before the parent's.
    /// Scale plays no part.
    /// </summary>
    static Quaternion WorldRotation(Transform t) => t.Parent is null ? t.LocalRotation : Quaternion.Concatenate(t.LocalRotation, WorldRotation(t.Parent));

    /// <summary>
    /// These names are the case labels of the switch in Apply. A name without a case would change
    /// nothing there, and the tests would pass without testing it, so add both together.
    /// </summary>
    public static TheoryData<string> Changes => new() { "move root", "turn a", "scale a", "place b in the world", "b under other", "c to the top", "b under other, placement kept", "root under other", "every value set again", "a zero's sign", "root moved again after a read below" };

    static void Apply(Chain chain, string change)
    {
        switch (change)
        {
            case "move root": chain.Root.LocalPosition += new Vector3(0.5f, 0, -1); break;
            case "turn a": chain.A.Rotate(new Vector3(0, 20, 0)); break;
            case "scale a": chain.A.LocalScale = new Vector3(1, 3, 1); break;
            case "place b in the world": chain.B.Position = new Vector3(7, 1, 7); chain.B.Rotation = Rotations.Euler(0, 10, 0); break;
            case "b under other": chain.B.SetParent(chain.Other, keepWorld: false); break;
            case "c to the top": chain.C.SetParent(null); break;
            case "b under other, placement kept": chain.B.SetParent(chain.Other); break;
            case "root under other": chain.Root.SetParent(chain.Other, keepWorld: false); break;
            case "every value set again":
                foreach (var t in chain.All) { t.LocalPosition = t.LocalPosition; t.LocalRotation = t.LocalRotation; t.LocalScale = t.LocalScale; t.Position = t.Position; }
                break;
            case "root moved again after a read below":
                chain.Root.LocalPosition += new Vector3(0.5f, 0, -1);
                // Reading c and a here lets them keep a placement again after the first move. The
                // turn of root that follows must make those stale a second time.
                _ = chain.C.Position; _ = chain.A.Rotation;
                chain.Root.LocalRotation = Rotations.Euler(0, 50, 0);
                break;
            // Both new values compare equal to the old ones, as -0 equals 0, yet their bits
            // differ.
            case "a zero's sign": chain.B.LocalPosition = new Vector3(2, -0f, 0); chain.C.LocalRotation = new Quaternion(-0f, 0, 0, 1); break;
        }
    }

    [Theory, MemberData(nameof(Changes))]
    public void World_placement_follows_a_change_anywhere_up_the_chain(string change)
    {
        using var chain = new Chain();
        // Read everything first, so that every placement that can be kept is kept.
        foreach (var t in chain.All) { _ = t.Position; _ = t.Rotation; }
        Apply(chain, change);
        foreach (var t in chain.All)
        {
            Assert.Equal(WorldPosition(t), t.Position);
            Assert.Equal(WorldRotation(t), t.Rotation);
        }
        // And again after a second change below the first, read in the other order.
        chain.C.LocalPosition = new Vector3(1, 1, 1);
        chain.B.LocalRotation = Rotations.Euler(0, 0, 30);
        // Deepest first, and rotation before position: c is now read while nothing has yet been
        // read from the transforms above it since the change.
        foreach (var t in chain.All.Reverse())
        {
            Assert.Equal(WorldRotation(t), t.Rotation);
            Assert.Equal(WorldPosition(t), t.Position);
        }
    }

    // A set to an equal value is skipped only when the bits are the same: a zero of the other sign is stored.
    [Fact]
    public void A_value_equal_but_of_other_bits_is_stored()
    {
        using var chain = new Chain();
        chain.C.LocalPosition = new Vector3(0, 0, 1.5f);
        // Read so that a placement can be kept before the zero's sign changes.
        _ = chain.C.Position;
        chain.C.LocalPosition = new Vector3(-0f, 0, 1.5f);
        // The sign is asked for directly because an equality check would take -0 for 0.
        Assert.True(float.IsNegative(chain.C.LocalPosition.X));
        chain.C.LocalScale = new Vector3(1, -0f, 1);
        Assert.True(float.IsNegative(chain.C.LocalScale.Y));
        Assert.Equal(WorldPosition(chain.C), chain.C.Position);
    }

    /// <summary>
    /// Any name other than the first three gives c, so a misspelt target would quietly test c. The
    /// spare root cannot be picked.
    /// </summary>
    static Transform Pick(Chain chain, string name) => name switch { "root" => chain.Root, "a" => chain.A, "b" => chain.B, _ => chain.C };

    // Under a turned parent, under a scaled one (a), deeper (c); a new placement, a turn alone, a move alone.
    public static TheoryData<string, Vector3, Vector3> Placements => new()
    {
        { "root", new Vector3(4, -1, 2), new Vector3(0, 70, 0) },
        { "a", new Vector3(3, 2, -6), new Vector3(15, -20, 5) },
        { "b", new Vector3(0.1f, 0.2f, 0.3f), new Vector3(0, 190, 0) },
        { "c", new Vector3(-8, 5, 1), new Vector3(-30, 45, 60) },
        { "b", new Vector3(float.NaN, 0, 0), new Vector3(0, 10, 0) },
        { "c", new Vector3(2, 0, 1), new Vector3(0, 0, 0) },
    };

    /// <summary>
    /// Each way gets a fresh chain, so neither starts from the other's result. Position is set
    /// before rotation in the two-setter way, and the rotations are read first so that kept values
    /// are in play. The NaN row works because bits are compared, not numbers.
    /// </summary>
    [Theory, MemberData(nameof(Placements))]
    public void Setting_both_at_once_stores_the_bits_of_the_two_setters(string target, Vector3 position, Vector3 euler)
    {
        var rotation = Rotations.Euler(euler);
        int[] byTwo, byOne;
        using (var chain = new Chain()) { foreach (var t in chain.All) _ = t.Rotation; var t0 = Pick(chain, target); t0.Position = position; t0.Rotation = rotation; byTwo = Bits(chain); }
        using (var chain = new Chain()) { foreach (var t in chain.All) _ = t.Rotation; Pick(chain, target).SetPositionAndRotation(position, rotation); byOne = Bits(chain); }
        // Five transforms give 14 numbers each, 70 in all, so a change leaking to a parent, a
        // child or the spare root fails too. Local scale is not among them.
        Assert.Equal(byTwo, byOne);
        // A turn alone and a move alone, from where the first set left it.
        using (var chain = new Chain()) { var t = Pick(chain, target); t.SetPositionAndRotation(position, rotation); var p = t.Position; t.SetPositionAndRotation(p, Quaternion.Identity); t.SetPositionAndRotation(p + Vector3.UnitX, t.Rotation); byOne = Bits(chain); }
        // The same three placements through the single setters. p is read back rather than taken
        // from the argument, since storing a world position under a parent can round it; only the
        // value read back makes the next step a turn alone.
        using (var chain = new Chain()) { var t = Pick(chain, target); t.Position = position; t.Rotation = rotation; var p = t.Position; t.Position = p; t.Rotation = Quaternion.Identity; t.Position = p + Vector3.UnitX; t.Rotation = t.Rotation; byTwo = Bits(chain); }
        Assert.Equal(byTwo, byOne);
    }

    // Every local and world value of the chain as raw bits, so that a zero's sign or a NaN counts.
    static int[] Bits(Chain chain) => chain.All.SelectMany(t => new[]
    {
        t.LocalPosition.X, t.LocalPosition.Y, t.LocalPosition.Z, t.LocalRotation.X, t.LocalRotation.Y, t.LocalRotation.Z, t.LocalRotation.W,
        t.Position.X, t.Position.Y, t.Position.Z, t.Rotation.X, t.Rotation.Y, t.Rotation.Z, t.Rotation.W,
    }).Select(BitConverter.SingleToInt32Bits).ToArray();

    [Fact]
    public void Setting_both_to_what_they_hold_tells_the_physics_nothing()
    {
        using var chain = new Chain();
        // This one has no parent, so the world values read back are the local ones and setting
        // them again involves no rounding.
        var t = chain.Other;
        t.SceneObject.AddComponent<BoxCollider>();
        t.SceneObject.World.Physics.SyncTransforms();
        // Taken after the sync, so that adding the collider is already dealt with and a later
        // difference comes from the set alone.
        long told = t._movedEpoch;
        t.SetPositionAndRotation(t.Position, t.Rotation);
        Assert.Equal(told, t._movedEpoch);
        // A turn of one degree with the position unchanged has to count, which shows that the
        // check above does not pass merely because the epoch stands still.
        t.SetPositionAndRotation(t.Position, t.Rotation * Rotations.Euler(0, 1, 0));
        Assert.NotEqual(told, t._movedEpoch);
    }

    // What makes a transform's world placement: its chain of transforms and every local value on it, as bits.
    static string Makings(Transform t)
    {
        // Lists t first and its topmost parent last. Names are included so that moving under
        // another parent shows even where the numbers agree, and bits are used so that -0 and 0
        // differ.
        var parts = new List<string>();
        for (var x = t; x is not null; x = x.Parent)
            parts.Add($"{x.SceneObject.Name}:{string.Join(",", new[] { x.LocalPosition.X, x.LocalPosition.Y, x.LocalPosition.Z, x.LocalRotation.X, x.LocalRotation.Y, x.LocalRotation.Z, x.LocalRotation.W, x.LocalScale.X, x.LocalScale.Y, x.LocalScale.Z }.Select(BitConverter.SingleToInt32Bits))}");
        return string.Join("/", parts);
    }

    /// <summary>
    /// The wanted result comes from comparing Makings before and after, not from a list per change.
    /// For a move of b, then, root, a and the spare root must keep their stamps while b and c must
    /// grow.
    /// </summary>
    [Theory, MemberData(nameof(Changes))]
    public void The_pose_stamp_grows_with_a_change_on_the_chain_and_only_then(string change)
    {
        using var chain = new Chain();
        // Stamps made larger above than below, so that a move to a smaller chain must still grow.
        for (int i = 0; i < 5; i++) { chain.Root.LocalPosition += Vector3.UnitX; chain.A.LocalPosition += Vector3.UnitY; }
        // Stamps and makings are taken together before the change. When c goes to the top it loses
        // the raised stamps of root and a from its chain, so a stamp that was just the highest one
        // on the chain would fall here.
        var before = chain.All.ToDictionary(t => t, t => (Stamp: t.PoseStamp, Makings: Makings(t)));
        Apply(chain, change);
        foreach (var t in chain.All)
        {
            var (stamp, makings) = before[t];
            if (Makings(t) == makings) Assert.Equal(stamp, t.PoseStamp);
            else Assert.True(t.PoseStamp > stamp, $"{t.SceneObject.Name}: {stamp} -> {t.PoseStamp}");
        }
    }

    // Reads of some transforms' stamps between changes anywhere, in a seeded order. Against the same transform's last
    // read: equal if no change since touched its placement's makings, greater if they now differ, and never smaller
    // (a change undone since may show).
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_pose_stamp_read_now_and_then_shows_every_change_since_the_last_read(int seed)
    {
        using var chain = new Chain();
        var all = chain.All;
        var random = new Random(seed);
        var last = new Dictionary<Transform, (long Stamp, string Makings)>();
        // Transforms whose makings some operation has altered since their own last read. Reading
        // one takes it out again.
        var touched = new HashSet<Transform>();
        for (int op = 0; op < 400; op++)
        {
            var t = all[random.Next(all.Length)];
            // Two of the five values read a stamp; the others move, turn or reparent. Some moves
            // add 0 and some turns repeat the angle already held, so sets that change nothing are
            // mixed in.
            int what = random.Next(5);
            if (what < 2)
            {
                long stamp = t.PoseStamp;
                if (last.TryGetValue(t, out var seen))
                {
                    // Touched with equal makings means a change was undone, such as a move by +1
                    // and then by -1. The stamp may then have grown or not, but must not be
                    // smaller.
                    if (!touched.Contains(t)) Assert.Equal(seen.Stamp, stamp);
                    else if (Makings(t) != seen.Makings) Assert.True(stamp > seen.Stamp, $"op {op}, {t.SceneObject.Name}: {seen.Stamp} -> {stamp}");
                    else Assert.True(stamp >= seen.Stamp);
                }
                last[t] = (stamp, Makings(t));
                touched.Remove(t);
                continue;
            }
            var before = all.Select(Makings).ToArray();
            switch (what)
            {
                case 2: t.LocalPosition += new Vector3(random.Next(3) - 1, 0, 0); break;
                case 3: t.LocalRotation = Rotations.Euler(0, random.Next(4) * 90, 0); break;
                default:
                    var parent = random.Next(4) == 0 ? null : all[random.Next(all.Length)];
                    // Skips a parent that lies below t, which would close the chain into a loop.
                    if (parent is null || !parent.IsChildOf(t)) t.SetParent(parent, keepWorld: random.Next(2) == 0);
                    break;
            }
            // All five are checked, not just t, because a change to one alters the makings of
            // those below it.
            for (int i = 0; i < all.Length; i++)
                if (Makings(all[i]) != before[i]) touched.Add(all[i]);
        }
    }

    // Three colliders on one object: those that leave (disabled, some enabled again) and the order they leave in.
    [Theory]
    [InlineData(new int[0], new int[0])]
    [InlineData(new[] { 0 }, new int[0])]
    [InlineData(new[] { 1 }, new int[0])]
    [InlineData(new[] { 2 }, new int[0])]
    [InlineData(new[] { 0, 2 }, new int[0])]
    [InlineData(new[] { 2, 1, 0 }, new int[0])]
    [InlineData(new[] { 0, 1 }, new[] { 0 })]
    [InlineData(new[] { 1, 2, 0 }, new[] { 2, 0 })]
    public void A_transforms_own_colliders_move_with_it_as_some_come_and_go(int[] leaving, int[] back)
    {
        using var world = new World();
        using var scope = world.Enter();
        var obj = new SceneObject("three");
        // ToArray runs the query once; without it each pass over the colliders would add three
        // more to the object.
        var colliders = Enumerable.Range(0, 3).Select(_ => obj.AddComponent<SphereCollider>()).ToArray();
        foreach (var c in colliders) c.Radius = 0.5f;
        // All three are synced while enabled, so that the ones disabled next really leave.
        world.Physics.SyncTransforms();
        foreach (int i in leaving) colliders[i].Enabled = false;
        foreach (int i in back) colliders[i].Enabled = true;
        for (int move = 1; move <= 2; move++)
        {
            var at = new Vector3(10 * move, 0, 0);
            obj.Transform.Position = at;
            world.Physics.SyncTransforms();
            var expected = colliders.Where(c => c.Enabled).ToHashSet<Collider>();
            // Compared as sets, as the order of the hits does not matter. After leaving 1, 2, 0
            // and bringing back 2, 0, colliders 0 and 2 are wanted.
            Assert.Equal(expected, world.Physics.OverlapSphere(at, 0.1f).ToHashSet());
            // The place just left, 10 units back and well beyond the radii of 0.5 and 0.1. A
            // collider that failed to follow the object would be found here.
            Assert.Empty(world.Physics.OverlapSphere(at - new Vector3(10, 0, 0), 0.1f));
        }
    }
}
