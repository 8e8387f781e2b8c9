namespace Kestra.Bench;

/// <summary>One benchmark, run by name: `dotnet run -c Release --project bench/Kestra.Bench -- NAME`.</summary>
public interface IBench
{
    string Name { get; }
    string Description { get; }
    void Run(string[] args);
}
