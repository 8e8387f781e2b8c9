namespace Kestra.Game.Campaign;

/// <summary>What a ladder slot shows when the campaign screen opens.</summary>
public enum AvatarStep { Hidden, Reveal, InstantReveal, Defeat, InstantDefeat }
