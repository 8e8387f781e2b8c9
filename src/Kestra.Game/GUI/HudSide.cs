using Kestra.Game.Managers;
using Kestra.Game.Player;

namespace Kestra.Game.GUI;

/// <summary>Which player a HUD widget follows: the local one (<c>OwnerPlayer</c>) or the opponent.</summary>
public static class HudSide
{
    public static int LocalIndex => Grid.NetworkManager.PlayerIndex;

    /// <summary>The player slot a widget of that side shows.</summary>
    public static int Slot(bool ownerPlayer) => ownerPlayer ? LocalIndex : 1 - LocalIndex;

    /// <summary>Whether an event's player id belongs to the widget's side; negative ids never do.</summary>
    public static bool Belongs(bool ownerPlayer, int playerId)
        => playerId >= 0 && (ownerPlayer ? playerId == LocalIndex : playerId != LocalIndex);

    /// <summary>The side's player of the current match, when it has spawned.</summary>
    public static K_PlayerController? Player(bool ownerPlayer)
    {
        var players = Grid.GameManager.CurrentInstance.Players;
        int slot = Slot(ownerPlayer);
        return (uint)slot < (uint)players.Length && players[slot].Exists() ? players[slot] : null;
    }
}
