/*
 * Checks the campaign texts in two ways: the key sets of the English and Arabic tables are
 * compared, and the screen is opened in Arabic to compare its labels with shaped text.
 */
using System.Text.Json;
using Kestra.Engine;
using Kestra.Services;
using Kestra.Game.Campaign;
using Kestra.Game.Content;
using Kestra.Game.Language;
using Kestra.Game.Menus;

namespace Kestra.Game.Tests.Campaign;

/// <summary>The campaign and challenge screens' texts in both languages.</summary>
public class CampaignTextTests
{
    /// <summary>
    /// The slash before the file name keeps out files whose names merely end alike. Keys from all
    /// matching files merge into one set, so a repeated key counts once.
    /// </summary>
    static HashSet<string> Keys(string language, string file) =>
        [.. LocalizationResources.Files(language).Where(f => f.Name.EndsWith("/" + file, StringComparison.Ordinal))
            .SelectMany(f => JsonDocument.Parse(f.Json).RootElement.GetProperty("items").EnumerateArray())
            .Select(i => i.GetProperty("key").GetString()!)];

    [Fact]
    public void Both_tables_hold_every_key_of_the_screens()
    {
        var english = Keys("En", "campaign.json");
        // Two empty sets would also be equal, so a missing file has to fail here.
        Assert.NotEmpty(english);
        Assert.Equal(english.Order(), Keys("Ar", "campaign.json").Order());
    }

    [Fact]
    public void In_Arabic_the_ladder_shows_names_first_part_first_and_the_beaten_label_shaped()
    {
        using var w = new ScreenWorld(lang: 0);
        w.Profile.CampaignEnemies = [1, 2, 3, 4, 5, 6, 7, 8];
        // One enemy beaten and two shown gives both cases: slot 0 carries the beaten label, slot 1
        // a name.
        w.Profile.CampaignDefeated = 1;
        w.Profile.CampaignShown = 2;
        w.Open(LevelIndex.CampaignBrowser, 100);
        var avatars = w.Avatars();
        Assert.Equal(ArabicShaper.Shape(K_EnemyCampaignAvatar.DefeatedTextArabic), avatars[0].PlayerName!.Content);
        var parts = avatars[1].Character!.ArabicName.Split(';');
        // A stored name "A;B" must appear here as "A B".
        Assert.Equal(parts[0] + " " + parts[1], avatars[1].PlayerName!.Content);
        Assert.Equal("ArabicFont", avatars[1].PlayerName!.Font);
        Assert.Equal(LocalizationManager.Text("CampaignPlay"), w.Find(GameContent.CampaignPlayButtonName).Transform.Find("Label")!.SceneObject.GetComponent<Text>()!.Content);
        Assert.Equal(ArabicShaper.Shape("العب"), LocalizationManager.Text("CampaignPlay"));
    }
}
