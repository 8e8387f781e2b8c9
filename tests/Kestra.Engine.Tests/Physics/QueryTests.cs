/*
 * Checks what rays and overlap spheres find in a world, and when a moved, disabled or re-parented
 * collider is seen at its new place. Most scenes are boxes placed so that the expected distance is
 * simple arithmetic: the box's centre, less its half size, less the ray's origin. Queries read the
 * places that the physics holds, so a test that moves a collider already stepped runs a step or
 * SyncTransforms before it expects the new place. Layer masks carry one bit for each layer, with
 * layer n at 1 << n.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Kestra.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>Along +z from the origin: a trigger at 2 (layer 5), a box at 5 (layer 3), a box at 10 (layer 5).</summary>
    static World Lane()
    {
        // The world goes to the caller, who disposes it with using.
        var world = new World();
        Make.Box(world, "gate", new(0, 0, 2), new(2, 2, 0.2f), trigger: true).Layer = 5;
        Make.Box(world, "near", new(0, 0, 5), new(1, 1, 1)).Layer = 3;
        Make.Box(world, "far", new(0, 0, 10), new(1, 1, 1)).Layer = 5;
        return world;
    }

    /// <summary>
    /// Distances are to the front faces: 2 - 0.1 = 1.9 for the gate, 5 - 0.5 = 4.5 and 10 - 0.5 =
    /// 9.5 for the boxes. Layer 5 holds both the gate and the far box, so leaving out triggers
    /// moves the answer from 1.9 to 9.5.
    /// </summary>
    [Theory]
    [InlineData(PhysicsWorld.AllLayers, true, "gate", 1.9f)]
    [InlineData(PhysicsWorld.AllLayers, false, "near", 4.5f)]
    [InlineData(1 << 3, true, "near", 4.5f)]
    [InlineData(1 << 5, true, "gate", 1.9f)]
    [InlineData(1 << 5, false, "far", 9.5f)]
    [InlineData((1 << 5) | (1 << 3), false, "near", 4.5f)]
    public void A_masked_ray_hits_only_colliders_on_its_layers(int mask, bool triggers, string expected, float distance)
    {
        using var world = Lane();
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, float.PositiveInfinity, mask, triggers));
        Assert.Equal(expected, hit.SceneObject.Name);
        Assert.Equal(distance, hit.Distance, 4);
        Assert.Equal(new Vector3(0, 0, distance), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
    }

    /// <summary>
    /// A falling ball, placed by its step, is then set elsewhere (or its parent is) before the next step, and keeps
    /// still from then on: that step's sync still places it where it was set.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ball_set_elsewhere_after_its_step_is_found_there(bool throughParent)
    {
        using var world = new World();
        var ball = Make.Ball(world, "ball", new(0, 5, 0));
        SceneObject parent;
        using (world.Enter())
        {
            parent = new SceneObject("parent");
            ball.Transform.SetParent(parent.Transform);
        }
        world.RunFrames(3);
        Vector3 was;
        using (world.Enter())
        {
            var body = ball.GetComponent<Rigidbody>()!;
            was = ball.Transform.Position;
            // With no gravity and no velocity the next step does not move the ball itself, so what
            // places it is the change made here and not its own motion.
            body.UseGravity = false;
            body.Velocity = Vector3.Zero;
            // The parent stood at the origin, so moving it to 10 shifts the ball by the same 10 as
            // the other branch does.
            if (throughParent) parent.Transform.Position = new(10, 0, 0);
            else ball.Transform.Position = was + new Vector3(10, 0, 0);
        }
        world.RunFrames(1);
        using (world.Enter())
        {
            var collider = ball.GetComponent<SphereCollider>()!;
            Assert.Equal([collider], world.Physics.OverlapSphere(was + new Vector3(10, 0, 0), 0.1f));
            // The old place must be empty too: a collider listed at both places would pass the
            // check before this one.
            Assert.Empty(world.Physics.OverlapSphere(was, 0.1f));
        }
    }

    // An overlap's answers are let go when it returns: a collider it found and that is then destroyed is held by
    // nothing of the world's, though no query comes after it. (Another object starts after the box, as the world holds
    // its last batch of starters.)
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_destroyed_collider_an_overlap_found_is_not_held_by_the_world(bool intoBuffer)
    {
        using var world = new World();
        var gone = FoundThenDestroyed(world, intoBuffer);
        Make.Box(world, "later", new(100, 0, 0), Vector3.One);
        world.RunFrames(2);
        // The first collection may leave objects that wait for their finalizers; once those have
        // run, the second can free them and what they held.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.IsAlive);
    }

    // Apart, so that the test's own frame holds nothing of the box.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference FoundThenDestroyed(World world, bool intoBuffer)
    {
        Make.Box(world, "box", Vector3.Zero, Vector3.One);
        world.RunFrames(1);
        using var _ = world.Enter();
        // The buffer has room for one, and the box is the one collider in the world, so both ways
        // of asking leave exactly one entry for Assert.Single.
        var found = new Collider[1];
        if (intoBuffer) Assert.Equal(1, world.Physics.OverlapSphere(Vector3.Zero, 1f, found));
        else found = world.Physics.OverlapSphere(Vector3.Zero, 1f);
        var collider = Assert.Single(found);
        Component.Destroy(collider);
        // A weak reference tells whether the collider is still alive without keeping it so.
        return new WeakReference(collider);
    }

    [Fact]
    public void A_ray_misses_what_lies_beyond_its_reach_or_off_its_layers()
    {
        using var world = Lane();
        // The first face on this ray is the gate's at 1.9, so a reach of 1.5 ends before it.
        Assert.False(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 1.5f));
        Assert.False(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100, 1 << 7));
        Assert.False(world.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _));
        // The ray starts at the centre of the near box and is masked to its layer: a box that
        // holds the origin is not a hit, and a miss leaves the result without a collider.
        Assert.False(world.Physics.Raycast(new(0, 0, 5), Vector3.UnitZ, out var inside, 3, 1 << 3));
        Assert.Null(inside.Collider);
    }

    [Fact]
    public void Raycast_all_lists_every_hit_nearest_first()
    {
        using var world = Lane();
        // Seen from z = 20 the faces are at 10.5, 5.5 and 2.1, which gives distances of 9.5, 14.5
        // and 17.9: the order follows the ray and not the order of creation.
        var all = world.Physics.RaycastAll(new(0, 0, 20), -Vector3.UnitZ);
        Assert.Equal(["far", "near", "gate"], all.Select(h => h.SceneObject.Name));
        var buffer = new RaycastHit[2];
        // This form fills the caller's array and returns how many hits it wrote.
        Assert.Equal(2, world.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, buffer, 100, 1 << 5));
        Assert.Equal(["gate", "far"], buffer.Select(h => h.SceneObject.Name));
        Assert.Equal(1, world.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, buffer, 100, 1 << 5, hitTriggers: false));
    }

    /// <summary>
    /// The ray starts 10 from the shape's centre, so a sphere of radius 1 is met at 9. The turned
    /// unit box has corners at √0.5 ≈ 0.70711 on the axes; at x = -0.5 its surface lies at z =
    /// -0.20711, hence 9.79289.
    /// </summary>
    [Theory]
    [InlineData("sphere", 9f, 0f, 0f, -1f)]
    [InlineData("capsule side", 9.5f, 0f, 0f, -1f)]
    [InlineData("capsule cap", 7.5f, 0f, 0f, -1f)]
    [InlineData("plane", 10f, 0f, 1f, 0f)]
    [InlineData("turned box", 9.79289f, -0.70711f, 0f, -0.70711f)]
    public void Rays_meet_each_shape_on_its_surface(string shape, float distance, float nx, float ny, float nz)
    {
        using var world = new World();
        Vector3 origin = new(0, 0, -10), direction = Vector3.UnitZ;
        using (world.Enter())
        {
            var o = new SceneObject(shape);
            switch (shape)
            {
                case "sphere": o.AddComponent<SphereCollider>().Radius = 1; break;
                case "capsule side":
                    var c = o.AddComponent<CapsuleCollider>();
                    c.Radius = 0.5f; c.Height = 4;
                    // At y = 1 the ray meets the straight side: with height 4 and radius 0.5 the
                    // caps begin at 1.5 from the centre.
                    origin = new(0, 1, -10);
                    break;
                case "capsule cap":
                    var cz = o.AddComponent<CapsuleCollider>();
                    // Direction 2 lays the capsule along z. Its height includes the caps, so the
                    // tip is at -2.5 and the distance 7.5.
                    cz.Radius = 0.5f; cz.Height = 5; cz.Direction = 2;
                    break;
                case "plane":
                    o.AddComponent<PlaneCollider>();
                    origin = new(1, 10, 2);
                    // The ray comes from above, away from the plane's centre, and so meets its
                    // upper side at 10 with the normal pointing up.
                    direction = -Vector3.UnitY;
                    break;
                case "turned box":
                    o.AddComponent<BoxCollider>();
                    o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
                    origin = new(-0.5f, 0, -10);
                    break;
            }
        }
        Assert.True(world.Physics.Raycast(origin, direction, out var hit));
        Assert.Equal(distance, hit.Distance, 3);
        Assert.True(Vector3.Distance(new(nx, ny, nz), hit.Normal) < 1e-3f, $"normal {hit.Normal}");
    }

    /// <summary>
    /// Five tiles stand above one another, 100 apart, and the ray runs level at 301, the height of
    /// tile3. The others share its x and z, so a search that ignored height would have to tell them
    /// apart by the exact test.
    /// </summary>
    [Fact]
    public void A_long_ray_walks_the_grid_to_a_far_collider_on_its_own_level()
    {
        using var world = new World();
        for (int level = 0; level < 5; level++)
            Make.Box(world, "tile" + level, new(60, level * 100 + 1, 180), new(2, 2, 2));
        var from = new Vector3(0, 301, 0);
        var to = new Vector3(60, 301, 180);
        // The direction is the whole way to the target and not a unit vector, yet the distance
        // comes back in world units.
        Assert.True(world.Physics.Raycast(from, to - from, out var hit));
        Assert.Equal("tile3", hit.SceneObject.Name);
        // The ray enters through the face at z = 179, after 179/180 of its way: about 189.74 -
        // 1.05 = 188.68. It passes the side at x = 59 sooner, at z = 177, so the z face decides.
        Assert.Equal(Vector3.Distance(from, to) - 1 * Vector3.Distance(from, to) / 180, hit.Distance, 2);
    }

    [Fact]
    public void Overlap_sphere_finds_what_it_touches_on_masked_layers()
    {
        using var world = new World();
        Make.Box(world, "a", new(1, 0, 0), Vector3.One).Layer = 1;
        Make.Box(world, "b", new(-1, 0, 0), Vector3.One, trigger: true).Layer = 2;
        Make.Box(world, "c", new(0, 3, 0), Vector3.One).Layer = 1;
        // The near faces of a and b are 0.5 away, within 0.75, and c begins at 2.5. The names are
        // sorted because the test does not rely on the order of an overlap's answers.
        Assert.Equal(["a", "b"], world.Physics.OverlapSphere(Vector3.Zero, 0.75f).Select(c => c.Name).Order());
        Assert.Equal(["a"], world.Physics.OverlapSphere(Vector3.Zero, 0.75f, 1 << 1).Select(c => c.Name));
        Assert.Empty(world.Physics.OverlapSphere(Vector3.Zero, 0.75f, 1 << 2, hitTriggers: false));
        var buffer = new Collider[1];
        // Radius 10 reaches both a and c on this layer, but the count stops at the buffer's
        // length.
        Assert.Equal(1, world.Physics.OverlapSphere(Vector3.Zero, 10, buffer, 1 << 1));
    }

    [Fact]
    public void Queries_see_new_colliders_at_once_and_later_moves_after_a_step_or_a_sync()
    {
        using var world = new World();
        var box = Make.Box(world, "box", new(0, 0, 3), Vector3.One);
        // Moved before any step has run: the query must place the new collider where it is now, at
        // 5, and not where it was created.
        box.Transform.Position = new(0, 0, 5);
        Assert.Equal(4.5f, world.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ)[0].Distance, 4);
        world.Step();
        box.Transform.Position = new(0, 0, 8);
        // After a step the move to 8 is not seen yet, and the answer still comes from the place at
        // 5.
        Assert.Equal(4.5f, world.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ)[0].Distance, 4);
        world.Physics.SyncTransforms();
        Assert.Equal(7.5f, world.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ)[0].Distance, 4);
        // A change of size needs no sync: the front face moves from 7.5 to 8 - 1.5 = 6.5 for the
        // very next query.
        box.GetComponent<BoxCollider>()!.Size = new(3, 3, 3);
        Assert.Equal(6.5f, world.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ)[0].Distance, 4);
    }

    // The colliders of an object among its other components, one of them off: each that is on follows the object.
    [Fact]
    public void Every_collider_on_a_moved_object_follows_it()
    {
        using var world = new World();
        SceneObject o;
        SphereCollider first, last;
        using (world.Enter())
        {
            o = new SceneObject("o");
            first = o.AddComponent<SphereCollider>();
            o.AddComponent<ContactLog>();
            // A disabled collider sits between the two spheres, so a walk over the object's
            // colliders has to pass it without stopping or placing it.
            o.AddComponent<BoxCollider>().Enabled = false;
            last = o.AddComponent<SphereCollider>();
            last.Center = new(0, 0, 3);
        }
        world.Step();
        o.Transform.Position = new(10, 0, 0);
        world.Step();
        Assert.Equal([first], world.Physics.OverlapSphere(new(10, 0, 0), 0.6f));
        Assert.Equal([last], world.Physics.OverlapSphere(new(10, 0, 3), 0.6f));
        // Radius 4 covers both old places, at z = 0 and z = 3, so neither sphere may have left an
        // entry behind.
        Assert.Empty(world.Physics.OverlapSphere(Vector3.Zero, 4f));
    }

    // A box two levels below a root, on a ray along z: every way of moving it must reach the next sync.
    [Theory]
    [InlineData("root moved", 26.5f)]
    [InlineData("parent turned", 14.5f)]
    [InlineData("parent scaled", 29f)]
    [InlineData("moved again after a sync", 28.5f)]
    [InlineData("moved under a new parent", 22.5f)]
    [InlineData("moved under a new parent that moves later", 20.5f)]
    [InlineData("parent moved under a new root that moves later", 20.5f)]
    [InlineData("parent moved before and after the collider joined", 27.5f)]
    [InlineData("collider re-enabled while its parent moves", 27.5f)]
    [InlineData("a second collider leaves before the moved one", 26.5f)]
    public void A_collider_is_re_placed_however_its_chain_moves(string move, float distance)
    {
        using var world = new World();
        SceneObject root, parent, leaf, other;
        BoxCollider box;
        using (world.Enter())
        {
            root = new SceneObject("root");
            parent = new SceneObject("parent");
            parent.Transform.SetParent(root.Transform, keepWorld: false);
            leaf = new SceneObject("leaf");
            leaf.Transform.SetParent(parent.Transform, keepWorld: false);
            // The box's front face is at 5 - 0.5 = 4.5, which is 24.5 from the ray's origin at z =
            // -20. Each case's distance is its new front face plus 20.
            leaf.Transform.LocalPosition = new(0, 0, 5);
            // Joins first and stands apart, so that its leaving moves the box in the physics' order.
            other = new SceneObject("other");
            // At a height of 10 the sphere is off the ray, so it cannot be the hit by mistake.
            other.Transform.Position = new(0, 10, 0);
            other.AddComponent<SphereCollider>();
            box = leaf.AddComponent<BoxCollider>();
        }
        world.Step();
        Assert.Equal(24.5f, Ray(world).Distance, 4);

        using (world.Enter())
            switch (move)
            {
                case "root moved": root.Transform.Position = new(0, 0, 2); break;
                // Half a turn about y swings the leaf from z = 5 to z = -5, with its front face at
                // -5.5: distance 14.5.
                case "parent turned": parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); break;
                // Scaling doubles both the offset and the box: centre 10, half size 1, front face
                // 9, distance 29.
                case "parent scaled": parent.Transform.LocalScale = new(2, 2, 2); break;
                case "moved again after a sync":
                    root.Transform.Position = new(0, 0, 1);
                    // The sync takes in the first move. The second must be noticed afresh, or the
                    // ray would still report 25.5 instead of 28.5.
                    world.Physics.SyncTransforms();
                    root.Transform.Position = new(0, 0, 4);
                    break;
                case "moved under a new parent":
                    var near = new SceneObject("near");
                    near.Transform.Position = new(0, 0, -2);
                    // With keepWorld false the leaf keeps its local z of 5 and lands at 3 under
                    // the new parent.
                    leaf.Transform.SetParent(near.Transform, keepWorld: false);
                    break;
                case "moved under a new parent that moves later":
                case "parent moved under a new root that moves later":
                    var later = new SceneObject("later");
                    later.Transform.Position = new(0, 0, -2);
                    (move.StartsWith("parent") ? parent : leaf).Transform.SetParent(later.Transform, keepWorld: false);
                    // The step lets the physics settle on the new chain, so the move after it is
                    // noticed just if the new ancestor is followed as well.
                    world.Step();
                    later.Transform.Position = new(0, 0, -4);
                    break;
                case "parent moved before and after the collider joined":
                    // The parent moves once while the box is out and once after it is back; the
                    // last place, 3, must win, giving 3 + 5 - 0.5 + 20 = 27.5.
                    box.Enabled = false;
                    world.Step();
                    parent.Transform.Position = new(0, 0, 1);
                    box.Enabled = true;
                    parent.Transform.Position = new(0, 0, 3);
                    break;
                case "collider re-enabled while its parent moves":
                    parent.Transform.Position = new(0, 0, 1);
                    // Here the box leaves with a move still waiting to be taken in and joins again
                    // between two more. What was noted for its earlier stay must not hide the last
                    // move.
                    box.Enabled = false;
                    parent.Transform.Position = new(0, 0, 2);
                    box.Enabled = true;
                    parent.Transform.Position = new(0, 0, 3);
                    break;
                case "a second collider leaves before the moved one":
                    root.Transform.Position = new(0, 0, 2);
                    // The sphere joined first, so its leaving can shift the box's place in the
                    // physics' list while the box's move is still waiting.
                    other.GetComponent<SphereCollider>()!.Enabled = false;
                    break;
            }
        // A step, not a sync: queries would re-place colliders that joined since the last step anyway.
        world.Step();
        var hit = Ray(world);
        Assert.Equal(box, hit.Collider);
        Assert.Equal(distance, hit.Distance, 4);

        static RaycastHit Ray(World world)
        {
            Assert.True(world.Physics.Raycast(new(0, 0, -20), Vector3.UnitZ, out var hit));
            return hit;
        }
    }

    [Fact]
    public void Bad_input_is_logged_and_finds_or_changes_nothing()
    {
        using var world = Lane();
        var near = world.FindObject("near")!.GetComponent<Collider>()!;
        // Seven bad calls follow, from here to the gravity with a NaN, and each logs one error:
        // the count of 7 below also shows that none logs twice or throws.
        Assert.False(world.Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
        Assert.False(world.Physics.Raycast(new(float.NaN, 0, 0), Vector3.UnitZ, out _));
        Assert.Empty(world.Physics.OverlapSphere(Vector3.Zero, float.NaN));
        Assert.Equal(0, world.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, null!));
        world.Physics.IgnoreCollision(near, null!);
        world.Physics.SetLayersCollide(3, 32, false);
        world.Physics.Gravity = new(0, float.NaN, 0);
        Assert.Equal(7, world.Log.ErrorCount);
        Assert.Equal(-9.81f, world.Physics.Gravity.Y);
        // Layers run from 0 to 31, one for each bit of an int mask. The refused call with 32 must
        // not have changed the highest layer instead.
        Assert.True(world.Physics.LayersCollide(3, 31));
    }

    // A box flung past the floats' range (its place not a number, infinite, or so far that its bounds overflow) is
    // found by no query and widens the box the rays are clipped to by nothing; brought back, it is found again.
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.MaxValue)]
    [InlineData(-float.MaxValue)]
    public void A_collider_flung_out_of_range_is_found_by_nothing_until_it_comes_back(float x)
    {
        using var world = Lane();
        // Stands alone behind the origin, so the backward ray has a known target while the flung
        // box is out of range.
        var behind = Make.Box(world, "behind", new(0, 0, -5), new(1, 1, 1));
        var flung = Make.Box(world, "flung", new(x, 0, 0), new(1, 1, 1));
        world.RunFrames(1);
        using (world.Enter())
        {
            // Radius 12 covers the whole lane and the box behind, which is filtered out; the flung
            // box would show up as an extra name.
            Assert.Equal(["far", "gate", "near"], world.Physics.OverlapSphere(Vector3.Zero, 12).Select(c => c.Name).Where(n => n != "behind").Order());
            Assert.Equal(["gate", "near", "far"], world.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ).Select(h => h.SceneObject.Name));
            Assert.True(world.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out var hit));
            Assert.Same(behind, hit.SceneObject);
            // Coming back at z = 20 puts it beyond the far box, so a ray from z = 15 can meet
            // nothing else.
            flung.Transform.Position = new(0, 0, 20);
        }
        world.RunFrames(1);
        using (world.Enter())
        {
            Assert.True(world.Physics.Raycast(new(0, 0, 15), Vector3.UnitZ, out var hit));
            Assert.Same(flung, hit.SceneObject);
            Assert.Equal([flung.GetComponent<Collider>()!], world.Physics.OverlapSphere(new(0, 0, 20), 0.1f));
        }
    }

    [Fact]
    public void Collider_bounds_follow_the_transform()
    {
        using var world = new World();
        var o = Make.Box(world, "area", new(10, 0, -4), new(6, 1, 2), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        // The scale applies along the box's own axes before the turn: 6 × 2 = 12 long and 2 deep.
        // A quarter turn about y swaps x and z, which gives half sizes of 1, 0.5 and 6. No step or
        // sync comes before the bounds are read.
        o.Transform.LocalScale = new(2, 1, 1);
        var c = o.GetComponent<Collider>()!;
        Assert.True(Vector3.Distance(new(10, 0, -4), c.BoundsCenter) < 1e-4f);
        Assert.True(Vector3.Distance(new(1, 0.5f, 6), c.BoundsExtents) < 1e-4f, $"extents {c.BoundsExtents}");
    }
}
