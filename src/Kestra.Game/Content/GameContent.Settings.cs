/*
 * Fills the settings panel with the sound, music, analog, difficulty and language controls and the
 * achievements and leaderboard buttons. BuildSettingsContent is called while the title menu is
 * being built, once the panel exists, and it only creates widgets and hands references to the
 * components that act on them. Icon and SettingsSlider make the parts that several rows share.
 * Positions are fractions of the panel, so a button and its slider form a row by having the same
 * y.
 */
using Kestra.Game.GUI;
using Kestra.Game.Language;

namespace Kestra.Game.Content;

public static partial class GameContent
{
    public const string SoundButtonName = "SoundButton";
    public const string MusicButtonName = "MusicButton";

    static partial void BuildSettingsContent(World world, SceneObject panel)
    {
        var sound = MenuWidgets.Button(panel, SoundButtonName, "Sound", new Vector2(0.3f, 0.7f), key: "Sound");
        // Two K_SoundButton instances are made: this one gets only the icon, and the one on the
        // slider gets only the slider. The music row is built the same way, so neither component
        // can count on both of its fields being set.
        var soundSwitch = sound.AddComponent<K_SoundButton>();
        soundSwitch._button = Icon(sound.SceneObject);
        var soundSlider = SettingsSlider(panel, "SoundSlider", new Vector2(0.62f, 0.7f));
        soundSlider.AddComponent<K_SoundButton>().slide = soundSlider;

        var music = MenuWidgets.Button(panel, MusicButtonName, "Music", new Vector2(0.3f, 0.56f), key: "Music");
        music.AddComponent<K_MusicButton>()._button = Icon(music.SceneObject);
        var musicSlider = SettingsSlider(panel, "MusicSlider", new Vector2(0.62f, 0.56f));
        musicSlider.AddComponent<K_MusicButton>().slider = musicSlider;

        var analog = MenuWidgets.Button(panel, "AnalogButton", "Analog Style: Fixed", new Vector2(0.3f, 0.42f), new Vector2(520, 110));
        analog.AddComponent<K_AnalogSwitchButton>().Label = MenuWidgets.CaptionOf(analog);

        MenuWidgets.Localize(MenuWidgets.Label(panel, "DifficultyTitle", "Difficulty", new Vector2(0.3f, 0.28f), new Vector2(420, 80)), "Difficulty");
        var difficulty = SettingsSlider(panel, "DifficultySlider", new Vector2(0.62f, 0.28f));
        // SettingsSlider gives a range of 0 to 1; difficulty needs 0 to 2, so the maximum is
        // raised before K_DifficultySlider is attached.
        difficulty.MaxValue = 2;
        var slider = difficulty.AddComponent<K_DifficultySlider>();
        slider.Slider = difficulty;
        slider.Label = MenuWidgets.Label(panel, "DifficultyLabel", "Easy", new Vector2(0.85f, 0.28f), new Vector2(260, 80));

        // One Btn_Lang on the panel serves both language buttons; the number passed picks the
        // language, 1 for English and 0 for Arabic.
        var language = panel.AddComponent<Btn_Lang>();
        MenuWidgets.Button(panel, "EnglishButton", "English", new Vector2(0.3f, 0.14f), key: "English").Clicked += () => language.Click_Language(1);
        MenuWidgets.Button(panel, "ArabicButton", "العربية", new Vector2(0.62f, 0.14f), key: "Arabic").Clicked += () => language.Click_Language(0);

        MenuWidgets.Button(panel, "AchievementsButton", "Achievements", new Vector2(0.85f, 0.7f), new Vector2(360, 100), key: "Achievements").AddComponent<K_AchievementsButton>();
        MenuWidgets.Button(panel, "LeaderboardButton", "Leaderboard", new Vector2(0.85f, 0.56f), new Vector2(360, 100), key: "Leaderboard").AddComponent<K_LeaderboardButton>();
    }

    static Image Icon(SceneObject button)
    {
        var icon = MenuWidgets.Child(button, "Icon", new Vector2(0.1f, 0.5f), new Vector2(80, 80)).AddComponent<Image>();
        // The icon lies on top of its button, so it must not take the touches meant for the
        // button.
        icon.RaycastTarget = false;
        return icon;
    }

    static Slider SettingsSlider(SceneObject parent, string name, Vector2 anchor)
    {
        var obj = MenuWidgets.Child(parent, name, anchor, new Vector2(480, 60));
        obj.AddComponent<Image>().Sprite = "SliderTrack";
        var slider = obj.AddComponent<Slider>();
        slider.MinValue = 0;
        slider.MaxValue = 1;
        return slider;
    }
}
