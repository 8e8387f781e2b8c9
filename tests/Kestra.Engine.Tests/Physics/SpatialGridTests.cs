using System.Numerics;

namespace Kestra.Engine.Tests.Physics;

public class SpatialGridTests
{
    // Each axis on its own: a fifth, floored, held within the grid's limit; a point that is not a number falls in cell 0.
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(4.99999f, 0)]
    [InlineData(5f, 1)]
    [InlineData(-0.001f, -1)]
    [InlineData(-5f, -1)]
    [InlineData(-7.5f, -2)]
    [InlineData(5242874.5f, 1048574)]
    [InlineData(5242875f, 1048575)]
    [InlineData(1e7f, 1048575)]
    [InlineData(-1e7f, -1048575)]
    [InlineData(3e9f, 1048575)]
    [InlineData(-3e9f, -1048575)]
    [InlineData(float.PositiveInfinity, 1048575)]
    [InlineData(float.NegativeInfinity, -1048575)]
    [InlineData(float.NaN, 0)]
    public void A_point_falls_in_the_cell_of_each_axis_floored_and_held_within_the_limit(float v, int expected)
    {
        Assert.Equal(new CellIndex(expected, 0, 0), SpatialGrid.CellOf(new Vector3(v, 1f, 2f)));
        Assert.Equal(new CellIndex(0, expected, 0), SpatialGrid.CellOf(new Vector3(1f, v, 2f)));
        Assert.Equal(new CellIndex(0, 0, expected), SpatialGrid.CellOf(new Vector3(2f, 1f, v)));
    }

    // Colliders of all sizes wander, grow, shrink and leave over many rounds, so cells open, empty and are taken
    // again many times, the cell table grows and its probe runs are cut: every query must still find exactly the
    // colliders whose bounds meet it, each once.
    [Fact]
    public void Queries_find_exactly_the_colliders_they_meet_while_cells_come_and_go()
    {
        using var world = new World();
        var random = new GameRandom(7);
        var grid = new SpatialGrid();
        var colliders = new List<Collider>();
        using (world.Enter())
            for (int i = 0; i < 300; i++)
            {
                var collider = new SceneObject("c" + i).AddComponent<SphereCollider>();
                // Out of the world's own physics, so this grid is the only one filing it.
                collider.Enabled = false;
                colliders.Add(collider);
            }
        var inGrid = new HashSet<Collider>();
        var found = new ColliderList();

        for (int round = 0; round < 200; round++)
        {
            foreach (var c in colliders)
            {
                float roll = random.Range(0f, 1f);
                if (roll < 0.1f) { grid.Remove(c); inGrid.Remove(c); continue; }
                if (roll > 0.6f && inGrid.Contains(c)) continue;
                var centre = new Vector3(random.Range(-60f, 60f), random.Range(-10f, 10f), random.Range(-60f, 60f));
                // Mostly small, now and then wide enough to span many cells or to be kept apart as large.
                float radius = roll < 0.15f ? random.Range(10f, 40f) : random.Range(0.1f, 4f);
                c._shape = Shape.Sphere(centre, radius);
                grid.Update(c);
                inGrid.Add(c);
            }
            for (int q = 0; q < 20; q++)
            {
                var at = new Vector3(random.Range(-70f, 70f), random.Range(-12f, 12f), random.Range(-70f, 70f));
                // The last query of a round is wider than the grid, so it walks every cell.
                var half = new Vector3(q == 19 ? 500 : random.Range(0.5f, 15f));
                grid.Query(at - half, at + half, found);
                var expected = inGrid.Where(c => c._shape.AabbOverlaps(at - half, at + half)).ToHashSet();
                Assert.Equal(expected.Count, found.Count);
                Assert.True(expected.SetEquals(found.ToArray()), $"round {round}, query {q}");
            }
        }
    }

    // Boxes that drift a little each round (mostly within their cells) ask again through what they kept, while some
    // colliders stay, some move within their cells and some jump, grow or leave: each answer must be the fresh
    // query's, in the same order, however much or little changed near it.
    [Theory]
    [InlineData(0.02f, 0.05f)]
    [InlineData(0.2f, 0.3f)]
    [InlineData(0.6f, 0.02f)]
    public void A_kept_query_answers_as_a_fresh_one_in_the_same_order(float moving, float jumping)
    {
        using var world = new World();
        var random = new GameRandom(11);
        var grid = new SpatialGrid();
        var colliders = new List<Collider>();
        using (world.Enter())
            for (int i = 0; i < 120; i++)
            {
                var collider = new SceneObject("c" + i).AddComponent<SphereCollider>();
                collider.Enabled = false;
                collider._id = i + 1;
                colliders.Add(collider);
            }
        var centres = colliders.Select(_ => new Vector3(random.Range(-25f, 25f), random.Range(-3f, 3f), random.Range(-25f, 25f))).ToList();
        for (int i = 0; i < colliders.Count; i++)
        {
            colliders[i]._shape = Shape.Sphere(centres[i], random.Range(0.2f, 3f));
            grid.Update(colliders[i]);
        }
        var probes = Enumerable.Range(0, 8).Select(_ => new Vector3(random.Range(-20f, 20f), 0, random.Range(-20f, 20f))).ToArray();
        var kept = new KeptQuery[probes.Length];
        ColliderList fresh = new(), answer = new();

        for (int round = 0; round < 300; round++)
        {
            for (int i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                float roll = random.Range(0f, 1f);
                if (roll < jumping * 0.2f) { grid.Remove(c); continue; }
                if (roll < jumping) centres[i] = new Vector3(random.Range(-25f, 25f), random.Range(-3f, 3f), random.Range(-25f, 25f));
                else if (roll < jumping + moving) centres[i] += new Vector3(random.Range(-0.1f, 0.1f), 0, random.Range(-0.1f, 0.1f));
                else if (c._inGrid) continue;
                c._shape = Shape.Sphere(centres[i], roll < jumping * 0.3f ? random.Range(5f, 30f) : random.Range(0.2f, 3f));
                grid.Update(c);
            }
            for (int p = 0; p < probes.Length; p++)
            {
                probes[p] += new Vector3(random.Range(-0.3f, 0.3f), 0, random.Range(-0.3f, 0.3f));
                var half = new Vector3(1 + p % 3, 1, 1 + p % 2);
                grid.Query(probes[p] - half, probes[p] + half, fresh);
                grid.Query(probes[p] - half, probes[p] + half, answer, ref kept[p]);
                Assert.Equal(fresh.ToArray(), answer.ToArray());
                for (int j = 0; j < answer.Count; j++) Assert.Equal(answer[j]._id, answer.IdAt(j));
            }
        }
    }
}
