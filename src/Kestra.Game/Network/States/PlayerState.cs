/*
 * Sends a player's state as groups of values, each with one bit in a mask, and takes such updates
 * in on the other side. On the writing side a setter passes its group's bit to the base class, and
 * Pack writes the pending groups. On the receiving side ReadGroups decodes into a Frame, Refuse
 * checks it, Apply copies it into the fields and AfterFramesApplied eases the animation speed
 * between frames. Pack and ReadGroups must agree on the order and type of each value, since
 * nothing in the stream names them.
 */
using Kestra.Net;

namespace Kestra.Game.Network.States;

/// <summary>
/// A player's replicated state, written by the client that owns the player. Groups in packing order:
/// transform (x, z, yaw byte), animator, <c>GameID</c>, <c>PlayerID</c>, <c>AnimationSpeed</c>,
/// <c>HeadShotAngle</c>, <c>Stamina</c>, <c>Haircut</c>, <c>HairColor</c>, the four stats, the nine look texts.
/// </summary>
public sealed partial class PlayerState : TransformState<PlayerState.Frame>, IPlayerState
{
    const string Interface = nameof(IPlayerState);
    /// <summary>
    /// The base class has bits 1 and 2 for transform and animator, so the groups here start at 4.
    /// PlayerStateRules.Fault repeats the values of GameIDBit, PlayerIDBit, AnimationSpeedBit and
    /// StatsBit as its own constants: renumber them in both places, or its checks test the wrong
    /// groups.
    /// </summary>
    const int GameIDBit = 4, PlayerIDBit = 8, AnimationSpeedBit = 16, HeadShotAngleBit = 32,
        StaminaBit = 64, HaircutBit = 128, HairColorBit = 256, StatsBit = 512, LooksBit = 1024;

    readonly PlayerAnimatorSync _animator;
    ushort _gameID, _playerID;
    float _animationSpeed, _headShotAngle, _stamina, _strength, _speed, _precision, _staminaStat;
    string? _haircut, _hairColor, _shirt, _skin, _shorts, _socks, _shoes, _prop1, _prop2, _prop3, _prop4;
    /// <summary>
    /// The speed and number of the last applied frame, the starting point for easing. They are kept
    /// apart from _animationSpeed because that field is overwritten with the eased value, and
    /// easing from it again would compound.
    /// </summary>
    float _appliedAnimationSpeed;
    int _appliedFrame;

    /// <summary>
    /// WithAnimator hands the same object to the base class, which packs, reads and steps it; the
    /// field here keeps its exact type for AnimatorSync.
    /// </summary>
    public PlayerState() : base(TransformWire.GroundYawByte) => _animator = WithAnimator(static (state, bit) => new PlayerAnimatorSync(state, bit));

    /// <summary>
    /// All eleven groups: 1 + 2 + 4 and so on up to 1024 is 2047. A twelfth group at 2048 would
    /// have to be added here.
    /// </summary>
    public override int proxyMask => 2047;
    /// <summary>
    /// A snapshot has flags for these four groups only, 1 + 16 + 32 + 64 = 113; the others stay
    /// pending in the mask until an update that is no snapshot.
    /// </summary>
    public override int LatestWinsMask => TransformBit | AnimationSpeedBit | HeadShotAngleBit | StaminaBit;
    /// <summary>
    /// 2047 less transform (1), animator (2), AnimationSpeed (16) and Stamina (64) leaves 1964.
    /// </summary>
    public override int controllerMask => 1964;

    public IPlayerAnimatorSync AnimatorSync => _animator;
    /// <summary>
    /// A plain delegate property and not an event: assigning with = drops the handlers already
    /// there, += keeps them.
    /// </summary>
    public Action? GameIDChanged { get; set; }
    public Action? PlayerIDChanged { get; set; }

    /// <summary>
    /// Only local writes come through this setter. Apply sets the field directly and calls
    /// GameIDChanged itself, once the whole frame is in; PlayerID works the same way.
    /// </summary>
    public ushort GameID { get => _gameID; set => SetProperty(ref _gameID, value, GameIDBit, Interface, nameof(GameID), GameIDChanged, nameof(GameIDChanged)); }
    public ushort PlayerID { get => _playerID; set => SetProperty(ref _playerID, value, PlayerIDBit, Interface, nameof(PlayerID), PlayerIDChanged, nameof(PlayerIDChanged)); }

