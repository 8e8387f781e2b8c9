namespace Kestra.Services;

/// <summary>What the game asks of the device itself: its network reachability, its identifier and its local time.</summary>
public interface IDeviceInfo
{
    /// <summary>Reachable through a carrier data network or a local area network.</summary>
    bool IsNetworkReachable { get; }

    /// <summary>The device's unique identifier. Never send it anywhere in the clear.</summary>
    string UniqueIdentifier { get; }

    /// <summary>The device's local time.</summary>
    DateTime LocalNow { get; }
}
