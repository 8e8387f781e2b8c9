using Kestra.Game.Managers;
using Kestra.Game.Player;

namespace Kestra.Game.GUI;

/// <summary>Which player a HUD widget follows: the local one (<c>OwnerPlayer</c>) or the opponent.</summary>
public static class HudSide
{
    public static int LocalIndex => Grid.NetworkManager.PlayerIndex;

    /// <summary>The player slot a widget of that side shows.</summary>
    public static int Slot(bool ownerPlayer) => Slot(ownerPlayer, LocalIndex);

    /// <summary>The slot of that side, given the local player's slot (a widget that holds its role).</summary>
    public static int Slot(bool ownerPlayer, int localIndex) => ownerPlayer ? localIndex : 1 - localIndex;

    /// <summary>Whether an event's player id belongs to the widget's side; negative ids never do.</summary>
    public static bool Belongs(bool ownerPlayer, int playerId) => Belongs(ownerPlayer, playerId, LocalIndex);

    public static bool Belongs(bool ownerPlayer, int playerId, int localIndex)
        => playerId >= 0 && (ownerPlayer ? playerId == localIndex : playerId != localIndex);

    /// <summary>The side's player of the current match, when it has spawned.</summary>
    public static K_PlayerController? Player(bool ownerPlayer)
    {
        var players = Grid.GameManager.CurrentInstance.Players;
        int slot = Slot(ownerPlayer);
        return (uint)slot < (uint)players.Length && players[slot].Exists() ? players[slot] : null;
    }
}
