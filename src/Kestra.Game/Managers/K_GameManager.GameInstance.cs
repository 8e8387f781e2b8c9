/*
 * Holds the state of one match and the rules that change it. The constructor listens on the
 * match's own bus, so goals and spawns announced there update the scores, ball and keeper.
 * Offline, level loading spawns the objects, a player's spawn event schedules the start, and the
 * countdown then sets the clock; on the server only the ball and keeper are spawned here. Managers
 * are cached per match and checked against the current world on each read, while spawning and
 * set-up read Grid directly.
 */
using System.Collections;
using Kestra.Game.Ball;
using Kestra.Game.GameServices;
using Kestra.Game.Generic;
using Kestra.Game.Generic.Events;
using Kestra.Game.Genzo;
using Kestra.Game.Goal;
using Kestra.Game.Player;
using Kestra.Game.PowerUps;
using Kestra.Game.Scenery;
using MatchType = Kestra.Game.Managers.MatchType;

namespace Kestra.Game.Managers;

public partial class K_GameManager
{
    /// <summary>
    /// One match: its players, ball, keeper, pitch, scores, experience, clock fields and its own event bus.
    /// </summary>
    public sealed partial class GameInstance
    {
        int _id;
        K_PlayingField? _playingField;
        EventManager? _eventManager;

        /// <summary>
        /// Match time at which the countdown ended; a negative value means the clock has not
        /// started, which TakesNewcomer relies on.
        /// </summary>
        public float GameStartTime;
        /// <summary>
        /// Offline this turns true as the countdown begins, about four seconds before GameStartTime
        /// is written, and it keeps StartOfflineGame from starting the match twice.
        /// </summary>
        public bool GameIsRunning;
        public float P1BallOwnership, P2BallOwnership;
        /// <summary>
        /// MarkReady and ClearSlot recompute this from the two ready flags instead of counting up,
        /// so a repeated report cannot raise it.
        /// </summary>
        public int PlayersLoadedMap;
        public int PlayersInitDone;
        public int SkylineIndex;
        public bool XPAwarded;
        public MatchType MatchType = MatchType.SingleMatch;
        public ChallengeType ChallengeType;
        public bool ChallengeSuccess;
        public int[] ConnectionIDs;
        /// <summary>
        /// Indexed by player slot, 0 or 1; an offline boss fight puts the same controller in both.
        /// </summary>
        public K_PlayerController?[] Players;
        public int PlayerCount;
        public K_Genzo? Genzo;
        public K_BallRigidbody? Ball;
        public Vector2 BallDropOffset;
        public Vector2 BallShootOffset;
        public int P1XP, P2XP;
        public int P1Score { get; set; }
        public int P2Score { get; set; }
        public float GameTimer;
        public K_EnemyCharacter? EnemyCharacter;
        public bool GenzoBossFight;

        // The managers of the world the match runs in: taken where it is made, taken again by a world of its own that
        // hosts it, so its handlers in play read no global. Read from another world (the hub acting on a match it
        // handed over) they are that world's own, as before.
        K_GameManager? _game;
        K_NetworkManager? _network;
        Profile.K_GoogleCloud? _saves;

        /// <summary>The game manager of the world the match runs in.</summary>
        internal K_GameManager Game => Held(ref _game, static () => Grid.GameManager);

        /// <summary>The network manager (the role) of the world the match runs in.</summary>
        internal K_NetworkManager Network => Held(ref _network, static () => Grid.NetworkManager);

        Profile.K_GoogleCloud Saves => Held(ref _saves, static () => Grid.SaveStateManager);

        static T Held<T>(ref T? held, Func<T> find) where T : Component
        {
            if (held.Exists() && held.World == World.Current) return held;
            var found = find();
            // Stored only when the cached manager no longer exists: a read from another world gets
            // that world's manager but leaves the match's own in place for its next handler.
            if (!held.Exists()) held = found;
            return found;
        }

        /// <summary>Holds the managers of the world that now runs the match (its own world on the server).</summary>
        internal void TakeManagers(K_GameManager? game, K_NetworkManager? network, Profile.K_GoogleCloud? saves)
        {
            // A null passed here is not final: Held looks that manager up on its next read and
            // keeps it.
            _game = game;
            _network = network;
            _saves = saves;
        }

