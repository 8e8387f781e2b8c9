/*
 * Builds the campaign screen in one pass: the manager with its enemies, a scrolling row of
 * portraits, the play, boss and back buttons, a loading page, the close-up and a black cover. The
 * manager is made first because each portrait and the start component refer to it, and it receives
 * its animators and the boss button as those are created. Widgets made later lie over earlier
 * ones, so the order of the calls is also the drawing order.
 */
using Kestra.Game.Campaign;
using Kestra.Game.Content.Animators;
using Kestra.Game.Managers;
using Kestra.Game.Menus;

namespace Kestra.Game.Content;

public static partial class GameContent
{
    public const string CampaignScene = "campaign_browser";
    public const string CampaignPlayButtonName = "CampaignPlayButton";
    public const string BossButtonName = "BossButton";
    public const string CampaignHomeButtonName = "CampaignHomeButton";

    // Portrait studios stand far below the screen, one apart from the next.
    static readonly Vector3 PortraitStudios = new(0, -500, 0);
    /// <summary>
    /// Slot 0's studio stands at x 0, slot 1's at 20 and slot 9's at 180. BuildDetailPanel takes
    /// the place at -20, so the negative side next to slot 0 is in use as well.
    /// </summary>
    const float StudioSpacing = 20;

    /// <summary>
    /// The campaign screen: the ladder of ten slots (eight drawn enemies, the final enemy, the boss) that scrolls,
    /// the play and boss buttons, the opponent's close-up and the fade-in.
    /// </summary>
    static void BuildCampaignBrowser(World world)
    {
        var roster = CharacterRoster.Current;
        var canvas = world.CreateObject("CampaignCanvas");
        canvas.AddComponent<Canvas>();

        var managerObject = world.CreateObject("CampaignManager");
        var manager = managerObject.AddComponent<K_CampaignManager>();
        if (roster is not null)
        {
            // The spread makes a new array, so changing the manager's list leaves the roster as it
            // was.
            manager.PossibleEnemies = [.. roster.PossibleEnemies];
            manager.FinalEnemy = roster.FinalEnemy;
            manager.Genzo = roster.Genzo;
            // The scene's own ladder, used only where a profile's drawn ladder has a hole.
            manager.EnemyRoster = [.. roster.PossibleEnemies, roster.FinalEnemy, roster.Genzo];
        }

        // Avatars are children of this object, so scrolling it moves the whole row. The animator
        // and the component that applies its scroll value sit together on it.
        var ladder = ScreenWidgets.Rect(canvas, "Ladder", new Vector2(0.5f, 0.55f), new Vector2(1800, 700));
        var scroll = ladder.AddComponent<Animator>();
        scroll.Controller = CampaignAnimators.Scroll;
        manager.ScrollAnimator = scroll;
        ladder.AddComponent<LadderScrollFromAnimator>();

        for (int slot = 0; slot < CampaignLadder.SlotCount; slot++)
        {
            // Frames are 300 wide and placed 330 apart, leaving gaps of 30. Slot 0 is at x 180 and
            // slot 9 at 180 + 330 × 9 = 3150, well past the ladder's width of 1800, which is why
            // the row has to scroll.
            var avatarObject = ScreenWidgets.Rect(ladder, "Avatar" + slot, new Vector2(0, 0.5f), new Vector2(300, 420), new Vector2(180 + 330 * slot, 0));
            avatarObject.AddComponent<Image>().Sprite = "portrait_frame";
            var portraitAnimator = avatarObject.AddComponent<Animator>();
            portraitAnimator.Controller = CampaignAnimators.Portrait;
            var avatar = avatarObject.AddComponent<K_EnemyCampaignAvatar>();
            avatar.CampaignManager = manager;
            avatar.LevelIndex = slot;
            // A roster shorter than the ladder leaves the remaining slots with a null character
            // instead of reading past the end.
            avatar.Character = slot < manager.EnemyRoster.Length ? manager.EnemyRoster[slot] : null;
            avatar.PortraitAnimator = portraitAnimator;
            avatar.PlayerName = ScreenWidgets.Label(avatarObject, "PlayerName", "", new Vector2(0.5f, 0), new Vector2(300, 60), 30);
            avatar.ArabicFont = "ArabicFont";
            var poof = ScreenWidgets.Object(world, "Poof", avatarObject).AddComponent<ParticleSystem>();
            poof.Duration = 0.6f;
            avatar.PoofSystem = poof;
            // Every slot gets a studio of its own, stepped along x, so that one portrait's figure
            // stays clear of its neighbour's.
            avatar.PortraitGenerator = BuildPortraitRig(world, "PortraitStudio" + slot, PortraitStudios + new Vector3(StudioSpacing * slot, 0, 0));
        }

        var play = ScreenWidgets.Button(canvas, CampaignPlayButtonName, "Play", new Vector2(0.5f, 0.12f), new Vector2(420, 120), "CampaignPlay");
        // Only the manager is set here; the loading page, the close-up camera and the character's
        // animator follow further down, once they exist.
        var start = play.SceneObject.AddComponent<K_StartCampaignMatch>();
        start.CampaignManager = manager;

        var boss = ScreenWidgets.Button(canvas, BossButtonName, "Fight the Boss", new Vector2(0.8f, 0.12f), new Vector2(420, 120), "CampaignFightTheBoss");
        boss.SceneObject.AddComponent<K_BossButton>();
        // Starts hidden, and the manager gets the reference it needs to show it.
        boss.SceneObject.SetActive(false);
        manager.BossButton = boss.SceneObject;

        var home = ScreenWidgets.Button(canvas, CampaignHomeButtonName, "Back", new Vector2(0.08f, 0.92f), new Vector2(240, 100), "Back");
        MenuWidgets.LeavesByBack(canvas, home);
        home.Clicked += () =>
        {
            Grid.GameManager.PlayClickSound();
            SceneManager.LoadSceneAsync((int)LevelIndex.Title);
        };

        var loading = ScreenWidgets.Rect(canvas, "LoadingPage", new Vector2(0.5f), new Vector2(1920, 1080));
        loading.AddComponent<Image>().Color = new Color(0, 0, 0, 0.8f);
        MenuWidgets.Localize(ScreenWidgets.Label(loading, "LoadingLabel", "Loading...", new Vector2(0.5f), new Vector2(600, 100), 48), "Loading");
        // Built in advance and switched off, so the start component only has to turn it on.
        loading.SetActive(false);
        start.LoadingPage = loading;

        var closeUp = ScreenWidgets.Object(world, "CharacterCamera", null, PortraitStudios + new Vector3(0, 1.6f, -4));
        closeUp.AddComponent<Camera>();
        start.CharacterCameraAnimator = closeUp.AddComponent<Animator>();
        start.CharacterCameraAnimator.Controller = CampaignAnimators.CloseUp;
        var character = ScreenWidgets.Object(world, "CloseUpCharacter", null, PortraitStudios + new Vector3(0, 0, -6));
        start.CharacterAnimator = character.AddComponent<Animator>();
        start.CharacterAnimator.Controller = CampaignAnimators.Poses;

        // Drawn last, so it covers the ladder until the profile step fades it away; it never takes a touch.
        var fade = ScreenWidgets.Rect(canvas, "BlackFade", new Vector2(0.5f), new Vector2(1920, 1080));
        var fadeImage = fade.AddComponent<Image>();
        // Opaque from the start, so the ladder is covered even before the animator has played a
        // frame.
        fadeImage.Color = new Color(0, 0, 0, 1);
        fadeImage.RaycastTarget = false;
        manager.BlackFadeAnimator = fade.AddComponent<Animator>();
        manager.BlackFadeAnimator.Controller = CampaignAnimators.Fade;
        fade.AddComponent<FadeImageFromAnimator>();
    }
}
