using System.Collections;
using System.Globalization;
using Kestra.Game.Managers;
using Kestra.Game.Player;

namespace Kestra.Game.GUI;

/// <summary>The versus panel's stats of one side, shown for a few seconds as the match opens.</summary>
public sealed class K_VSStats : Component
{
    const float ShowAfter = 2, ShowFor = 3;
    /// <summary>Online the opponent may join late: wait this long for it before the panel goes away empty.</summary>
    const float WaitForPlayer = 10;

    public bool OwnerPlayer;
    public Text? Strength, Speed, Precision, Stamina;

    protected override void OnCreate()
    {
        if (K_NetworkManager.IsDedicatedServer) Enabled = false;
    }

    protected override void OnStart() => StartRoutine(Populate());

    IEnumerator Populate()
    {
        yield return Wait.Seconds(ShowAfter);
        float waited = 0;
        K_PlayerController? player;
        while ((player = HudSide.Player(OwnerPlayer)) is null && waited < WaitForPlayer)
        {
            yield return null;
            waited += Time.Delta;
        }
        if (player is not null)
        {
            Log.Info("Populating stats screen... " + Number(player.KickStrength) + " " + player.PlayerID.ToString(CultureInfo.InvariantCulture));
            Write(Strength, player.KickStrength);
            Write(Speed, player.PlayerMovement?.PlayerSpeed ?? 0);
            Write(Precision, player.Precision);
            Write(Stamina, player.StaminaStat);
            yield return Wait.Seconds(ShowFor);
        }
        SceneObject.SetActive(false);
    }

    static void Write(Text? label, float value)
    {
        if (label is not null) label.Content = Number(value);
    }

    static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);
}
