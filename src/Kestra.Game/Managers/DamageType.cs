namespace Kestra.Game;

public enum DamageType { Landmine, Thunder, Punch, Rocket, Shockwave, Firewall, DeathSphere }
