namespace Kestra.Game.Ads;

/// <summary>A marker left in the scenes; it has no behaviour.</summary>
public sealed class Delay_reward : Component;
