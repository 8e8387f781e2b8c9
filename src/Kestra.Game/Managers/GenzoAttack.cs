/*
 * Lists the boss attacks, numbered from 0 in the declared order.
 */
namespace Kestra.Game.Managers;

public enum GenzoAttack { AoELightning, AoEFirewall, Cutouts, Shockwave, Landmines, Rocket }
