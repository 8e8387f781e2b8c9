namespace Kestra.Game.Boss;

/// <summary>The boss's moves at a player within reach.</summary>
public enum EBossMeleeAttack { Swing, Punch }
