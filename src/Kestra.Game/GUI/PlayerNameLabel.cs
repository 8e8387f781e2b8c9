/*
 * Copies the stored name into the text once, at start; a later change to the preference is not
 * picked up here.
 */
using Kestra.Game.Managers;

namespace Kestra.Game.GUI;

/// <summary>A label with the stored player name.</summary>
public sealed class PlayerNameLabel : Component
{
    public Text? txt_playername;

    protected override void OnStart()
    {
        txt_playername ??= GetComponent<Text>();
        if (txt_playername is not null) txt_playername.Content = Prefs.GetString(PrefKeys.Name);
    }
}
