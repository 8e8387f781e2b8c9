namespace Kestra.Game.GUI;

/// <summary>The four stats a stat point raises.</summary>
public enum PlayerStats { Strength = 0, Speed = 1, Precision = 2, Stamina = 3 }
