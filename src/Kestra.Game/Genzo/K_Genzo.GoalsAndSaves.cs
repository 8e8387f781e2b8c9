using System.Globalization;
using Kestra.Game.GameServices;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using MatchType = Kestra.Game.Managers.MatchType;

namespace Kestra.Game.Genzo;

/// <summary>Goals and saves: the keeper takes the ball, holds it, and throws it back into play.</summary>
public partial class K_Genzo
{
    /// <summary>A goal for <paramref name="id"/>, or for <see cref="GoalPlayerId"/> when -1.</summary>
    public void ProcessGoal(int id)
    {
        Log.Info("Goaaal!");
        _rageTrigger = true;
        if (_link.IsServerRunning) DrawHeadShotGoal();
        if (_link.IsPresenting) Invoke(nameof(PlayAnnoyedSound), 1);
        if (id == -1) id = GoalPlayerId;
        if (_link.Network.OfflineMode && _link.MatchOrLocal is { MatchType: MatchType.Challenge, ChallengeType: ChallengeType.NoEnemyGoal } current && id == 1)
            current.EventManager.Send(MatchEvents.ChallengeFailed);
        Log.Info(CultureInfo.InvariantCulture, $"Processing goal for {GoalPlayerId}. My ID is {_link.Network.PlayerIndex}");
        _timeSinceGoal = 0;
        StartDelayedShoot(ShootDelay + 6);
        Match?.EventManager.Send(KeeperEvents.GoalSuccess, new GoalScored(id));
        if (_link.IsClientRunning && _goalAchievementTimer > 0 && id == _link.Network.PlayerIndex && Grid.SaveStateManager.IsSignedIn)
            GoogleAchievements.Report(GoogleAchievements.TURNING_THE_TABLE);
    }

    void PlayAnnoyedSound() => _link.Game.PlaySound(AnnoyedSound, Body.Position, 1);

    /// <summary>A save: the keeper takes the ball and throws it out after <see cref="ShootDelay"/>.</summary>
    public void ProcessGoalFailed()
    {
        ShootingOut = false;
        var ball = Match?.Ball;
        if (ball.Exists())
        {
            ball.Transform.Position = HeldBallPosition;
            ball.DisableAndAttach(null);
        }
        ShowBall();
        if (_link.IsClientRunning)
        {
            GenzoAnimation?.BallPoof?.Play();
            ball?.Explode();
        }
        StartDelayedShoot(ShootDelay);
    }

    internal Vector3 HeldBallPosition => GenzoBall.Exists() ? GenzoBall.Transform.Position : Body.Position;

    /// <summary>Asks for the throw animation after <paramref name="seconds"/>; dropped while another one waits.</summary>
    public void StartDelayedShoot(float seconds)
    {
        if (_shotQueued) return;
        _shotQueued = true;
        _delayedShots ??= new(() => new DelayedCall(ShotDue));
        _delayedShots.Take().Restart(seconds);
        if (!_delayedShots.Start(this).IsDone) Log.Info("Delayed shot started...");
    }

    // Every goal and save waits before the throw: the wait's body is begun again each time.
    ReusedRuns<DelayedCall>? _delayedShots;

    void ShotDue()
    {
        _shotQueued = false;
        _shotTrigger = true;
    }

    /// <summary>The throw animation's moment of release: throws the held ball into the target zone.</summary>
    public void ReleaseBall()
    {
        _link.Game.InputEnabled = true;
        Log.Info("Shooting the ball...");
        HideBall();
        var match = Match;
        var ball = match?.Ball;
        // A ball a player took meanwhile (in the seconds after a goal) stays with that player.
        if (match is null || !ball.Exists() || ball.IsLoose || ShootingOut || match.PlayerWithBall is not null) return;
        ShootingOut = true;
        var min = _ballTargetBounds.Min;
        var max = _ballTargetBounds.Max;
        var random = GameRandom.Shared;
        float x = random.Range(min.X, max.X);
        float z = random.Range(min.Z, max.Z);
        var target = new Vector3(x, 0, z);
        if (_link.IsClientRunning)
        {
            match.EventManager.Send(MatchEvents.GenzoShoot);
            return;
        }
        if (_link.IsServerRunning)
        {
            RaiseGenzoShootBall(match, target);
            Log.Info("Raised Event To Players");
        }
        ball.IsLoose = true;
        ball.GenzoShoot(HeldBallPosition, target, BallFlyTime, 0);
        match.EventManager.Send(MatchEvents.GenzoShoot);
    }

    public void ShowBall()
    {
        if (GenzoBall.Exists()) GenzoBall.Visible = true;
        _switchBallTrigger = true;
        if (_link.IsClientRunning) Match?.Ball?.ClientBall?.Disable();
    }

    public void HideBall()
    {
        if (GenzoBall.Exists()) GenzoBall.Visible = false;
        _switchBallTrigger = true;
    }

    /// <summary>Moves the ball to the keeper, hides it and takes it out of play.</summary>
    public void StartGame()
    {
        var ball = Match?.Ball;
        if (!ball.Exists()) return;
        ball.Transform.Position = HeldBallPosition;
        if (ball.GetComponent<Renderer>() is { } r) r.Enabled = false;
        ball.DisableAndAttach(null);
    }
}
