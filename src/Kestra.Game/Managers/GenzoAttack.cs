namespace Kestra.Game;

public enum GenzoAttack { AoELightning, AoEFirewall, Cutouts, Shockwave, Landmines, Rocket }
