namespace Kestra.Net;

/// <summary>
/// Handles one received message of a kind. The reader holds the payload and is valid only during the call.
/// Throwing <see cref="NetReadException"/> rejects the message as malformed.
/// </summary>
public delegate void NetMessageHandler(NetConnection connection, byte kind, BitReader reader);