        public GameInstance(int id)
        {
            GameId = id;
            GameTimer = 0;
            Players = new K_PlayerController?[2];
            ConnectionIDs = new int[2];
            InitConnections();
            TakeWorldManagers();
            GameIsRunning = false;
            GameStartTime = -1;
            // The first access creates the bus. Listening before anything is spawned lets this
            // match hear of its own ball, keeper and players.
            EventManager.Listen(KeeperEvents.GoalSuccess, OnGoalSuccess);
            EventManager.Listen(PlayerEvents.PlayerSpawn, OnPlayerSpawn);
            EventManager.Listen(KeeperEvents.GenzoSpawn, OnGenzoSpawn);
            EventManager.Listen(BallEvents.RigidbodyBallSpawn, OnBallSpawn);
            if (K_NetworkManager.IsServerRunning) SkylineIndex = DrawSkyline();
        }

        partial void InitConnections();

        /// <summary>Holds the managers of the current world, as a match made now does.</summary>
        internal void TakeWorldManagers()
        {
            // The finally closes the start-up bracket even when one of the Grid lookups throws.
            GlobalReads.BeginStartUp();
            try { TakeManagers(Grid.GameManager, Grid.NetworkManager, Grid.SaveStateManager); }
            finally { GlobalReads.EndStartUp(); }
        }

        /// <summary>
        /// AddInstance keys the registry by this id, so it must be final before the match is added;
        /// a local match made on demand gets -1.
        /// </summary>
        public int GameId { get => _id; set => _id = value; }

        /// <summary>The match's bus, made on first use.</summary>
        public EventManager EventManager => _eventManager ??= new EventManager();

        public K_PlayingField? PlayingField
        {
            get
            {
                // On a running server nothing is searched for, so the result is null until the
                // pitch is set; elsewhere the first pitch found by tag is kept.
                if (_playingField is null && !K_NetworkManager.IsServerRunning)
                    _playingField = SceneObject.FindWithTag("PlayingField")?.GetComponent<K_PlayingField>();
                return _playingField;
            }
            set => _playingField = value;
        }

        /// <summary>The goal of this match's pitch; without a known pitch (a bare scene) the scene's first one.</summary>
        public K_GoalArea? GoalArea
        {
            get
            {
                var pitch = PlayingField;
                return pitch.Exists() ? pitch.GoalArea : SceneObject.FindWithTag(K_PlayingField.GoalTag)?.GetComponent<K_GoalArea>();
            }
        }

        /// <summary>
        /// Null while neither player holds the ball; slot 0 is asked first.
        /// </summary>
        public K_PlayerController? PlayerWithBall
        {
            get
            {
                foreach (var p in Players) if (p.Exists() && p.HasBall) return p;
                return null;
            }
        }

        static int DrawSkyline()
        {
            var gm = Grid.GameManager;
            // The override index is used as it stands and skips the draw; without a skyline in the
            // scene both bounds of the draw are 0.
            if (gm.OverrideSky) return gm.SkyIndex;
            var sky = SceneObject.FindWithTag("Skyline")?.GetComponent<K_Skyline>();
            return GameRandom.Shared.Range(0, sky?.SkyLines.Length ?? 0);
        }

        // ---- awards ----

        /// <summary>Coins are shown where the match is presented; the server awards none.</summary>
        public void AwardCoins(int playerID, int amount)
        {
            // Only the pickup event is dropped on the server. Pickups, goal coins and end coins
            // are booked in the side's account before this call, so the server's tallies still
            // move.
            if (Network is { Sessions.Server.IsRunning: true }) return;
            EventManager.Send(PowerUpEvents.GearPickup, new CoinPickup(playerID, amount));
        }

        /// <summary>The base value spread by up to ±10 %, rounded halves to even.</summary>
        public int GetFuzzyXP(int baseValue)
        {
            // Each call draws a new spread. With a base of 50, a draw of 0.05 gives 52.5, which
            // rounds to 52, and a draw of -0.05 gives 47.5, which rounds to 48.
            float r = GameRandom.Shared.Range(-K_Constants.EXP_DELTA, K_Constants.EXP_DELTA);
            return (int)Math.Round(baseValue + r * baseValue, MidpointRounding.ToEven);
        }

