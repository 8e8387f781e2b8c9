namespace Kestra.Game.Boss;

/// <summary>The boss's moves at a player out of reach.</summary>
public enum EBossRangedAttack { EyeLasers, Punch }
