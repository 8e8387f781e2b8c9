/*
 * Fixes the conventions of Rotations: which way positive angles turn, the order in which Euler
 * angles apply, and which of several equal readings comes back. Tables pair inputs with worked
 * results, and further tests cover looking, turning one direction into another, blending and
 * inverting. Results are compared through Near, as rotated vectors, wrapped angles or rotations
 * whose sign is ignored. The exception is the look rotation test over random input, which demands
 * the same bits as a quaternion built from a matrix.
 */
using System.Numerics;

namespace Kestra.Engine.Tests;

public class RotationsTests
{
    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// Positive yaw takes forward to right, positive pitch forward to down, positive roll right to
    /// up. The mixed rows fix the order: for (0, 90, 90) roll takes up to left, then yaw takes left
    /// to forward. With yaw first, up would stay put and end at left.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Turns => new()
    {
        // euler degrees, vector, where it goes
        { V(0, 0, 0), Vectors.Forward, Vectors.Forward },
        { V(0, 90, 0), Vectors.Forward, Vectors.Right },
        { V(0, -90, 0), Vectors.Forward, Vectors.Left },
        { V(0, 180, 0), Vectors.Forward, Vectors.Back },
        { V(0, 90, 0), Vectors.Right, Vectors.Back },
        { V(90, 0, 0), Vectors.Forward, Vectors.Down },
        { V(-90, 0, 0), Vectors.Forward, Vectors.Up },
        { V(0, 0, 90), Vectors.Right, Vectors.Up },
        { V(0, 0, 90), Vectors.Up, Vectors.Left },
        // order: roll, then pitch, then yaw
        { V(0, 90, 90), Vectors.Up, Vectors.Forward },
        { V(90, 0, 90), Vectors.Right, Vectors.Forward },
        { V(90, 90, 0), Vectors.Forward, Vectors.Down },
        { V(90, 90, 0), Vectors.Up, Vectors.Right },
    };

    [Theory, MemberData(nameof(Turns))]
    public void Euler_turns_vectors_in_world_axes(Vector3 euler, Vector3 v, Vector3 expected)
    {
        Near.Equal(expected, Rotations.Rotate(Rotations.Euler(euler), v));
    }

    [Fact]
    public void Forward_right_and_up_of_a_yaw()
    {
        var q = Rotations.Euler(0, 90, 0);
        Near.Equal(Vectors.Right, Rotations.Forward(q));
        Near.Equal(Vectors.Back, Rotations.Right(q));
        Near.Equal(Vectors.Up, Rotations.Up(q));
    }

    /// <summary>
    /// At a pitch of 90 yaw and roll turn about the same line, so they merge: (90, 30, 20) reads
    /// yaw 30 - 20 = 10, and (-90, 30, 20) reads 30 + 20 = 50, each with roll 0. Pitch never reads
    /// between 90 and 270, so 120 comes back as 60 with yaw and roll turned by 180.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Readouts => new()
    {
        // euler given, euler read back in [0, 360)
        { V(0, 0, 0), V(0, 0, 0) },
        { V(0, 90, 0), V(0, 90, 0) },
        { V(0, -90, 0), V(0, 270, 0) },
        { V(30, 45, 60), V(30, 45, 60) },
        { V(-30, 200, 10), V(330, 200, 10) },
        { V(10, 370, -20), V(10, 10, 340) },
        { V(80, 120, 250), V(80, 120, 250) },
        // looking straight down or up: the whole turn reads as yaw
        { V(90, 30, 0), V(90, 30, 0) },
        { V(90, 30, 20), V(90, 10, 0) },
        { V(-90, 30, 20), V(270, 50, 0) },
        // pitch past vertical reads as the same turn the other way round
        { V(120, 0, 0), V(60, 180, 180) },
    };

    [Theory, MemberData(nameof(Readouts))]
    public void ToEuler_reads_angles_in_0_to_360(Vector3 euler, Vector3 expected)
    {
        var read = Rotations.ToEuler(Rotations.Euler(euler));
        Near.SameAngles(expected, read);
        // SameAngles would accept 360 for 0, so the half-open range needs this separate check.
        Assert.All([read.X, read.Y, read.Z], a => Assert.InRange(a, 0f, 359.9999f));
        // Where the angles read back differ from those given, they must still rebuild the same
        // turn.
        Near.SameRotation(Rotations.Euler(euler), Rotations.Euler(read));
    }

