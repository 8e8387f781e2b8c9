using System.Globalization;
using Kestra.Engine;
using Kestra.Game;

namespace Kestra.Client;

/// <summary>
/// The program's one line on how the match ended for this device, printed once the end window has paid the
/// rewards and saved the profile: "Result: Win, coins 10000 -> 10160, experience +108".
/// </summary>
internal sealed class MatchResultLine(TextWriter output)
{
    public string? Line { get; private set; }
    public bool Printed => Line is not null;

    /// <summary>Prints the line the first time the world's end window has paid; true once it is printed.</summary>
    public bool Poll(World world)
    {
        if (Printed) return true;
        using (world.Enter())
        {
            if (K_EndGameWindow.ins is not { RewardsPaid: true } window) return false;
            Line = Format(window);
        }
        output.WriteLine(Line);
        return true;
    }

    public static string Format(K_EndGameWindow window) => string.Create(CultureInfo.InvariantCulture,
        $"Result: {window.Result}, coins {Whole(window.CoinsBefore)} -> {Whole(window.CoinsAfter)}, experience +{Whole(window.ExperienceAdded)}");

    static string Whole(double value) => Math.Floor(value).ToString("0", CultureInfo.InvariantCulture);
}
