using Kestra.Net;

namespace Kestra.Game.Managers;

public partial class K_GameManager
{
    public sealed partial class GameInstance
    {
        /// <summary>Server: slot 0 the first client that joined, slot 1 the second; empty slots stay empty.</summary>
        public NetConnection?[] Connections = null!;

        /// <summary>Server: the waiting first player was poked for a newcomer and has not answered yet.</summary>
        public bool PokePending;

        /// <summary>Server: the poke was answered in the match's own world; the hub's pairing admits the newcomer.</summary>
        internal bool PokeAnswered;

        /// <summary>Server: when the poke went out, and when the second player was admitted, on the server's clock.</summary>
        public double PokeSentAt, PairedAt;

        /// <summary>Server: both players were told to spawn; it happens once per match.</summary>
        public bool BothJoinedSent;

        /// <summary>
        /// Server: the world of its own this match runs in, once the pairing opened it; null while it waits for its
        /// pair, and for a match run in the server's own world.
        /// </summary>
        public MatchWorld? OwnWorld { get; internal set; }

        /// <summary>Server: the match's own world ended it (time up); the hub lets the world go after the frame.</summary>
        internal bool Ended;

        // Server: which slots reported their pitch built, so a repeated report counts once.
        readonly bool[] _slotReady = new bool[2];

        partial void InitConnections() => Connections = new NetConnection?[2];

        internal bool ConnectionSlotTaken(int slot) => Connections[slot] is not null;

        /// <summary>Server: whether a slot's client reported its pitch built.</summary>
        internal bool SlotReady(int slot) => (uint)slot < 2u && _slotReady[slot];
        internal void SetConnection(int slot, NetConnection connection) => Connections[slot] = connection;

        /// <summary>
        /// Server: whether a connecting client may join: a slot is free, the two players have not been told to
        /// spawn, and the clock has not started.
        /// </summary>
        internal bool TakesNewcomer => PlayerCount <= 1 && (Connections[0] is null || Connections[1] is null)
                                       && (Connections[0] is not null || Connections[1] is not null)
                                       && !BothJoinedSent && GameStartTime < 0;

        /// <summary>Server: a slot's client reported its pitch built; true only the first time for that slot.</summary>
        internal bool MarkReady(int slot)
        {
            if ((uint)slot >= 2u || _slotReady[slot]) return false;
            _slotReady[slot] = true;
            PlayersLoadedMap = (_slotReady[0] ? 1 : 0) + (_slotReady[1] ? 1 : 0);
            return true;
        }

        /// <summary>Server: a slot was left; its client's readiness goes with it.</summary>
        internal void ClearSlot(int slot)
        {
            Connections[slot] = null;
            _slotReady[slot] = false;
            PlayersLoadedMap = (_slotReady[0] ? 1 : 0) + (_slotReady[1] ? 1 : 0);
        }

        /// <summary>Server: the first player left while the newcomer in slot 1 was still unannounced; the newcomer moves up.</summary>
        internal void PromoteSecondSlot()
        {
            Connections[0] = Connections[1];
            Connections[1] = null;
            _slotReady[0] = _slotReady[1];
            _slotReady[1] = false;
        }

        /// <summary>The server's events of the world the match runs in, to make one of this match's.</summary>
        internal NetEvents ServerEvents => Network.Sessions.ServerEvents;

        /// <summary>The server's own handlers of network events in the world the match runs in.</summary>
        internal Kestra.Game.Network.NetworkEventListener? ServerCallbacks => Network.NetworkCallbacks;

        /// <summary>The server's way to send an event of this match: on each filled connection, slot 0 first.</summary>
        public void RaiseToPlayers(INetEvent evnt)
        {
            var events = Network.Sessions.ServerEvents;
            foreach (var connection in Connections)
                if (connection is not null) events.Send(evnt, connection);
        }
    }
}
