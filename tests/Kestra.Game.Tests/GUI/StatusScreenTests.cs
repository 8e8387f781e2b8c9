/*
 * Drives the status screen through a whole menu world: each test seeds the save state, taps
 * StatusButton, then reads captions, button states or the model and compares them with what the
 * profile should give. OpenWith does the seeding and navigation, and the test that calls it
 * disposes the world it returns. Direct reads of game state go through Read and customisation
 * events through Send, since both run with that world entered, while taps and widget lookups are
 * made on the MenuWorld itself.
 */
using Kestra.Engine;
using Kestra.Services;
using Kestra.Game.Catalogue;
using Kestra.Game.Content;
using Kestra.Game.GUI;
using Kestra.Game.Generic.Events;
using Kestra.Game.Language;
using Kestra.Game.Managers;
using Kestra.Game.Menus;
using Kestra.Game.Profile;

namespace Kestra.Game.Tests.GUI;

/// <summary>The status screen: the profile's figures, spending stat points, and the dressed model.</summary>
public sealed class StatusScreenTests
{
    /// <summary>
    /// The save state is edited before StatusButton is tapped, so the screen is built from the
    /// edited figures. Language 0 goes through LocalizationManager.SwitchToArabic, while any other
    /// number is only written to the preferences. The scene check stops a test here if the tap did
    /// not lead to the status screen.
    /// </summary>
    static MenuWorld OpenWith(Action<K_GoogleCloud.SaveState> profile, int lang = 1)
    {
        var menus = new MenuWorld();
        using (menus.World.Enter())
        {
            profile(Grid.SaveStateManager.CurrentSaveState);
            if (lang == 0) LocalizationManager.instance!.SwitchToArabic();
            else Prefs.SetInt(PrefKeys.Lang, lang);
        }
        menus.Tap("StatusButton");
        Assert.Equal((int)LevelIndex.Status, menus.Scene);
        return menus;
    }

    static string StatLabel(MenuWorld menus, PlayerStats stat) => MenuWidgets.CaptionOf(menus.Get<Button>(GameContent.StatButtonName(stat))).Content;
    static bool Usable(MenuWorld menus, PlayerStats stat) => menus.Get<Button>(GameContent.StatButtonName(stat)).Interactable;

    [Fact]
    public void The_screen_shows_the_profiles_stats_level_and_points_and_spending_the_last_point_locks_every_button()
    {
        using var menus = OpenWith(p =>
        {
            // Strength is one below the limit of 100 and stamina is at it, so the two points cover
            // both a stat that reaches the limit and one that cannot take a point.
            p.PlayerStrength = 99; p.PlayerSpeed = 61; p.PlayerAccuracy = 70; p.PlayerStamina = 100;
            p.UnspentPoints = 2;
            p.PlayerExperience = 0;
        });
        Assert.Equal(["99+1", "61+1", "70+1", "100"], new[] { PlayerStats.Strength, PlayerStats.Speed, PlayerStats.Precision, PlayerStats.Stamina }.Select(s => StatLabel(menus, s)));
        Assert.False(Usable(menus, PlayerStats.Stamina));   // at 100, whatever points remain
        Assert.Equal("2 points to spend. Click on an attribute to increase it.", menus.Get<Text>(GameContent.UnspentPointsName).Content);
        // The expected level is asked of the level manager for the same 0 experience the profile
        // was given, so the check holds whatever number that yields.
        int level = Read(menus, () => Grid.GameManager.LevelManager!.GetLevel(0));
        Assert.Equal("Level: " + level, menus.Get<Text>("LevelText").Content);
        Assert.False(menus.IsShown("LevelTextArabic"));

        menus.Tap(GameContent.StatButtonName(PlayerStats.Strength));
        Assert.Equal("100", StatLabel(menus, PlayerStats.Strength));
        Assert.False(Usable(menus, PlayerStats.Strength));
        Assert.Equal("1 point to spend. Click on an attribute to increase it.", menus.Get<Text>(GameContent.UnspentPointsName).Content);

        menus.Tap(GameContent.StatButtonName(PlayerStats.Speed));
        var profile = Read(menus, () => Grid.SaveStateManager.CurrentSaveState);
        // Both points are gone: 99 + 1 = 100 strength, 61 + 1 = 62 speed and 2 - 2 = 0 unspent,
        // with accuracy and stamina untouched.
        Assert.Equal((100, 62, 70, 100, 0), (profile.PlayerStrength, profile.PlayerSpeed, profile.PlayerAccuracy, profile.PlayerStamina, profile.UnspentPoints));
        Assert.All(Enum.GetValues<PlayerStats>(), s => Assert.False(Usable(menus, s)));
        Assert.Equal(["100", "62", "70", "100"], Enum.GetValues<PlayerStats>().Select(s => StatLabel(menus, s)));
        Assert.False(menus.Get<Text>(GameContent.UnspentPointsName).Enabled);

        // A tap on a locked button spends nothing.
        menus.Tap(GameContent.StatButtonName(PlayerStats.Precision));
        Assert.Equal(70, profile.PlayerAccuracy);
    }

