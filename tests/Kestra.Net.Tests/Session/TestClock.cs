namespace Kestra.Net.Tests;

/// <summary>A clock that moves only when the test moves it.</summary>
sealed class TestClock(double start = 0)
{
    public double Now { get; set; } = start;
    public Func<double> Read => () => Now;
}
