using Kestra.Game.Managers;

namespace Kestra.Game.Development;

/// <summary>
/// Deletes every stored preference when it first runs. Outside development builds it keeps the markers of the
/// one-time coin gifts, so wiping the settings can never hand the first-run coins out again.
/// </summary>
public sealed class DeletePref : Component
{
    /// <summary>The markers that stand between a player and a repeated coin gift.</summary>
    public static readonly string[] GiftMarkers = [PrefKeys.FirstTimePlaying, PrefKeys.BackKeyGift, PrefKeys.FirstCoins];

    protected override void OnStart()
    {
        if (DevelopmentBuild.IsOn)
        {
            Prefs.DeleteAll();
            return;
        }
        var kept = new List<(string Key, int Value)>();
        foreach (var key in GiftMarkers)
            if (Prefs.HasKey(key)) kept.Add((key, Prefs.GetInt(key)));
        Prefs.DeleteAll();
        foreach (var (key, value) in kept) Prefs.SetInt(key, value);
        if (kept.Count > 0) Log.Warning("Preferences deleted; the coin gift markers were kept, as this is not a development build.");
    }

    public void deletee() { }
}
