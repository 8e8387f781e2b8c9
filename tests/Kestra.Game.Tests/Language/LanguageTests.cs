/*
 * Runs the real menus and checks that their captions and logo follow the language stored in Prefs,
 * where 0 is Arabic and other values are English. MenuWorld builds the menus, Tap presses buttons
 * by name and Caption reads what a button shows. Prefs belongs to the current world, so tests
 * enter the world before they read or write it.
 */
using Kestra.Engine;
using Kestra.Game.Tests.GUI;
using Kestra.Services;
using Kestra.Game.Content;
using Kestra.Game.Language;
using Kestra.Game.Managers;

namespace Kestra.Game.Tests.Language;

public class LanguageTests
{
    static string Caption(MenuWorld menus, string button) => MenuWidgets.CaptionOf(menus.Get<Button>(button)).Content;

    [Fact]
    public void A_first_start_speaks_english_and_writes_the_language_and_logo()
    {
        using var menus = new MenuWorld();
        using var _ = menus.World.Enter();
        Assert.Equal(1, Prefs.GetInt(PrefKeys.Lang));
        Assert.Equal("en", Prefs.GetString(PrefKeys.Logo));
        Assert.Equal("Single Match", Caption(menus, GameContent.SingleMatchButtonName));
        Assert.True(LocalizationManager.instance!.GetIsReady());
        // A missing key gives this fixed text instead of null or an exception.
        Assert.Equal("Localized text not found", LocalizationManager.instance.GetLocalizedValue("NoSuchKey"));
    }

    [Theory]
    [InlineData(0, "مباراة فردية")]
    [InlineData(1, "Single Match")]
    [InlineData(5, "Single Match")]   // anything but 0 counts as English
    public void A_stored_language_is_what_the_title_speaks(int lang, string caption)
    {
        using var folder = new Profile.TempFolder();
        // The first world stores the language and is disposed before the menus open on the same
        // folder, so the value has to come from disk. The folder is declared first and therefore
        // deleted last.
        using (var first = GameContent.CreateWorld(new WorldOptions { DataPath = folder.Path }))
        using (first.Enter()) { Prefs.SetInt(PrefKeys.Lang, lang); Prefs.Save(); }
        using var menus = new MenuWorld(folder.Path);
        // Arabic captions are compared in shaped form, because that is what the label holds.
        // English text passes through the shaper unchanged, so one assertion serves the three
        // rows.
        Assert.Equal(ArabicShaper.Shape(caption), Caption(menus, GameContent.SingleMatchButtonName));
    }

    [Fact]
    public void The_language_button_relabels_every_label_at_once_hidden_ones_too_and_swaps_the_logo()
    {
        using var menus = new MenuWorld();
        menus.Tap("SettingsButton");
        menus.Tap("ArabicButton");
        using (menus.World.Enter())
        {
            Assert.Equal(0, Prefs.GetInt(PrefKeys.Lang));
            Assert.Equal("ar", Prefs.GetString(PrefKeys.Logo));
        }
        // The back button is visible at this point, while the match button belongs to the title
        // behind the settings. Its caption is read after going back, to show that it was changed
        // too.
        Assert.Equal(ArabicShaper.Shape("رجوع"), Caption(menus, MenuWidgets.BackButtonName));
        menus.Tap(MenuWidgets.BackButtonName);
        Assert.Equal(ArabicShaper.Shape("مباراة فردية"), Caption(menus, GameContent.SingleMatchButtonName));
        Assert.Equal("logo_ar", menus.Get<Image>("Logo").Sprite);

        // Goes back to English within the same run, which shows that the switch works in both
        // directions without a restart.
        menus.Tap("SettingsButton");
        menus.Tap("EnglishButton");
        menus.Tap(MenuWidgets.BackButtonName);
        Assert.Equal("Single Match", Caption(menus, GameContent.SingleMatchButtonName));
        Assert.Equal("logo_en", menus.Get<Image>("Logo").Sprite);
    }
}
