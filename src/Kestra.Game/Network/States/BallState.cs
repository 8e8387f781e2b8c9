/*
 * Replicates the ball's match id and server position: the setters mark changes by group bit, Pack
 * writes the groups picked by the mask, and ReadGroups and Apply bring them back through a Frame
 * on the receiving side.
 */
using Kestra.Net;

namespace Kestra.Game.Network.States;

/// <summary>The match ball's replicated state, written by the server: <c>GameID</c>, then <c>ServerPosition</c>.</summary>
public sealed partial class BallState : BufferedNetState<BallState.Frame>, IBallState
{
    const string Interface = nameof(IBallState);
    const int GameIDBit = 1, ServerPositionBit = 2;

    // Closer than this (squared) is the same position.
    const float SamePosition = 9.9999994e-11f;

    ushort _gameID;
    Vector3 _serverPosition;

    public override int proxyMask => 3;
    public override int LatestWinsMask => ServerPositionBit;
    public override int controllerMask => 1;

    public Action? GameIDChanged { get; set; }

    public ushort GameID { get => _gameID; set => SetProperty(ref _gameID, value, GameIDBit, Interface, nameof(GameID), GameIDChanged, nameof(GameIDChanged)); }

    public Vector3 ServerPosition
    {
        get => _serverPosition;
        set
        {
            // Comes before the comparison, so writing an unchanged position is checked as well.
            CheckWrite(Interface, nameof(ServerPosition));
            // The limit is about 0.00001 units of distance: a move of 0.001 gives 1e-6 squared and
            // passes. A skipped value is not stored, so slow drift adds up against the old
            // position until it counts.
            if (Vector3.DistanceSquared(value, _serverPosition) < SamePosition) return;
            _serverPosition = value;
            PropertyChanged(ServerPositionBit);
        }
    }

    public override bool Pack(NetUpdateInfo info, BitWriter stream, ref int mask)
    {
        if (PackGroup(stream, ref mask, GameIDBit)) stream.WriteUInt16(_gameID);
        if (PackGroup(stream, ref mask, ServerPositionBit)) stream.WriteFiniteVector3(_serverPosition);
        return true;
    }

    protected override void ReadGroups(NetUpdateInfo info, BitReader stream, Frame frame)
    {
        if (ReadGroup(stream, frame, GameIDBit)) frame.GameID = stream.ReadUInt16();
        if (ReadGroup(stream, frame, ServerPositionBit)) frame.ServerPosition = stream.ReadFiniteVector3();
    }

    protected override void Apply(Frame frame)
    {
        // Kept so that the callback runs for a real change of id, and after both fields are
        // written.
        ushort oldGameID = _gameID;
        _gameID = frame.GameID;
        _serverPosition = frame.ServerPosition;
        if (_gameID != oldGameID) Notify(GameIDChanged, nameof(GameIDChanged));
    }
}
