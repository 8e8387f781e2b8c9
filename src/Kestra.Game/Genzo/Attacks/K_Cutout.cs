using Kestra.Game.Managers;
using Kestra.Game.Managers.Roles;
using Kestra.Game.Player;

namespace Kestra.Game.Genzo.Attacks;

/// <summary>
/// A target board of the keeper, hidden below the pitch in front of the goal. The cutouts attack raises it; up, it
/// swings from side to side and blocks shots until something knocks it down.
/// </summary>
public class K_Cutout : Component, ICutout
{
    MatchLink _link;

    public int ID;
    public float TimeToPop = 5;
    public float DistanceToPop = 5.38f;
    public Curve? PopupCurve;
    public float AngularSpeed = 15;
    public float MaxAngle = 30;
    public Transform? BillboardAnchor;
    public List<ParticleSystem> ParticleList = [];

    float _startY, _endY;
    float _t;
    bool _poppingUp;
    bool _swingingLeft;
    bool _isUp;
    ParticleSystem? _explosion;
    Collider? _collider;
    bool _presents;

    public bool IsUp => _isUp;
    public bool IsPoppingUp => _poppingUp;

    K_GameManager.GameInstance? Match => _link.Match;

    protected override void OnCreate()
    {
        _link.TakeRole(this);
        _presents = World.Presents;
        _collider = GetComponent<Collider>();
        if (_collider is not null) _collider.Enabled = false;
    }

    protected override void OnStart()
    {
        _link.Take(this);
        _startY = Transform.Position.Y;
        _endY = _startY + DistanceToPop;
        _explosion = GetComponentInChildren<ParticleSystem>();
    }

    /// <summary>Starts rising, unless already up.</summary>
    public void PopUp()
    {
        if (_isUp) return;
        Wake();
        _poppingUp = true;
        _t = 0;
        _swingingLeft = GameRandom.Shared.Range(0, 2) == 1;
        foreach (var p in ParticleList) p.Play();
        if (_collider is not null) _collider.Enabled = true;
    }

    protected override void OnFrame()
    {
        float dt = Time.Delta;
        if (_poppingUp)
        {
            float k = Mathx.Clamp01(PopupCurve?.Evaluate(_t / TimeToPop) ?? _t / TimeToPop);
            SetHeight(_startY + (_endY - _startY) * k);
            _t += dt;
            if (_t >= TimeToPop)
            {
                _poppingUp = false;
                _isUp = true;
                foreach (var p in ParticleList) p.Stop();
            }
        }
        // The swing turns only the billboard's renderer, never the board's collider: where nothing presents, a
        // standing board has nothing to do either.
        else if (_isUp && (!_presents || BillboardAnchor is null)) Sleep();
        else if (_isUp)
        {
            BillboardAnchor!.Rotate(new Vector3(0, 0, (_swingingLeft ? -AngularSpeed : AngularSpeed) * dt));
            float z = BillboardAnchor.LocalEulerAngles.Z;
            if (z > 180) z -= 360;
            if (z >= MaxAngle && !_swingingLeft) _swingingLeft = true;
            else if (z <= -MaxAngle && _swingingLeft) _swingingLeft = false;
        }
        // Down below the pitch a board has nothing to do until it pops up again.
        else if (!_isUp) Sleep();
    }

    void SetHeight(float y)
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, y, p.Z);
    }

    /// <summary>
    /// An attack knocks a standing board down (a rocket, a death sphere, a slide's wave); the server tells both
    /// players which one fell, and that it was no save.
    /// </summary>
    public void HandleHit() => KnockDown(CutoutFall.KnockedDown);

    /// <summary>A shot knocks a standing board down: on the server both players hear it as the keeper's save.</summary>
    public void SaveShot() => KnockDown(CutoutFall.Saved);

    /// <summary>
    /// An attack that every peer plays alike (a strike, the fire wall, a gun's ring) knocks a board down. The server
    /// plays its own unseen copy of those and keeps quiet about it: the players' devices knock theirs down themselves.
    /// </summary>
    public static void HitByAttack(ICutout? cutout)
    {
        if (cutout is K_Cutout board && K_NetworkManager.IsServerRunning) board.KnockDown(CutoutFall.Quiet);
        else cutout?.HandleHit();
    }

    /// <summary>How a board fell, and so what the server tells both players.</summary>
    public enum CutoutFall { Quiet, KnockedDown, Saved }

    /// <summary>Knocks a standing board down; the server announces it as <paramref name="fall"/> says.</summary>
    public void KnockDown(CutoutFall fall)
    {
        if (!_isUp) return;
        _explosion?.Play();
        Invoke(nameof(StopExplosion), 1);
        Invoke(nameof(ResetPosition), 0.3f);
        _poppingUp = false;
        _isUp = false;
        _t = 0;
        if (_collider is not null) _collider.Enabled = false;
        if (fall == CutoutFall.Quiet || !_link.IsServerRunning || Match is not { } match) return;
        if (fall == CutoutFall.Saved) AttackAnnouncements.CutoutDestroyed(match, ID);
        else AttackAnnouncements.CutoutKnockedDown(match, ID);
    }

    public void ResetPosition() => SetHeight(_startY);

    public void StopExplosion() => _explosion?.Stop();
}
