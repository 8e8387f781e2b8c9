/*
 * Builds small scenes with one language widget or several, sets the stored language and checks
 * which text, font, alignment or object is shown. The widgets in the first test choose when the
 * world first steps, so they are wired up before that step; the settings pickers choose when they
 * are called. The last test needs no scene and checks how a stored two-part Arabic name is laid
 * out.
 */
using Kestra.Engine;
using Kestra.Game.Campaign;
using Kestra.Game.Language;
using Kestra.Game.Managers;

namespace Kestra.Game.Tests.Language;

/// <summary>The small widgets that pick a text, a face or a panel by the stored language; anything but 0 is English.</summary>
public class LanguageWidgetTests
{
    /// <summary>
    /// A bare world that stays current for as long as the scene lives, because Prefs and Grid need
    /// one. The language is stored in the constructor, before a widget exists that could read it.
    /// Dispose leaves the scope first and then releases the world.
    /// </summary>
    sealed class Scene : IDisposable
    {
        public readonly World World = new();
        readonly World.Scope _scope;
        public Scene(int lang)
        {
            _scope = World.Enter();
            Prefs.SetInt(PrefKeys.Lang, lang);
        }
        public SceneObject Make(string name) => World.CreateObject(name);
        public void Dispose() { _scope.Dispose(); World.Dispose(); }
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(5, true)]
    public void Each_widget_shows_the_face_of_the_language(int lang, bool english)
    {
        using var s = new Scene(lang);
        var big = s.Make("Big");
        var bigText = big.AddComponent<Text>();
        var bigWidget = big.AddComponent<LocalizationBigText>();
        bigWidget.EnglishDes = "Long English";
        bigWidget.ArabicDes = "Long Arabic";

        var own = s.Make("Own");
        var ownText = own.AddComponent<Text>();
        var ownWidget = own.AddComponent<Arabic_Text>();
        (ownWidget.English, ownWidget.Arabic, ownWidget.Font_English, ownWidget.Font_Arabic) = ("E", "A", "Latin", "Naskh");

        SceneObject en = s.Make("En"), ar = s.Make("Ar");
        var faces = s.Make("Faces").AddComponent<TextArabic>();
        // The position in the list is the language number: index 0 is the Arabic object and index
        // 1 the English one. Panel below follows the same order.
        faces.Texts = [ar, en];

        SceneObject panelAr = s.Make("PanelAr"), panelEn = s.Make("PanelEn");
        // Both panels start hidden, so the widget has to switch the right one on and not merely
        // hide the other.
        panelAr.SetActive(false);
        panelEn.SetActive(false);
        s.Make("Panels").AddComponent<PanelLocalization>().Panel = [panelAr, panelEn];

        var root = s.Make("Root");
        // Five children are made because the picker goes by position: child 3 is the English face
        // and child 4 the Arabic one.
        var children = Enumerable.Range(0, 5).Select(i => { var c = s.Make("C" + i); c.Transform.SetParent(root.Transform, keepWorld: false); return c; }).ToArray();
        root.AddComponent<LanguageFacePicker>();

        SceneObject loadingEn = s.Make("LoadingEn"), loadingAr = s.Make("LoadingAr");
        var loading = s.Make("Loading").AddComponent<Loading_Lang>();
        (loading.txt_English, loading.txt_Arabic) = (loadingEn, loadingAr);

        var rules = s.Make("Rules");
        var rulesText = rules.AddComponent<Text>();
        var rulesWidget = rules.AddComponent<Localization_Text_Off_id>();
        (rulesWidget.English, rulesWidget.Arabic) = ("Rules", "قواعد");

        // Wiring has to be complete here, since this step lets the widgets read the language and
        // apply it.
        s.World.Step();

        Assert.Equal(english ? "Long English" : "Long Arabic", bigText.Content);
        Assert.Equal(english ? ("E", "Latin") : ("A", "Naskh"), (ownText.Content, ownText.Font));
        Assert.Equal((english, !english), (en.ActiveSelf, ar.ActiveSelf));
        Assert.Equal((english, !english), (panelEn.ActiveSelf, panelAr.ActiveSelf));
        Assert.Equal((english, !english), (children[3].ActiveSelf, children[4].ActiveSelf));
        Assert.Equal((english, !english), (loadingEn.ActiveSelf, loadingAr.ActiveSelf));
        Assert.Equal(english ? ("Rules", TextAlignment.UpperLeft) : ("قواعد", TextAlignment.UpperRight), (rulesText.Content, rulesText.Alignment));

        // Only Arabic_Text follows a later switch on demand.
        Prefs.SetInt(PrefKeys.Lang, english ? 0 : 1);
        ownWidget.Change();
        Assert.Equal(english ? "A" : "E", ownText.Content);
        Assert.Equal(english ? "Long English" : "Long Arabic", bigText.Content);
    }

    [Fact]
    public void The_settings_panel_pickers_open_the_panel_of_the_language()
    {
        using var s = new Scene(0);
        SceneObject en = s.Make("SettingsEn"), ar = s.Make("SettingsAr");
        en.SetActive(false);
        ar.SetActive(false);
        var show = s.Make("Show").AddComponent<SettingShow>();
        (show.SettingEnglish, show.SettingArabic) = (en, ar);
        show.Click();
        // The click reads language 0 and opens the Arabic panel. The second picker then starts
        // from that state with language 1, so it has to hide the Arabic panel as well as open the
        // English one.
        Assert.Equal((false, true), (en.ActiveSelf, ar.ActiveSelf));

        var panel = s.Make("Panel").AddComponent<ShowSettingPanel>();
        panel.list = [ar, en];
        Prefs.SetInt(PrefKeys.Lang, 1);
        panel.show_Panel();
        Assert.Equal((true, false), (en.ActiveSelf, ar.ActiveSelf));
    }

    [Fact]
    public void The_points_face_shows_only_while_there_are_points_to_spend()
    {
        using var s = new Scene(1);
        // Language 1 would normally show the English object. With state set, the widget also looks
        // at the unspent points, and 0 of them keep it hidden.
        Grid.SaveStateManager.CurrentSaveState.UnspentPoints = 0;
        var en = s.Make("PointsEn");
        var loading = s.Make("Loading").AddComponent<Loading_Lang>();
        (loading.txt_English, loading.state) = (en, true);
        s.World.Step();
        Assert.False(en.ActiveSelf);
    }

    /// <summary>
    /// The stored name is split at the semicolon, and the layout decides the order of the two parts
    /// and whether a space or a line break joins them. Without a semicolon the layout has no
    /// effect: a single name comes back whole, and an empty one stays empty.
    /// </summary>
    [Theory]
    [InlineData("كوفي;مينسا", "FirstSpaceSecond", "كوفي مينسا")]
    [InlineData("كوفي;مينسا", "SecondBreakFirst", "مينسا\nكوفي")]
    [InlineData("كوفي;مينسا", "SecondSpaceFirst", "مينسا كوفي")]
    [InlineData("كوفي", "SecondBreakFirst", "كوفي")]   // no separator: shown whole
    [InlineData("", "FirstSpaceSecond", "")]
    public void A_stored_arabic_name_shows_in_each_layout_and_whole_without_its_separator(string stored, string layout, string shown)
        => Assert.Equal(shown, CampaignTexts.Join(stored, Enum.Parse<CampaignTexts.ArabicLayout>(layout)));
}