    public float AnimationSpeed { get => _animationSpeed; set => SetProperty(ref _animationSpeed, value, AnimationSpeedBit, Interface, nameof(AnimationSpeed)); }
    public float HeadShotAngle { get => _headShotAngle; set => SetByteProperty(ref _headShotAngle, value, NetPacking.AngleToByte, HeadShotAngleBit, Interface, nameof(HeadShotAngle)); }
    public float Stamina { get => _stamina; set => SetByteProperty(ref _stamina, value, NetPacking.ZeroToOneToByte, StaminaBit, Interface, nameof(Stamina)); }
    public string? Haircut { get => _haircut; set => SetProperty(ref _haircut, value, HaircutBit, Interface, nameof(Haircut)); }
    public string? HairColor { get => _hairColor; set => SetProperty(ref _hairColor, value, HairColorBit, Interface, nameof(HairColor)); }
    /// <summary>
    /// The four stats share StatsBit, so a change to one sends all four.
    /// </summary>
    public float Strength { get => _strength; set => SetProperty(ref _strength, value, StatsBit, Interface, nameof(Strength)); }
    public float Speed { get => _speed; set => SetProperty(ref _speed, value, StatsBit, Interface, nameof(Speed)); }
    public float Precision { get => _precision; set => SetProperty(ref _precision, value, StatsBit, Interface, nameof(Precision)); }
    public float StaminaStat { get => _staminaStat; set => SetProperty(ref _staminaStat, value, StatsBit, Interface, nameof(StaminaStat)); }
    /// <summary>
    /// The nine look texts share LooksBit: changing the shirt alone sends all nine again.
    /// </summary>
    public string? Shirt { get => _shirt; set => SetProperty(ref _shirt, value, LooksBit, Interface, nameof(Shirt)); }
    public string? Skin { get => _skin; set => SetProperty(ref _skin, value, LooksBit, Interface, nameof(Skin)); }
    public string? Shorts { get => _shorts; set => SetProperty(ref _shorts, value, LooksBit, Interface, nameof(Shorts)); }
    public string? Socks { get => _socks; set => SetProperty(ref _socks, value, LooksBit, Interface, nameof(Socks)); }
    public string? Shoes { get => _shoes; set => SetProperty(ref _shoes, value, LooksBit, Interface, nameof(Shoes)); }
    public string? Prop1 { get => _prop1; set => SetProperty(ref _prop1, value, LooksBit, Interface, nameof(Prop1)); }
    public string? Prop2 { get => _prop2; set => SetProperty(ref _prop2, value, LooksBit, Interface, nameof(Prop2)); }
    public string? Prop3 { get => _prop3; set => SetProperty(ref _prop3, value, LooksBit, Interface, nameof(Prop3)); }
    public string? Prop4 { get => _prop4; set => SetProperty(ref _prop4, value, LooksBit, Interface, nameof(Prop4)); }

    public override bool Pack(NetUpdateInfo info, BitWriter stream, ref int mask)
    {
        // The transform and animator groups must come first, as ReadBody takes them first.
        // PackGroup clears a group's bit in mask when it returns true, so what is left in mask
        // afterwards is still to be sent.
        PackBody(info, stream, ref mask);
        if (PackGroup(info, stream, ref mask, GameIDBit)) stream.WriteUInt16(_gameID);
        if (PackGroup(info, stream, ref mask, PlayerIDBit)) stream.WriteUInt16(_playerID);
        if (PackGroup(info, stream, ref mask, AnimationSpeedBit)) stream.WriteFiniteFloat(_animationSpeed);
        if (PackGroup(info, stream, ref mask, HeadShotAngleBit)) stream.WriteAngle(_headShotAngle);
        if (PackGroup(info, stream, ref mask, StaminaBit)) stream.WriteZeroToOne(_stamina);
        if (PackGroup(info, stream, ref mask, HaircutBit)) stream.WriteAsciiString(_haircut);
        if (PackGroup(info, stream, ref mask, HairColorBit)) stream.WriteAsciiString(_hairColor);
        if (PackGroup(info, stream, ref mask, StatsBit))
        {
            stream.WriteZeroToOne(_strength);
            stream.WriteZeroToOne(_speed);
            stream.WriteZeroToOne(_precision);
            stream.WriteZeroToOne(_staminaStat);
        }
        if (PackGroup(info, stream, ref mask, LooksBit))
        {
            stream.WriteString(_shirt);
            stream.WriteString(_skin);
            stream.WriteString(_shorts);
            stream.WriteString(_socks);
            stream.WriteString(_shoes);
            stream.WriteString(_prop1);
            stream.WriteString(_prop2);
            stream.WriteString(_prop3);
            stream.WriteString(_prop4);
        }
        return true;
    }

