namespace Kestra.Net;

/// <summary>
/// A client's estimate of the server's clock from request/reply samples. Each sample gives the offset between
/// the clocks, corrected by half the round trip spent on the wire; the sample with the shortest round trip of the
/// last few is the most trusted, and the estimate moves towards it gradually so that it does not jump.
/// </summary>
internal sealed class ServerClockEstimate
{
    const int Window = 8;
    const double Smoothing = 0.25;

    readonly double[] _offsets = new double[Window];
    readonly double[] _roundTrips = new double[Window];
    int _count;
    int _next;
    int _samples;

    public bool HasEstimate => _samples > 0;

    /// <summary>Server clock minus local clock, in seconds.</summary>
    public double Offset { get; private set; }

    /// <summary>The round trip, on the wire only, of the sample the estimate follows.</summary>
    public double RoundTrip { get; private set; }

    public void Reset()
    {
        _count = 0;
        _next = 0;
        _samples = 0;
        Offset = 0;
        RoundTrip = 0;
    }

    /// <summary>
    /// One exchange: <paramref name="sent"/> and <paramref name="received"/> on the local clock,
    /// <paramref name="serverReceived"/> and <paramref name="serverSent"/> on the server's.
    /// </summary>
    public void AddSample(double sent, double serverReceived, double serverSent, double received)
    {
        _offsets[_next] = ((serverReceived - sent) + (serverSent - received)) / 2;
        _roundTrips[_next] = Math.Max(0, (received - sent) - (serverSent - serverReceived));
        _next = (_next + 1) % Window;
        if (_count < Window) _count++;

        int best = 0;
        for (int i = 1; i < _count; i++)
            if (_roundTrips[i] < _roundTrips[best]) best = i;

        _samples++;
        double weight = Math.Max(Smoothing, 1.0 / _samples);
        Offset += (_offsets[best] - Offset) * weight;
        RoundTrip = _roundTrips[best];
    }
}
