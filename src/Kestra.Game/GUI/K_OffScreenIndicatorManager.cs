using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;

namespace Kestra.Game.GUI;

/// <summary>The indicators' holder: on an online client it listens for the match start, which needs nothing of it.</summary>
public sealed class K_OffScreenIndicatorManager : Component
{
    protected override void OnCreate()
    {
        if (K_NetworkManager.IsClientRunning)
            Grid.GameManager.CurrentInstance.EventManager.Listen(MatchEvents.LevelStart, OnLevelStart);
    }

    void OnLevelStart() { }
}