    [Fact]
    public void With_no_points_the_buttons_are_locked_and_the_points_label_hidden()
    {
        using var menus = OpenWith(p => p.UnspentPoints = 0);
        Assert.All(Enum.GetValues<PlayerStats>(), s => Assert.False(Usable(menus, s)));
        Assert.DoesNotContain("+1", StatLabel(menus, PlayerStats.Speed));
        Assert.False(menus.Get<Text>(GameContent.UnspentPointsName).Enabled);
    }

    [Fact]
    public void In_arabic_the_points_and_level_are_shaped_with_their_numbers()
    {
        using var menus = OpenWith(p => { p.UnspentPoints = 3; p.PlayerExperience = 0; }, lang: 0);
        string text = menus.Get<Text>(GameContent.UnspentPointsName).Content;
        // The number has to be in the sentence before shaping, so the whole string, 3 included, is
        // passed to ArabicShaper.Shape.
        Assert.Equal(ArabicShaper.Shape("لديك 3 نقاط. انقر فوق الخاصية لتحديثها وتقويتها"), text);
        int level = Read(menus, () => Grid.GameManager.LevelManager!.GetLevel(0));
        Assert.Equal(ArabicShaper.Shape("المستوى " + level), menus.Get<Text>("LevelText").Content);
    }

    [Fact]
    public void The_back_button_returns_to_the_title_and_saves_the_spent_points()
    {
        using var menus = OpenWith(p => { p.UnspentPoints = 1; p.PlayerSpeed = 60; });
        menus.Tap(GameContent.StatButtonName(PlayerStats.Speed));
        menus.Tap(MenuWidgets.BackButtonName);
        Assert.Equal((int)LevelIndex.Title, menus.Scene);
        // A second world on the same data path has to load the profile from what the first one
        // stored, so 60 + 1 = 61 here shows that the spent point was saved and not just held in
        // memory.
        using var again = new MenuWorld(menus.DataPath);
        Assert.Equal(61, Read(again, () => Grid.SaveStateManager.CurrentSaveState.PlayerSpeed));
    }

    [Fact]
    public void Dragging_across_the_model_turns_it_and_it_stays_where_it_stands()
    {
        using var menus = OpenWith(_ => { });
        var model = menus.Find(GameContent.StatsPlayerName).Transform;
        var start = model.Position;
        var area = menus.Get<RectTransform>("ModelDragArea").ScreenRect.Center;
        menus.Input.Drag(0, area, area + new Vector2(30, 0), 3);
        menus.World.RunFrames(10);
        Assert.NotEqual(Quaternion.Identity, model.Rotation);
        Assert.Equal(start, model.Position);
    }

    [Fact]
    public void A_customisation_choice_dresses_the_model_and_a_hair_hiding_prop_hides_the_hair_until_removed()
    {
        using var menus = OpenWith(_ => { });
        var stats = menus.Get<K_StatsPlayer>(GameContent.StatsPlayerName);
        var hair = stats.Hair!.SceneObject.GetComponent<Renderer>()!;
        const string hatName = "prop_crown";   // a prop that hides the hair

        Send(menus, new ShopItemInfo { Category = ItemCategory.Prop, ResourceName = hatName }, "Prop2");
        Assert.False(hair.Enabled);
        // An empty haircut while the crown is on must not bring the hair back: the prop's hiding
        // outranks a haircut change.
        Send(menus, new ShopItemInfo { Category = ItemCategory.Haircut, ResourceName = "" }, null);
        Assert.False(hair.Enabled);
        Send(menus, new ShopItemInfo { Category = ItemCategory.Prop, ResourceName = "" }, "Prop2");
        Assert.True(hair.Enabled);   // no prop hides it any more
        Assert.Null(stats._prop2);
        Send(menus, new ShopItemInfo { Category = ItemCategory.Prop, ResourceName = hatName }, "Prop9");
        Assert.True(hair.Enabled);   // no such slot

        var hairRest = stats.Hair.LocalPosition;
        Send(menus, new ShopItemInfo { Category = ItemCategory.Haircut, ResourceName = "friz08", HairOffset = new Vector3(0, 0.05f, 0) }, null);
        Assert.True(hair.Enabled);
        Assert.Equal(hairRest + new Vector3(0, 0.05f, 0), stats.Hair.LocalPosition);
    }

    /// <summary>
    /// Sends the choice as the event's payload, with the slot name under SaveStateVariableName. A
    /// null slot leaves that key out, as the haircut choices here do.
    /// </summary>
    static void Send(MenuWorld menus, ShopItemInfo item, string? slot)
    {
        using var _ = menus.World.Enter();
        var data = new EventData(item);
        if (slot is not null) data.AddString("SaveStateVariableName", slot);
        Grid.GameManager.CurrentInstance.EventManager.SendEvent(GameEvent.CustomizationOptionChanged, data);
    }

    /// <summary>
    /// The value is computed before the using variable is disposed on return, so read runs entirely
    /// inside the world. A lazy sequence returned from it would be evaluated outside.
    /// </summary>
    static T Read<T>(MenuWorld menus, Func<T> read) { using var _ = menus.World.Enter(); return read(); }
}
