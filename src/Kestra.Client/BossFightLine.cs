using System.Globalization;
using Kestra.Engine;
using Kestra.Game.Boss;
using Kestra.Game.Managers;
using Kestra.Game.Menus;

namespace Kestra.Client;

/// <summary>
/// The program's one line on how a boss fight ended, printed the moment the boss falls or the player's health runs
/// out: "Boss fight: won, parts destroyed 4, boss health 0".
/// </summary>
internal sealed class BossFightLine(TextWriter output) : OnceLine(output)
{
    protected override string? Read(World world)
    {
        if (!K_NetworkManager.IsOfflineBossFight || world.ActiveScene?.Index != (int)LevelIndex.Game) return null;
        var boss = world.Objects.Select(o => o.GetComponent<K_GenzoBoss>()).FirstOrDefault(b => b is not null);
        var health = world.FindObjectOfType<K_PlayerHealthBar>();
        if (boss is null || health?.HealthSlider is null) return null;
        bool won = boss.Defeated;
        if (!won && health.Health > health.HealthSlider.MinValue) return null;
        return string.Create(CultureInfo.InvariantCulture,
            $"Boss fight: {(won ? "won" : "lost")}, parts destroyed {boss.PartsDestroyed}, boss health {Math.Round(Hp_Boss.ins?.Health ?? 0):0}");
    }
}
