namespace Kestra.Net;

/// <summary>
/// A received message could not be read: it ends too early, holds an out-of-range or non-finite value, or is
/// otherwise not what the sender may send. The receive path catches it and drops the message.
/// </summary>
public sealed class NetReadException(string message) : Exception(message);
