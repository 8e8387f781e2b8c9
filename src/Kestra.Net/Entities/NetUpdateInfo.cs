namespace Kestra.Net;

/// <summary>One state update: the sender's frame it was packed at, the connection it goes to or came from, and
/// whether it travels in a snapshot, where only the state's latest-wins groups can be (so a state may leave the
/// flags of its other groups out of that form: both sides know the mask).</summary>
public readonly record struct NetUpdateInfo(int Frame, NetConnection? Connection = null, bool Snapshot = false);
