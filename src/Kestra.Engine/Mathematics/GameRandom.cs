using System.Numerics;

namespace Kestra.Engine;

/// <summary>
/// The world's seedable random generator. The same seed gives the same draws on every peer and platform: the
/// stream is xoshiro128** seeded through SplitMix64, and every draw below is built from it with exact integer
/// and basic float arithmetic only.
/// </summary>
/// <remarks>
/// What each draw takes, in order (peers that must agree make the same calls in the same order):
/// <list type="bullet">
/// <item><see cref="Value"/>: one word w, giving (w &gt;&gt; 8) / (2^24 − 1), so 0 and 1 both occur.</item>
/// <item><see cref="Range(float, float)"/>: one <see cref="Value"/> u, giving a × (1 − u) + b × u.</item>
/// <item><see cref="Range(int, int)"/>: words until one falls in the largest multiple of the span (no bias);
/// a ≥ b takes nothing and gives a.</item>
/// <item><see cref="InsideUnitCircle"/>: x then y from Range(−1, 1), again until the point lies in the disc;
/// <see cref="InsideUnitSphere"/> likewise with x, y, z; <see cref="OnUnitSphere"/> is such a point, not too
/// near the centre, scaled to length 1.</item>
/// </list>
/// Tests can <see cref="Script"/> unit values u in [0, 1]: each one stands for one <see cref="Value"/> (so one
/// float range or one coordinate) or one whole-number range, which gives a + ⌊u × span⌋ with u = 1 giving b − 1.
/// Scripted values are used first and leave the seeded stream where it was.
/// </remarks>
public sealed class GameRandom
{
    uint _s0, _s1, _s2, _s3;
    Queue<float>? _script;

    public GameRandom(int seed) => InitState(seed);

    /// <summary>The current world's generator.</summary>
    public static GameRandom Shared => (World.Current ?? throw new InvalidOperationException("No world is running on this thread.")).Random;

    /// <summary>The seed last given, for tests that check what a peer was seeded with.</summary>
    public int Seed { get; private set; }

    /// <summary>Scripted values not used yet.</summary>
    public int ScriptedLeft => _script?.Count ?? 0;

    /// <summary>Restarts the stream from a seed. Scripted values stay queued: seeding happens inside the code under test.</summary>
    public void InitState(int seed)
    {
        Seed = seed;
        ulong state = unchecked((ulong)(long)seed);
        ulong a = SplitMix64(ref state), b = SplitMix64(ref state);
        // SplitMix64 never gives two zero words in a row, so the state is never all zero.
        _s0 = (uint)a;
        _s1 = (uint)(a >> 32);
        _s2 = (uint)b;
        _s3 = (uint)(b >> 32);
    }

    /// <summary>Where the generator stands: its stream, its seed and the scripted values not used yet.</summary>
    internal readonly record struct Mark(uint S0, uint S1, uint S2, uint S3, int Seed, float[]? Script);

    // Scripted values are copied only when there are some: a game's generator has none, and its mark makes nothing.
    internal Mark Marked() => new(_s0, _s1, _s2, _s3, Seed, _script is { Count: > 0 } q ? q.ToArray() : null);

    /// <summary>Puts the generator back where <paramref name="mark"/> found it; false when nothing had moved it.</summary>
    internal bool PutBack(in Mark mark)
    {
        int scripted = mark.Script?.Length ?? 0;
        if (_s0 == mark.S0 && _s1 == mark.S1 && _s2 == mark.S2 && _s3 == mark.S3 && Seed == mark.Seed
            && ScriptedLeft == scripted && (scripted == 0 || _script!.SequenceEqual(mark.Script!)))
            return false;
        (_s0, _s1, _s2, _s3, Seed) = (mark.S0, mark.S1, mark.S2, mark.S3, mark.Seed);
        _script?.Clear();
        if (mark.Script is { } script) foreach (float u in script) (_script ??= new Queue<float>()).Enqueue(u);
        return true;
    }

    /// <summary>Queues unit values for the next draws (see the remarks for how each draw uses them).</summary>
    public void Script(params float[] units)
    {
        foreach (float u in units)
            if (!(u >= 0f && u <= 1f)) throw new ArgumentOutOfRangeException(nameof(units), u, "Scripted draws lie in [0, 1].");
        _script ??= new Queue<float>();
        foreach (float u in units) _script.Enqueue(u);
    }

    /// <summary>A fraction in [0, 1], both ends possible.</summary>
    public float Value => _script is { Count: > 0 } script ? script.Dequeue() : (NextWord() >> 8) / 16777215f;

    /// <summary>A number in [a, b], both ends possible.</summary>
    public float Range(float a, float b)
    {
        float u = Value;
        float r = a * (1f - u) + b * u;
        return a <= b ? Mathx.Clamp(r, a, b) : Mathx.Clamp(r, b, a);
    }

    /// <summary>A whole number in [a, b): never b. Gives a when a ≥ b.</summary>
    public int Range(int a, int b)
    {
        if (a >= b) return a;
        uint span = unchecked((uint)(b - a));
        uint offset;
        if (_script is { Count: > 0 } script)
        {
            offset = (uint)Math.Min((ulong)(script.Dequeue() * (double)span), span - 1);
        }
        else
        {
            uint threshold = unchecked(0u - span) % span; // 2^32 mod span: the words below it would bias the result
            uint word;
            do word = NextWord(); while (word < threshold);
            offset = word % span;
        }
        return unchecked(a + (int)offset);
    }

    /// <summary>A point uniformly inside the unit disc (length at most 1).</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                float x = Range(-1f, 1f), y = Range(-1f, 1f);
                if (x * x + y * y <= 1f) return new Vector2(x, y);
            }
        }
    }

    /// <summary>A point uniformly inside the unit ball (length at most 1).</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = NextCubePoint();
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>A direction uniformly spread over the unit sphere.</summary>
    public Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var p = NextCubePoint();
                float lengthSquared = p.LengthSquared();
                if (lengthSquared > 1e-6f && lengthSquared <= 1f) return p / MathF.Sqrt(lengthSquared);
            }
        }
    }

    Vector3 NextCubePoint()
    {
        float x = Range(-1f, 1f), y = Range(-1f, 1f), z = Range(-1f, 1f);
        return new Vector3(x, y, z);
    }

    // xoshiro128**: one 32-bit word.
    uint NextWord()
    {
        uint result = BitOperations.RotateLeft(_s1 * 5u, 7) * 9u;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    static ulong SplitMix64(ref ulong state)
    {
        ulong z = state += 0x9E3779B97F4A7C15ul;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9ul;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBul;
        return z ^ (z >> 31);
    }
}
