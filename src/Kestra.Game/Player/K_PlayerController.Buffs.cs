using Kestra.Game.Generic;

namespace Kestra.Game.Player;

public partial class K_PlayerController
{
    const float ShieldAlpha = 0.24f;
    const float ShieldFadeTime = 0.5f;
    const float TrailFadeTime = 1;

    // How many running buffs show each effect: an effect goes only when the last buff using it ends.
    int _shieldBuffs, _iconBuffs, _trailBuffs;
    Routine? _shieldFade, _trailFade;

    /// <summary>A power-up's buff for a while; buffs overlap and each gives back exactly what it added.</summary>
    public void ApplyBuffs(float str, float acu, float speed, bool shield, float duration)
    {
        _buffs.Take().Begin(str, acu, speed, shield, duration);
        _buffs.Start(this);
    }

    // A buff, a fade of the shield and one of the trail each run on a body begun again, so a power-up makes none;
    // the first body of each is made with the player.
    ReusedRuns<BuffRun> _buffs = null!;
    ReusedRuns<AlphaFade> _shieldFades = null!;
    ReusedRuns<TrailFade> _trailFades = null!;

    void MakeBuffRuns()
    {
        _buffs = new(() => new BuffRun(this));
        _shieldFades = new(() => new AlphaFade(ShieldFadeTime, () => ShieldRenderer!));
        _trailFades = new(() => new TrailFade(this));
        _buffs.Reserve(1);
        _shieldFades.Reserve(1);
        _trailFades.Reserve(1);
    }

    /// <summary>A buff's run: what it adds and shows, a wait of its duration, then what it added given back.</summary>
    sealed class BuffRun(K_PlayerController p) : WaitThenStep
    {
        float _str, _acu, _speed, _duration;
        bool _shield, _icon, _trail, _shieldShown;

        public BuffRun Begin(float str, float acu, float speed, bool shield, float duration)
        {
            (_str, _acu, _speed, _shield, _duration) = (str, acu, speed, shield, duration);
            Restart();
            return this;
        }

        // The buff takes hold as the run starts, before its wait.
        protected override object Wait()
        {
            Apply();
            return Kestra.Engine.Wait.Seconds(_duration);
        }

        protected override void Step() => GiveBack();

        void Apply()
        {
            p.StrengthMultiplier += _str;
            p.AccuracyMultiplier += _acu;
            if (p.PlayerMovement is not null) p.PlayerMovement.SpeedMultiplier += _speed;
            p.HasShield = _shield;

            // A precision buff lowers the spread factor, so any change of it is a precision buff.
            _icon = p.PowerupIcon is not null && (_str > 0 || _acu != 0);
            if (_icon)
            {
                p._iconBuffs++;
                p.PowerupIcon!.ShowIcon(_str > 0 ? p.PowerupIcon.StrengthTexture : p.PowerupIcon.AccuracyTexture);
            }
            _trail = _speed > 0 && p.Trail is not null;
            if (_trail)
            {
                p._trailBuffs++;
                p.StopRoutine(p._trailFade);
                p.Trail!.Time = p._origTrailTime;
                p.Trail.Enabled = true;
            }
            _shieldShown = _shield && p.ShieldRenderer is not null;
            if (_shieldShown)
            {
                p._shieldBuffs++;
                p.ShieldRenderer!.Enabled = true;
                p.StartShieldFade(0, ShieldAlpha);
            }
        }

        void GiveBack()
        {
            p.StrengthMultiplier -= _str;
            p.AccuracyMultiplier -= _acu;
            if (p.PlayerMovement is not null) p.PlayerMovement.SpeedMultiplier -= _speed;
            if (_shieldShown && --p._shieldBuffs == 0) p.StartShieldFade(ShieldAlpha, 0);
            if (_icon && --p._iconBuffs == 0 && p.PowerupIcon!.IconShown) p.PowerupIcon.HideIcon();
            if (_trail && --p._trailBuffs == 0)
            {
                p._trailFades.Take().Restart();
                p._trailFade = p._trailFades.Start(p);
            }
            p.HasShield = false;
        }
    }

    void StartShieldFade(float start, float end)
    {
        StopRoutine(_shieldFade);
        _shieldFades.Take().Begin(start, end);
        _shieldFade = _shieldFades.Start(this);
    }

    /// <summary>The trail shortens to nothing over <see cref="TrailFadeTime"/>, then goes.</summary>
    sealed class TrailFade(K_PlayerController p) : TimedSteps
    {
        protected override float Length => TrailFadeTime;

        protected override void Step(float t) => p.Trail!.Time = p._origTrailTime * (1 - t / TrailFadeTime);

        protected override void Ended() => p.Trail!.Enabled = false;
    }
}
