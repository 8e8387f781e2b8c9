using Kestra.Engine;

namespace Kestra.Client;

/// <summary>A line the program prints once, the first time the world can tell it.</summary>
internal abstract class OnceLine(TextWriter output)
{
    public string? Line { get; private set; }
    public bool Printed => Line is not null;

    /// <summary>Prints the line the first time the world can tell it; true once it is printed.</summary>
    public bool Poll(World world)
    {
        if (Printed) return true;
        using (world.Enter()) Line = Read(world);
        if (Line is null) return false;
        output.WriteLine(Line);
        return true;
    }

    /// <summary>The line, read inside the world; null while it cannot be told yet.</summary>
    protected abstract string? Read(World world);
}
