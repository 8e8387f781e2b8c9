namespace Kestra.Engine;

/// <summary>
/// A world's arrays of their first sizes (the physics' tables, the rings of frame deltas and of sounds), kept by a
/// thread from a world's end for its next world (a server's or a bench's next match) instead of each world making
/// its own. Cleared when handed back, so a world taking one starts from what a new array holds and reads only what
/// it wrote itself.
/// </summary>
internal static class SpareArrays<T>
{
    // A world's worth of each element type or so: a thread keeps no more.
    const int MaxKept = 16;
    [ThreadStatic] static T[]?[]? t_kept;

    public static T[] Take(int length)
    {
        if (t_kept is { } kept)
            for (int i = 0; i < kept.Length; i++)
                if (kept[i] is { } array && array.Length == length)
                {
                    kept[i] = null;
                    return array;
                }
        return new T[length];
    }

    /// <summary>
    /// Keeps an array for the thread's next world if it still has its first size and there is room; its holder is left
    /// with an empty one either way.
    /// </summary>
    public static void Give(ref T[] array, int length)
    {
        var given = array;
        array = [];
        if (given.Length != length) return;
        var kept = t_kept ??= new T[MaxKept][];
        for (int i = 0; i < kept.Length; i++)
            if (kept[i] is null)
            {
                Array.Clear(given);
                kept[i] = given;
                return;
            }
    }
}
