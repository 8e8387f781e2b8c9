namespace Kestra.Game.PowerUps;

/// <summary>A timed buff for the picker: strength, precision, speed or a shield.</summary>
public sealed class K_PowerUpBuff : K_PowerUp
{
    public float StrengthModifier;
    public float AccuracyModifier;
    public float SpeedModifier;
    public bool Immunity;
    public float Duration = 10;

    public override void ApplyEffect()
    {
        PlayerTarget?.ApplyBuffs(StrengthModifier, AccuracyModifier, SpeedModifier, Immunity, Duration);
        base.ApplyEffect();
    }
}
