using Kestra.Game.GUI;
using Kestra.Game.Managers;
using Timer = Kestra.Game.Managers.Timer;

namespace Kestra.Game.Content;

public static partial class GameContent
{
    /// <summary>The match scene's clock label, offline match timer and frame pacer.</summary>
    static partial void BuildMatchExtras(World world)
    {
        var clock = world.CreateObject("MatchClock");
        clock.AddComponent<K_Timer>();
        clock.AddComponent<Timer>();
        world.CreateObject("FramePacer").AddComponent<Frame_Rate>();
        BuildAttackOverlay(world);
    }
}
