namespace Kestra.Game;

public enum AIDifficulty { Easy, Normal, Hard }
