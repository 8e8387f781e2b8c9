using System.Globalization;
using Kestra.Engine;
using Kestra.Game.GUI;

namespace Kestra.Client;

/// <summary>
/// The program's one line on how the match ended for this device, printed once the end window has paid the
/// rewards and saved the profile: "Result: Win, coins 10000 -> 10160, experience +108".
/// </summary>
internal sealed class MatchResultLine(TextWriter output) : OnceLine(output)
{
    protected override string? Read(World world) => K_EndGameWindow.ins is { RewardsPaid: true } window ? Format(window) : null;

    public static string Format(K_EndGameWindow window) => string.Create(CultureInfo.InvariantCulture,
        $"Result: {window.Result}, coins {Whole(window.CoinsBefore)} -> {Whole(window.CoinsAfter)}, experience +{Whole(window.ExperienceAdded)}");

    static string Whole(double value) => Math.Floor(value).ToString("0", CultureInfo.InvariantCulture);
}
