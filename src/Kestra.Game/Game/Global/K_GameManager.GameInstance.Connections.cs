using Kestra.Net;

namespace Kestra.Game;

public partial class K_GameManager
{
    public sealed partial class GameInstance
    {
        /// <summary>Server: slot 0 the first client that joined, slot 1 the second; empty slots stay empty.</summary>
        public NetConnection?[] Connections = null!;

        partial void InitConnections() => Connections = new NetConnection?[2];

        internal bool ConnectionSlotTaken(int slot) => Connections[slot] is not null;
        internal void SetConnection(int slot, NetConnection connection) => Connections[slot] = connection;
    }
}
