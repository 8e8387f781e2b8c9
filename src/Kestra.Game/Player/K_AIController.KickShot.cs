using System.Collections;

namespace Kestra.Game.Player;

public partial class K_AIController
{
    // The jump kicks under way, reused once their routine is over: a decision to jump-kick allocates nothing.
    ReusedRuns<KickShot>? _kickShots;

    // A jump kick can be decided on every frame of the last one's wait: enough bodies for that at 75 frames a second.
    const int KickShotsKept = 16;

    ReusedRuns<KickShot> KickShots => _kickShots ??= new(() => new KickShot(this));

    /// <summary>The jump kick: a jump, then the shot a moment later while still holding the ball.</summary>
    void StartKickShoot()
    {
        var runs = KickShots;
        runs.Take().Reset();
        runs.Start(this);
    }

    /// <summary>
    /// The jump kick's routine as a reusable enumerator: if the player can shoot, a jump, a wait of
    /// <see cref="KickJumpDelay"/>, then the shot if the ball is still held; otherwise a frame's wait.
    /// </summary>
    sealed class KickShot(K_AIController ai) : IEnumerator
    {
        int _step;
        K_PlayerController? _player;

        public object? Current { get; private set; }

        public void Reset()
        {
            _step = 0;
            _player = null;
            Current = null;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    _player = ai.PlayerController;
                    if (_player is null || BusyForShot(_player) || !_player.HasBall)
                    {
                        _step = 2;
                        Current = null;
                        return true;
                    }
                    _player.AttemptToJump();
                    _step = 1;
                    Current = Wait.Seconds(KickJumpDelay);
                    return true;
                case 1:
                    _step = 2;
                    Current = null;
                    if (_player!.HasBall) ai.AIShot();
                    return false;
                default:
                    Current = null;
                    return false;
            }
        }
    }
}