    [Fact]
    public void ToEuler_of_a_tiny_negative_turn_reads_zero_not_360()
    {
        // Wrapping -1e-6 by adding 360 rounds to exactly 360 in a float, which lies outside the
        // range. Either end of the range is accepted, just not 360.
        var read = Rotations.ToEuler(Rotations.Euler(0, -1e-6f, 0));
        Assert.True(read.Y < 1e-3f || read.Y > 359.99f);
        Assert.NotEqual(360f, read.Y);
    }

    /// <summary>
    /// Directions need not have unit length. Looking down is positive pitch, so (0, -1, 1) gives
    /// 45, while (1, 1, 0) looks up and its -45 reads as 315.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Looks => new()
    {
        // look direction, euler read back
        { Vectors.Forward, V(0, 0, 0) },
        { Vectors.Right, V(0, 90, 0) },
        { Vectors.Back, V(0, 180, 0) },
        { V(-3, 0, 0), V(0, 270, 0) },
        { V(0, -1, 1), V(45, 0, 0) },
        { V(1, 1, 0), V(315, 90, 0) },
    };

    [Theory, MemberData(nameof(Looks))]
    public void LookRotation_faces_the_direction_with_the_top_up(Vector3 forward, Vector3 euler)
    {
        var q = Rotations.LookRotation(forward);
        Near.SameAngles(euler, Rotations.ToEuler(q));
        Near.Equal(Vectors.Normalized(forward), Rotations.Forward(q));
        // Top upward and a level right side together mean the look adds no roll.
        Assert.True(Rotations.Up(q).Y > 0f);
        Near.Equal(0f, Rotations.Right(q).Y);
    }

