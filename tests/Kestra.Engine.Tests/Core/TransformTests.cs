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
            A.LocalScale = new Vector3(2, 2, 2);
        }

        static Transform Make(string name, Transform? parent, Vector3 position, Quaternion rotation)
        {
            var t = new SceneObject(name).Transform;
            if (parent is not null) t.SetParent(parent, keepWorld: false);
            t.LocalPosition = position;
            t.LocalRotation = rotation;
            return t;
        }

        public Transform[] All => [Root, A, B, C, Other];

        public void Dispose()
        {
            _scope.Dispose();
            _world.Dispose();
        }
    }

    // The placement straight from the local values, walking the chain as the transform did before it kept anything.
    static Vector3 WorldPosition(Transform t) => t.Parent is null ? t.LocalPosition : Apply(t.Parent, t.LocalPosition);
    static Vector3 Apply(Transform t, Vector3 local)
    {
        var p = Vector3.Transform(local * t.LocalScale, t.LocalRotation) + t.LocalPosition;
        return t.Parent is null ? p : Apply(t.Parent, p);
    }
    static Quaternion WorldRotation(Transform t) => t.Parent is null ? t.LocalRotation : Quaternion.Concatenate(t.LocalRotation, WorldRotation(t.Parent));

    public static TheoryData<string> Changes => new() { "move root", "turn a", "scale a", "place b in the world", "b under other", "c to the top", "b under other, placement kept", "root under other", "every value set again", "a zero's sign" };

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
        _ = chain.C.Position;
        chain.C.LocalPosition = new Vector3(-0f, 0, 1.5f);
        Assert.True(float.IsNegative(chain.C.LocalPosition.X));
        chain.C.LocalScale = new Vector3(1, -0f, 1);
        Assert.True(float.IsNegative(chain.C.LocalScale.Y));
        Assert.Equal(WorldPosition(chain.C), chain.C.Position);
    }
}
