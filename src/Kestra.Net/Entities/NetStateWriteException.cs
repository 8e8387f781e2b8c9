namespace Kestra.Net;

/// <summary>A replicated property was written on a peer that may not write it.</summary>
public sealed class NetStateWriteException(string stateInterface, string property)
    : InvalidOperationException($"you are not allowed to set {stateInterface}.{property} locally");