    [Fact]
    public void LookRotation_edge_cases()
    {
        // A zero direction gives no way to face, so no turn is made.
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(Vector3.Zero));
        // along up there is no right-hand side; it still faces the way asked
        Near.Equal(Vectors.Up, Rotations.Forward(Rotations.LookRotation(Vectors.Up)));
        Near.Equal(Vectors.Down, Rotations.Forward(Rotations.LookRotation(V(0, -5, 0))));
        // a custom up: lying on the back, looking up, top towards -z
        var q = Rotations.LookRotation(Vectors.Up, Vectors.Back);
        Near.Equal(Vectors.Up, Rotations.Forward(q));
        Near.Equal(Vectors.Back, Rotations.Up(q));
    }

    // The look is read from its three axes without building the rotation matrix; every summary of a match rests on
    // it giving the matrix's quaternion to the bit, on each of the four ways that quaternion is read.
    [Fact]
    public void LookRotation_gives_the_rotation_matrix_quaternion_to_the_bit()
    {
        // The seed fixes the 40,000 looks, so a failure comes back on each run.
        var random = new GameRandom(7);
        Vector3 Any(float span) => V(random.Range(-span, span), random.Range(-span, span), random.Range(-span, span));
        var ups = new[] { Vectors.Up, Vectors.Down, Vectors.Back, Vectors.Right };
        int[] branches = new int[4];
        for (int i = 0; i < 40_000; i++)
        {
            var forward = i % 3 == 0 ? Any(1f) : Any(200f);
            // Even rounds cycle through the four fixed ups (i = 0, 2, 4, 6 take slots 0 to 3); odd
            // rounds use a random one that is seldom perpendicular to the look.
            var up = i % 2 == 0 ? ups[i / 2 % ups.Length] : Any(3f);
            var f = Vectors.Normalized(forward);
            // The operand order sets the handedness: up cross forward gives right, and forward
            // cross right gives up. Swapping either would mirror the axes.
            var r = Vectors.Normalized(Vector3.Cross(up, f));
            // With no direction, or an up parallel to it, the three axes don't exist and there is
            // no matrix to compare with.
            if (f == Vector3.Zero || r == Vector3.Zero) continue;
            var u = Vector3.Cross(f, r);
            // System.Numerics multiplies row vectors, so the rotated right, up and forward are the
            // rows of the matrix.
            var viaMatrix = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(new Matrix4x4(
                r.X, r.Y, r.Z, 0f, u.X, u.Y, u.Z, 0f, f.X, f.Y, f.Z, 0f, 0f, 0f, 0f, 1f)));
            var look = Rotations.LookRotation(forward, up);
            Assert.True(Rotations.SameBits(viaMatrix, look), $"forward {forward}, up {up}: {look} against {viaMatrix}");
            float trace = r.X + u.Y + f.Z;
            // Counts which component the quaternion is read from: slot 0 for a positive trace,
            // otherwise the largest diagonal entry. Facing back gives the diagonal (-1, 1, -1)
            // with trace -1, and so slot 2.
            branches[trace > 0 ? 0 : r.X >= u.Y && r.X >= f.Z ? 1 : u.Y > f.Z ? 2 : 3]++;
        }
        Assert.All(branches, n => Assert.True(n > 100, $"each way is tried: {string.Join(", ", branches)}"));
    }

    /// <summary>
    /// For opposite directions the cross product is zero and gives no axis, so one has to be
    /// picked. The test accepts any axis that carries from onto to.
    /// </summary>
    public static TheoryData<Vector3, Vector3> FromTo => new()
    {
        { Vectors.Forward, Vectors.Right },
        { Vectors.Forward, Vectors.Forward },
        { Vectors.Forward, Vectors.Back },
        { Vectors.Right, Vectors.Left },
        { Vectors.Up, Vectors.Down },
        { V(1, 2, 3), V(-4, 0.5f, 2) },
    };

    [Theory, MemberData(nameof(FromTo))]
    public void FromToRotation_turns_one_direction_into_the_other(Vector3 from, Vector3 to)
    {
        var q = Rotations.FromToRotation(from, to);
        Near.Equal(Vectors.Normalized(to), Rotations.Rotate(q, Vectors.Normalized(from)));
        // The angle must equal that between the directions, which rules out a longer way round or
        // an added twist.
        Near.Equal(Vectors.Angle(from, to), Rotations.Angle(Quaternion.Identity, q), 1e-2f);
    }

    [Fact]
    public void AngleAxis_turns_clockwise_looking_down_the_axis()
    {
        Near.SameRotation(Rotations.Euler(0, 30, 0), Rotations.AngleAxis(30, Vectors.Up));
        // 45 degrees about left is the same turn as -45 about right, the pitch axis.
        Near.SameRotation(Rotations.Euler(-45, 0, 0), Rotations.AngleAxis(45, Vectors.Left));
        Assert.Equal(Quaternion.Identity, Rotations.AngleAxis(30, Vector3.Zero));
    }

    [Fact]
    public void Angle_between_rotations_is_the_smallest_turn()
    {
        Near.Equal(90f, Rotations.Angle(Rotations.Euler(0, 0, 0), Rotations.Euler(0, 90, 0)), 1e-2f);
        Near.Equal(20f, Rotations.Angle(Rotations.Euler(0, 350, 0), Rotations.Euler(0, 10, 0)), 1e-2f);
        var q = Rotations.Euler(10, 20, 30);
        Near.Equal(0f, Rotations.Angle(q, q), 1e-3f);
        // q and -q are one rotation, so the sign of their dot product must not count.
        Near.Equal(0f, Rotations.Angle(q, -q), 1e-3f);
        // The cosine of half this angle differs from 1 by about 4e-9, which a float can't hold; an
        // arc cosine of a float dot product would lose the angle.
        Near.Equal(0.01f, Rotations.Angle(q, q * Rotations.Euler(0.01f, 0, 0)), 1e-3f);
    }

    [Fact]
    public void Slerp_and_Lerp_go_the_short_way_and_clamp()
    {
        // From 350 to 30 is 40 degrees across zero. Halfway is 350 + 20 = 370, read as 10, and 1.5
        // of the way is 350 + 60 = 410, read as 50.
        var a = Rotations.Euler(0, 350, 0);
        var b = Rotations.Euler(0, 30, 0);
        Near.SameAngles(V(0, 10, 0), Rotations.ToEuler(Rotations.Slerp(a, b, 0.5f)));
        // Lerp and Slerp meet at the midpoint by symmetry; elsewhere their angles may differ
        // slightly.
        Near.SameAngles(V(0, 10, 0), Rotations.ToEuler(Rotations.Lerp(a, b, 0.5f)));
        Near.SameRotation(b, Rotations.Slerp(a, b, 2f));
        Near.SameRotation(a, Rotations.Lerp(a, b, -1f));
        Near.SameAngles(V(0, 50, 0), Rotations.ToEuler(Rotations.SlerpUnclamped(a, b, 1.5f)));
    }

    [Theory]
    [InlineData(10f, 10f)]
    [InlineData(200f, 90f)]
    [InlineData(90f, 90f)]
    public void RotateTowards_turns_at_most_the_step(float step, float expectedYaw)
    {
        // The target is 90 degrees away, so a step of 200 stops there instead of passing it.
        var turned = Rotations.RotateTowards(Quaternion.Identity, Rotations.Euler(0, 90, 0), step);
        Near.SameAngles(V(0, expectedYaw, 0), Rotations.ToEuler(turned));
    }

    [Fact]
    public void Inverse_undoes_the_turn()
    {
        var q = Rotations.Euler(20, 130, -40);
        var v = V(1, 2, 3);
        Near.Equal(v, Rotations.Rotate(Rotations.Inverse(q), Rotations.Rotate(q, v)));
    }
}
