namespace Kestra.Net;

/// <summary>One state update: the sender's frame it was packed at and the connection it goes to or came from.</summary>
public readonly record struct NetUpdateInfo(int Frame, NetConnection? Connection = null);
