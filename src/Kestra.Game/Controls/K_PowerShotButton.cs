using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;

namespace Kestra.Game.Controls;

/// <summary>Sends the power-shot request on the match bus.</summary>
public class K_PowerShotButton : Component
{
    public void OnDFClick() => Grid.GameManager.CurrentInstance.EventManager.Send(MatchEvents.ShakeDevice);
}
