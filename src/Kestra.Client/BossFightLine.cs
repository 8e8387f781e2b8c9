using System.Globalization;
using Kestra.Engine;
using Kestra.Game;

namespace Kestra.Client;

/// <summary>
/// The program's one line on how a boss fight ended, printed the moment the boss falls or the player's health runs
/// out: "Boss fight: won, parts destroyed 4, boss health 0".
/// </summary>
internal sealed class BossFightLine(TextWriter output)
{
    public string? Line { get; private set; }
    public bool Printed => Line is not null;

    /// <summary>Prints the line the first time the fight is over; true once it is printed.</summary>
    public bool Poll(World world)
    {
        if (Printed) return true;
        using (world.Enter())
        {
            if (!K_NetworkManager.IsOfflineBossFight || world.ActiveScene?.Index != (int)LevelIndex.Game) return false;
            var boss = world.Objects.Select(o => o.GetComponent<K_GenzoBoss>()).FirstOrDefault(b => b is not null);
            var health = world.FindObjectOfType<K_PlayerHealthBar>();
            if (boss is null || health?.HealthSlider is null) return false;
            bool won = boss.Defeated;
            if (!won && health.Health > health.HealthSlider.MinValue) return false;
            Line = string.Create(CultureInfo.InvariantCulture,
                $"Boss fight: {(won ? "won" : "lost")}, parts destroyed {boss.PartsDestroyed}, boss health {Math.Round(Hp_Boss.ins?.Health ?? 0):0}");
        }
        output.WriteLine(Line);
        return true;
    }
}
