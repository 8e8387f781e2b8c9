/*
 * Gives tests a TimeProvider whose timestamp starts at zero and changes only through Advance,
 * using Interlocked so that server threads can read it meanwhile.
 */
namespace Kestra.Server.Tests.Database;

/// <summary>A clock the test moves by hand.</summary>
public sealed class ManualTime : TimeProvider
{
    long _ticks;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    public override long GetTimestamp() => Interlocked.Read(ref _ticks);
    public void Advance(double seconds) => Interlocked.Add(ref _ticks, (long)(seconds * TimeSpan.TicksPerSecond));
}
