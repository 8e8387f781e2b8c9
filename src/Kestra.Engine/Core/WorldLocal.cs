namespace Kestra.Engine;

/// <summary>
/// A value stored per world, for the game's "static instance" fields: each world in a process sees its own value,
/// so a server and its clients in one test never share a manager.
/// </summary>
public sealed class WorldLocal<T>
{
    // Each local owns one slot in every world's table: a read is an array index, not a hashed lookup, and a
    // value type is kept in its own cell so setting it never boxes.
    readonly int _slot = World.NewLocalSlot();

    sealed class Cell
    {
        public T Value = default!;
    }

    public T Value
    {
        get => World.Current is { } world ? In(world) : default!;
        set
        {
            var world = World.Current ?? throw new InvalidOperationException("No world is running on this thread.");
            // Set from a scene built ahead, it would be the scene up now's (a cache loaded early, its line lost): that
            // build is given up and sets nothing, the build at its load sets it.
            if (world.GiveUpIfStaging()) return;
            CellIn(world).Value = value;
        }
    }

    /// <summary>The value in a given world, whether or not it is current.</summary>
    public T In(World world)
    {
        var slots = world.LocalSlots;
        return (uint)_slot < (uint)slots.Length && slots[_slot] is Cell cell ? cell.Value : default!;
    }

    Cell CellIn(World world)
    {
        var slots = world.LocalSlots;
        if ((uint)_slot >= (uint)slots.Length)
        {
            Array.Resize(ref slots, Math.Max(_slot + 1, slots.Length * 2));
            world.LocalSlots = slots;
        }
        if (slots[_slot] is not Cell cell) slots[_slot] = cell = new Cell();
        return cell;
    }
}
