namespace Kestra.Engine.Tests.Core;

public class ObjectIndexTests
{
    // Groups filled, emptied (becoming spares of many sizes) and filled again under other keys, the way scene after
    // scene uses the index: each key must list its objects in creation order whichever spare its group sits in.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_key_lists_its_objects_in_creation_order_through_groups_emptied_and_taken_again(int seed)
    {
        using var world = new World();
        using var _ = world.Enter();
        var objects = Enumerable.Range(0, 200).Select(i => new SceneObject($"o{i}")).ToArray();
        var index = new ObjectIndex();
        var model = new Dictionary<string, List<SceneObject>>();
        var keyOf = new Dictionary<SceneObject, string>();
        var random = new Random(seed);
        string[] keys = ["wide", "narrow", "a", "b", "c", "d", "e"];
        for (int step = 0; step < 5000; step++)
        {
            var o = objects[random.Next(objects.Length)];
            if (keyOf.Remove(o, out var was))
            {
                index.Remove(was, o);
                model[was].Remove(o);
            }
            else
            {
                // Most objects go under one key, so that its group outgrows the spares the others leave.
                var key = random.Next(3) == 0 ? keys[random.Next(keys.Length)] : "wide";
                index.Add(key, o);
                keyOf[o] = key;
                if (!model.TryGetValue(key, out var listed)) model[key] = listed = [];
                listed.Add(o);
                listed.Sort((x, y) => x._serial.CompareTo(y._serial));
            }
            if (step % 50 != 0) continue;
            foreach (var key in keys)
            {
                var expected = model.GetValueOrDefault(key) ?? [];
                Assert.Equal(expected, index.AllActive(key));
                Assert.Same(expected.FirstOrDefault(), index.FirstActive(key));
            }
        }
        Assert.Equal(keyOf.Count == 0, index.IsEmpty);
    }
}
