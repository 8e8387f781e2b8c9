/*
 * Tells the sources of damage apart, with Landmine as default value 0.
 */
namespace Kestra.Game.Managers;

public enum DamageType { Landmine, Thunder, Punch, Rocket, Shockwave, Firewall, DeathSphere }