    /// <summary>
    /// Each line mirrors one in Pack, down to the ASCII form of the two hair texts and the plain
    /// form of the looks. A group that is absent leaves the frame's values as they were.
    /// </summary>
    protected override void ReadGroups(NetUpdateInfo info, BitReader stream, Frame frame)
    {
        ReadBody(info, stream, frame);
        if (ReadGroup(info, stream, frame, GameIDBit)) frame.GameID = stream.ReadUInt16();
        if (ReadGroup(info, stream, frame, PlayerIDBit)) frame.PlayerID = stream.ReadUInt16();
        if (ReadGroup(info, stream, frame, AnimationSpeedBit)) frame.AnimationSpeed = stream.ReadFiniteFloat();
        if (ReadGroup(info, stream, frame, HeadShotAngleBit)) frame.HeadShotAngle = stream.ReadAngle();
        if (ReadGroup(info, stream, frame, StaminaBit)) frame.Stamina = stream.ReadZeroToOne();
        if (ReadGroup(info, stream, frame, HaircutBit)) frame.Haircut = stream.ReadAsciiString();
        if (ReadGroup(info, stream, frame, HairColorBit)) frame.HairColor = stream.ReadAsciiString();
        if (ReadGroup(info, stream, frame, StatsBit))
        {
            frame.Strength = stream.ReadZeroToOne();
            frame.Speed = stream.ReadZeroToOne();
            frame.Precision = stream.ReadZeroToOne();
            frame.StaminaStat = stream.ReadZeroToOne();
        }
        if (ReadGroup(info, stream, frame, LooksBit))
        {
            frame.Shirt = stream.ReadString();
            frame.Skin = stream.ReadString();
            frame.Shorts = stream.ReadString();
            frame.Socks = stream.ReadString();
            frame.Shoes = stream.ReadString();
            frame.Prop1 = stream.ReadString();
            frame.Prop2 = stream.ReadString();
            frame.Prop3 = stream.ReadString();
            frame.Prop4 = stream.ReadString();
        }
    }

    protected override void Apply(Frame frame)
    {
        // Unlike the assignments below, this one looks at frame.Bits and moves the body only when
        // the update carried a transform.
        ApplyTransform(frame);
        ushort oldGameID = _gameID, oldPlayerID = _playerID;
        _gameID = frame.GameID;
        _playerID = frame.PlayerID;
        _animationSpeed = _appliedAnimationSpeed = frame.AnimationSpeed;
        _appliedFrame = frame.Number;
        _headShotAngle = frame.HeadShotAngle;
        _stamina = frame.Stamina;
        _haircut = frame.Haircut;
        _hairColor = frame.HairColor;
        _strength = frame.Strength;
        _speed = frame.Speed;
        _precision = frame.Precision;
        _staminaStat = frame.StaminaStat;
        _shirt = frame.Shirt;
        _skin = frame.Skin;
        _shorts = frame.Shorts;
        _socks = frame.Socks;
        _shoes = frame.Shoes;
        _prop1 = frame.Prop1;
        _prop2 = frame.Prop2;
        _prop3 = frame.Prop3;
        _prop4 = frame.Prop4;
        // The callbacks come after the last assignment, so a handler sees the whole update and not
        // a mix of old and new. An unchanged id calls nothing, and a false from the first Notify
        // ends the method before the second.
        if (_gameID != oldGameID && !Notify(GameIDChanged, nameof(GameIDChanged))) return;
        if (_playerID != oldPlayerID) Notify(PlayerIDChanged, nameof(PlayerIDChanged));
    }

    /// <summary>A proxy eases <c>AnimationSpeed</c> from the last applied frame towards the next waiting one.</summary>
    protected override void AfterFramesApplied()
    {
        // With no later frame waiting, the speed stays as it is. The number test also keeps the
        // divisor below above zero.
        if (NextBuffered is not { } next || next.Number <= _appliedFrame) return;
        int frame = CurrentFrame;
        // The share of the way to the next frame, held within 0 .. 1. With frame 10 applied at
        // speed 1 and frame 14 waiting at speed 3, current frame 11 gives t = 1/4 and a speed of
        // 1.5; from frame 14 on t stays 1.
        float t = frame < _appliedFrame ? 0 : Math.Clamp((float)(Math.Min(frame, next.Number) - _appliedFrame) / (next.Number - _appliedFrame), 0, 1);
        _animationSpeed = _appliedAnimationSpeed + (next.AnimationSpeed - _appliedAnimationSpeed) * t;
    }
}