        /// <summary>
        /// Adds to the experience already earned from goals, so it must run once per match. A draw
        /// pays both sides the loss value, though their separate spreads can still make the amounts
        /// differ.
        /// </summary>
        public void AwardEndGameXP()
        {
            if (P1Score > P2Score)
            {
                P1XP += GetFuzzyXP(K_Constants.EXP_PER_WIN);
                P2XP += GetFuzzyXP(K_Constants.EXP_PER_LOSS);
            }
            else if (P2Score > P1Score)
            {
                P2XP += GetFuzzyXP(K_Constants.EXP_PER_WIN);
                P1XP += GetFuzzyXP(K_Constants.EXP_PER_LOSS);
            }
            else
            {
                P1XP += GetFuzzyXP(K_Constants.EXP_PER_LOSS);
                P2XP += GetFuzzyXP(K_Constants.EXP_PER_LOSS);
            }
        }

        void OnGoalSuccess(GoalScored goal)
        {
            int s = goal.PlayerID;
            var nm = Network;
            // Offline the local player is taken to be slot 0, so a goal by the AI in slot 1
            // reports no achievement.
            int local = nm.OfflineMode ? 0 : nm.PlayerIndex;
            if (s == local && Saves.IsSignedIn) GoogleAchievements.Report(GoogleAchievements.SCORE);
            if (Players is null || Players.Length == 0) return;
            // Scores and goal coins change wherever this handler runs, but experience only where
            // the role has authority; there the conceding side is paid too, at its own rate.
            bool awardsXP = nm.Role.HasAuthority;
            foreach (var p in Players)
            {
                // A goal is booked through the scorer's own controller, matched by PlayerID, so it
                // does not count while that controller is missing.
                if (p is null) continue;
                if (p.PlayerID == 1 && s == 1)
                {
                    P2Score += 1;
                    AwardGoalCoins(1);
                    if (awardsXP) { P2XP += GetFuzzyXP(K_Constants.EXP_PER_GOAL); P1XP += GetFuzzyXP(K_Constants.EXP_PER_ENEMY_GOAL); }
                    // Sent last, so a listener that reads the score or experience finds this goal
                    // already included.
                    EventManager.Send(KeeperEvents.ScoreChanged, new GoalScored(1));
                }
                else if (p.PlayerID == 0 && s == 0)
                {
                    P1Score += 1;
                    AwardGoalCoins(0);
                    if (awardsXP) { P1XP += GetFuzzyXP(K_Constants.EXP_PER_GOAL); P2XP += GetFuzzyXP(K_Constants.EXP_PER_ENEMY_GOAL); }
                    EventManager.Send(KeeperEvents.ScoreChanged, new GoalScored(0));
                }
            }
        }

        // ---- clock ----

        /// <summary>The 4-second countdown that starts the match clock; run on the persistent game manager.</summary>
        public IEnumerator Countdown()
        {
            yield return Wait.Seconds(4);
            // The event goes out before the start time is written, so a handler that runs during
            // the send still reads the earlier value.
            EventManager.Send(MatchEvents.TimeStart);
            GameStartTime = K_NetworkManager.MatchTime;
        }

        // ---- spawning ----

        public void OnLevelLoadingComplete()
        {
            // Offline is tested first; a client matches neither branch and spawns nothing here.
            if (Grid.NetworkManager.OfflineMode) SpawnOfflineObjects();
            else if (K_NetworkManager.IsServerRunning) SpawnOnlineObjects();
        }

        void SpawnOfflineObjects()
        {
            var gm = Grid.GameManager;
            Ball = Spawn(gm.BallTemplate, new Vector3(0, 5, 0))?.GetComponent<K_BallRigidbody>();
            SwitchOffNetworking(Ball);
            if (GenzoBossFight)
            {
                Spawn(gm.GenzoBossTemplate, new Vector3(0, -30, 67));
                var single = Spawn(gm.PlayerTemplate, new Vector3(0, 0.1f, 0))?.GetComponent<K_PlayerController>();
                // One controller fills both slots, so a lookup by either index finds it. A steal
                // is then refused, because attacker and holder are the same player and cannot both
                // lack and hold the ball.
                Players[0] = Players[1] = single;
                single?.Init(false);
                return;
            }
            Genzo = Spawn(gm.GenzoTemplate, gm.GenzoPosition)?.GetComponent<K_Genzo>();
            SwitchOffNetworking(Genzo);
            Players[0] = Spawn(gm.PlayerTemplate, gm.Player1SpawnLocation + new Vector3(0, 0.1f, 0))?.GetComponent<K_PlayerController>();
            Players[1] = Spawn(gm.PlayerTemplate, gm.Player2SpawnLocation + new Vector3(0, 0.1f, 0))?.GetComponent<K_PlayerController>();
            Players[0]?.Init(false);
            if (Players[1] is { } ai)
            {
                ai.PlayerID = 1;
                // Both players come from one template, so the AI's audio listener is disabled to
                // leave the first player's in use.
                if (ai.SceneObject.GetComponent("AudioListener") is { } listener) listener.Enabled = false;
                ai.Init(true);
                // Set again so the id is 1 whatever Init left in it; goals are matched to players
                // by this id.
                ai.PlayerID = 1;
            }
        }

