namespace Kestra.Game.Ads;

/// <summary>A rewarded-ad button left in the scenes; pressing it does nothing.</summary>
public sealed class ButtonRewardads : Component
{
    public void Click() { }
}
