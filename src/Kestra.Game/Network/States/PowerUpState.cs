/*
 * Replicates one number, the power-up's GameID, as a single group with its own flag. The setter
 * passes GameIDBit to the base class, Pack writes the value when that bit is pending, and on the
 * receiving side ReadGroups puts it in a Frame that Apply copies into the field.
 */
using Kestra.Net;

namespace Kestra.Game.Network.States;

/// <summary>A power-up's replicated state, written by the server: <c>GameID</c> as a signed 32-bit number.</summary>
public sealed partial class PowerUpState : BufferedNetState<PowerUpState.Frame>, IPowerUpState
{
    const string Interface = nameof(IPowerUpState);
    const int GameIDBit = 1;

    int _gameID;

    public override int proxyMask => 1;
    public override int controllerMask => 1;

    public Action? GameIDChanged { get; set; }

    public int GameID { get => _gameID; set => SetProperty(ref _gameID, value, GameIDBit, Interface, nameof(GameID), GameIDChanged, nameof(GameIDChanged)); }

    public override bool Pack(NetUpdateInfo info, BitWriter stream, ref int mask)
    {
        if (PackGroup(stream, ref mask, GameIDBit)) stream.WriteInt32(_gameID);
        return true;
    }

    protected override void ReadGroups(NetUpdateInfo info, BitReader stream, Frame frame)
    {
        if (ReadGroup(stream, frame, GameIDBit)) frame.GameID = stream.ReadInt32();
    }

    protected override void Apply(Frame frame)
    {
        int oldGameID = _gameID;
        _gameID = frame.GameID;
        // The field starts at 0, so a first update that carries 0 calls no handler; nor does a
        // repeated id.
        if (_gameID != oldGameID) Notify(GameIDChanged, nameof(GameIDChanged));
    }
}
