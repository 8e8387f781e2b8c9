using System.Net;

namespace Kestra.Server;

/// <summary>
/// What each address is spending of the database: its open connections, and two token buckets, one for requests
/// and one for creates. Safe to call from any thread. An address that holds no connection and whose buckets are
/// full is the same as one never seen, so such entries are dropped and the table stays as small as the traffic.
/// </summary>
internal sealed class AddressLimiter(DatabaseLimits limits, TimeProvider time)
{
    sealed class Entry
    {
        public int Connections;
        public double Requests, Creates;
        public long At;
    }

    readonly object _gate = new();
    readonly Dictionary<IPAddress, Entry> _entries = [];
    int _pruneAt = 1024;

    /// <summary>Addresses tracked now.</summary>
    public int Count { get { lock (_gate) return _entries.Count; } }

    /// <summary>Takes one of the address's connections; false when it holds all it may.</summary>
    public bool TryOpen(IPAddress address)
    {
        lock (_gate)
        {
            var e = Refill(address);
            if (e.Connections >= limits.MaxConnectionsPerAddress) return false;
            e.Connections++;
            return true;
        }
    }

    public void Close(IPAddress address)
    {
        lock (_gate)
        {
            if (_entries.TryGetValue(address, out var e) && e.Connections > 0) e.Connections--;
        }
    }

    /// <summary>Spends one request; false, with the seconds until the next one is allowed, when the address has none left.</summary>
    public bool TryRequest(IPAddress address, out double retryAfter)
    {
        lock (_gate)
        {
            var e = Refill(address);
            return Spend(ref e.Requests, limits.RequestsPerSecondPerAddress, out retryAfter);
        }
    }

    /// <summary>Spends one create; false, with the seconds until the next one is allowed, when the address has none left.</summary>
    public bool TryCreate(IPAddress address, out double retryAfter)
    {
        lock (_gate)
        {
            var e = Refill(address);
            return Spend(ref e.Creates, CreatesPerSecond, out retryAfter);
        }
    }

    double CreatesPerSecond => limits.CreatesPerMinutePerAddress / 60.0;

    static bool Spend(ref double tokens, double perSecond, out double retryAfter)
    {
        if (tokens >= 1)
        {
            tokens--;
            retryAfter = 0;
            return true;
        }
        retryAfter = (1 - tokens) / perSecond;
        return false;
    }

    Entry Refill(IPAddress address)
    {
        long now = time.GetTimestamp();
        if (!_entries.TryGetValue(address, out var e))
        {
            if (_entries.Count >= _pruneAt) Prune(now);
            e = new Entry { Requests = limits.RequestBurstPerAddress, Creates = limits.CreatesPerMinutePerAddress, At = now };
            _entries[address] = e;
            return e;
        }
        double seconds = time.GetElapsedTime(e.At, now).TotalSeconds;
        if (seconds > 0)
        {
            e.Requests = Math.Min(limits.RequestBurstPerAddress, e.Requests + seconds * limits.RequestsPerSecondPerAddress);
            e.Creates = Math.Min(limits.CreatesPerMinutePerAddress, e.Creates + seconds * CreatesPerSecond);
            e.At = now;
        }
        return e;
    }

    void Prune(long now)
    {
        foreach (var (address, e) in _entries.ToArray())
        {
            double seconds = time.GetElapsedTime(e.At, now).TotalSeconds;
            bool rested = e.Requests + seconds * limits.RequestsPerSecondPerAddress >= limits.RequestBurstPerAddress
                          && e.Creates + seconds * CreatesPerSecond >= limits.CreatesPerMinutePerAddress;
            if (e.Connections == 0 && rested) _entries.Remove(address);
        }
        _pruneAt = Math.Max(1024, _entries.Count * 2);
    }

    /// <summary>The address a peer is counted under: an IPv4 address seen through IPv6 counts as itself.</summary>
    public static IPAddress Normalize(IPAddress? address) =>
        address is null ? IPAddress.None : address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;
}
