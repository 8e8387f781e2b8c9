/*
 * Waits 1.5 seconds after the start, then searches the objects tagged "Player" for an
 * AI-controlled one and writes its enemy's name into the label of the current language. The
 * routine runs once per component, and a dedicated server disables the component instead of
 * starting it.
 */
using System.Collections;
using Kestra.Game.Managers;
using Kestra.Game.Player;

namespace Kestra.Game.Campaign;

/// <summary>The match's label with the AI opponent's name, in the chosen language.</summary>
public sealed class NameEnemy : Component
{
    public const float Delay = 1.5f;

    public Text? txt_name_English, txt_name_Arabic;
    public SceneObject[] names = [];

    protected override void OnStart()
    {
        if (K_NetworkManager.IsDedicatedServer) { Enabled = false; return; }
        StartRoutine(ShowName());
    }

    IEnumerator ShowName()
    {
        yield return Wait.Seconds(Delay);
        names = SceneObject.FindAllWithTag("Player");
        K_EnemyCharacter? enemy = null;
        foreach (var player in names)
        {
            var controller = player.GetComponent<K_PlayerController>();
            if (controller is null || !controller.AIControlled) continue;
            enemy = player.GetComponent<K_AIController>()?.EnemyCharacter;
            // The search ends at the first AI player, even when that one yields no enemy; the
            // labels then keep their text.
            break;
        }
        if (enemy is null) yield break;
        if (CampaignTexts.English)
        {
            if (txt_name_English is not null) txt_name_English.Content = enemy.Name;
        }
        else if (txt_name_Arabic is not null)
        {
            txt_name_Arabic.Content = CampaignTexts.ArabicName(enemy, CampaignTexts.ArabicLayout.SecondSpaceFirst);
        }
    }
}