        /// <summary>
        /// Makes no players, only room for their controllers; the ball and keeper are each attached
        /// to the match right after they are spawned.
        /// </summary>
        void SpawnOnlineObjects()
        {
            var gm = Grid.GameManager;
            Ball = Spawn(gm.BallTemplate, new Vector3(0, 5, 0))?.GetComponent<K_BallRigidbody>();
            AttachForMatch(Ball);
            Genzo = Spawn(gm.GenzoTemplate, gm.GenzoPosition)?.GetComponent<K_Genzo>();
            AttachForMatch(Genzo);
            Players ??= new K_PlayerController?[2];
        }

        partial void SwitchOffNetworking(Component? networked);
        partial void AttachForMatch(Component? networked);

        static SceneObject? Spawn(Template? template, Vector3 position)
        {
            // Callers chain on the null with ?., so a missing template costs the match that one
            // object and an error in the log, not an exception.
            if (template is null) { Log.Error("A match object template is not set on the game manager."); return null; }
            return Instantiate(template, position, Quaternion.Identity);
        }

        void OnPlayerSpawn(Spawned<K_PlayerController> _)
        {
            // When both players announce themselves, the second finds the start already queued and
            // adds none. With the one-second delay and the four-second countdown, the clock starts
            // about five seconds after the first spawn.
            if (Grid.NetworkManager.OfflineMode && !Grid.GameManager.IsInvoking(nameof(StartOfflineGame)))
                Grid.GameManager.Invoke(nameof(StartOfflineGame), 1f);
        }

        /// <summary>
        /// Level loading spawns nothing on a client, so there the keeper and ball reach the match
        /// through these events.
        /// </summary>
        void OnGenzoSpawn(Spawned<K_Genzo> spawn) => Genzo = spawn.Instance;
        void OnBallSpawn(Spawned<K_BallRigidbody> spawned) => Ball = spawned.Instance;

        // ---- steals ----

        /// <summary>Whether a steal by <paramref name="attackerID"/> takes the ball from the other player.</summary>
        public bool AttemptToSwitchBall(int attackerID, bool ignoreDistance) => AttemptToSwitchBall(attackerID, ignoreDistance, 0);

        /// <summary>As <see cref="AttemptToSwitchBall(int, bool)"/>, with <paramref name="tolerance"/> metres more of reach.</summary>
        public bool AttemptToSwitchBall(int attackerID, bool ignoreDistance, float tolerance)
        {
            // Keeps both array reads in range: with only 0 and 1 let through, 1 - attackerID is
            // the other slot.
            if (attackerID is not (0 or 1)) return false;
            var attacker = Players[attackerID];
            var holder = Players[1 - attackerID];
            if (attacker is null || holder is null || Ball is null) return false;
            if (attacker.HasBall) return false;
            if (!holder.HasBall) return false;
            if (Ball.IsLoose) return false;
            if (holder.HasShield || holder.IsMidAction) return false;
            // Only answers the question; moving the ball is left to the caller. ignoreDistance
            // lifts the range test alone, so a shield, an action under way or a loose ball still
            // refuses. With a base distance of 1.8 and a tolerance of 0.5, players 2.2 apart pass
            // and players 2.4 apart do not.
            return ignoreDistance || Vector3.Distance(attacker.PlayerPosition, holder.PlayerPosition) <= Game.BaseTakeBallDistance + tolerance;
        }

        /// <summary>Destroys the pitch at once and leaves the server's registry.</summary>
        public void Finish()
        {
            // Reads the field, not the property, so ending a match never starts a search for a
            // pitch it did not have.
            if (_playingField.Exists()) DestroyImmediate(_playingField.SceneObject);
            // Goes to the current world's manager: in the match's own world this marks the match
            // as ended, while from another world it retires the match's world if it has one.
            Grid.GameManager.RemoveInstance(this);
        }
    }
}
