/*
 * Builds the challenge screen, its entry from the title and the challenge line shown in a match.
 * On the screen, a rotator lays out one entry per enemy on a circle far from view, and for each
 * entry a flat card is made that follows its place, shows its data and passes taps to it. The
 * entries share one detail panel, which starts the challenge or cancels. Texts exist in English
 * and Arabic halves, often on the same spot, and the rule texts come from ChallengeDescriptions
 * and ChallengeDescriptionsArabic for both the panel and the match.
 */
using Kestra.Services;
using Kestra.Game.Campaign;
using Kestra.Game.Challenges;
using Kestra.Game.Content.Animators;
using Kestra.Game.Language;
using Kestra.Game.Managers;
using Kestra.Game.Menus;

namespace Kestra.Game.Content;

public static partial class GameContent
{
    public const string ChallengesScene = "challenges";
    public const string ChallengeEntryTemplate = "ChallengeEntry";
    public const string ChallengeStartButtonName = "ChallengeStartButton";
    public const string ChallengeCancelButtonName = "ChallengeCancelButton";
    public const string ChallengesHomeButtonName = "ChallengesHomeButton";
    public const string ChallengeStateTextName = "ChallengeStateText";

    /// <summary>
    /// Given both to the rotator and to every card, since a card judges its entry's place against
    /// the same circle on which the rotator put it.
    /// </summary>
    const float CarouselRadius = 600;

    /// <summary>The rules as the challenge screen and the match show them.</summary>
    internal static ChallengeDescription[] ChallengeDescriptions() =>
    [
        new(ChallengeType.NoJump, "Win without jumping"),
        new(ChallengeType.NoEnemyGoal, "Win without letting the enemy score"),
        new(ChallengeType.NoSlide, "Win without sliding"),
        new(ChallengeType.NoPowerup, "Win without picking up a power-up"),
        new(ChallengeType.Allpowerups, "Win without letting the enemy pick up a power-up"),
        new(ChallengeType.NoDamage, "Win without getting hit"),
        new(ChallengeType.LessBallPossession, "Win with less than half the possession"),
        new(ChallengeType.NoEnemyShot, "Win without letting the enemy shoot"),
    ];

    /// <summary>Arabic rule texts from the Arabic table ("Rule" and the rule): the rule, then "win", shown the other way round.</summary>
    internal static ChallengeDescription[] ChallengeDescriptionsArabic()
    {
        // A plain loop: a query over the enum's values is generic code only the JIT can make, at the first match scene.
        var rules = Enum.GetValues<ChallengeType>();
        // One text per enum value, so a new ChallengeType gets an Arabic entry by itself, while
        // the English list above has to be extended by hand.
        var texts = new ChallengeDescription[rules.Length];
        // The key is the word and the enum name joined: NoJump reads "RuleNoJump". Renaming an
        // enum value therefore breaks the link to its text, and a missing key gives an empty text
        // instead of an error.
        for (int i = 0; i < rules.Length; i++) texts[i] = new ChallengeDescription(rules[i], TypedArabic("Rule" + rules[i]));
        return texts;
    }

    /// <summary>A text of the Arabic table as typed, for content that lays its parts out itself.</summary>
    static string TypedArabic(string key) => LocalizationResources.TypedTable(LocalizationManager.ArabicResource).GetValueOrDefault(key, "");

    /// <summary>A text of the Arabic table as shown, for the Arabic halves of two-language widgets.</summary>
    static string ShownArabic(string key) => LocalizationResources.Table(LocalizationManager.ArabicResource).GetValueOrDefault(key, "");

    /// <summary>A text of the English table, for the English halves of two-language widgets.</summary>
    static string EnglishText(string key) => LocalizationResources.Table(LocalizationManager.EnglishResource).GetValueOrDefault(key, "");

    /// <summary>
    /// The template is a bare object with the entry component and nothing to see; BuildChallenges
    /// makes the visible card for each entry and hands its widgets over.
    /// </summary>
    static partial void RegisterChallengeTemplates(TemplateCatalog t) => t.Add(ChallengeEntryTemplate, root => root.AddComponent<K_ChallengeEntry>());

    /// <summary>
    /// The challenge screen: a carousel of the campaign's enemies that spins with a finger, each entry a card on the
    /// screen that follows its place on the circle, and the detail panel with its start and cancel buttons.
    /// </summary>
    static void BuildChallenges(World world)
    {
        var roster = CharacterRoster.Current;
        // Without a roster the list is empty. The final enemy and the boss are not in
        // PossibleEnemies, so they are not passed to the carousel here.
        var enemies = roster is null ? [] : roster.PossibleEnemies.ToArray();
        var canvas = world.CreateObject("ChallengesCanvas");
        canvas.AddComponent<Canvas>();

        var area = ScreenWidgets.Rect(canvas, "Carousel", new Vector2(0.5f, 0.45f), new Vector2(1700, 560));
        area.AddComponent<Image>().Color = new Color(1, 1, 1, 0.05f);
        // The circle stands 1000 units below the origin, as only the positions of its entries
        // matter; the cards on the canvas are what the player sees.
        var rotatorObject = ScreenWidgets.Object(world, "CarouselRotator", null, new Vector3(0, -1000, 0));
        var rotator = rotatorObject.AddComponent<K_ChallengePortraitRotator>();
        rotator.ObjectTemplate = world.Templates.Get(ChallengeEntryTemplate);
        rotator.Enemies = enemies;
        rotator.Radius = CarouselRadius;
        rotator.Center = rotatorObject.Transform.Position;
        // Called after the template, enemies, radius and centre are set, because it works from
        // them, and before the loop, which needs the entries in place.
        rotator.Layout();
        var scroller = area.AddComponent<K_ChallengeScroller>();
        // The scroller sits on the carousel's area, which receives the finger, but turns the
        // rotator, which is a separate object outside the canvas.
        scroller.Rotator = rotatorObject.Transform;
        var cards = area.AddComponent<CarouselCards>();

        foreach (var entry in rotator.Entries)
        {
            // An entry without an enemy still gets a card, named "Entry_none".
            var card = ScreenWidgets.Rect(area, "Entry_" + (entry.Enemy?.AssetName ?? "none"), new Vector2(0.5f), new Vector2(260, 360));
            card.AddComponent<Image>().Sprite = "challenge_card";
            card.AddComponent<Button>().Clicked += entry.OnTap;
            var follow = card.AddComponent<CarouselCard>();
            // The card needs the entry's transform together with the centre and radius, so that it
            // can tell where on the circle the entry stands while it turns.
            follow.Entry = entry.Transform;
            follow.Center = rotator.Center;
            follow.Radius = CarouselRadius;
            // The shared list on the area gives CarouselCards access to all cards together, which
            // a single card does not have.
            cards.Cards.Add(follow);
            entry.QuestionMark = ScreenWidgets.Rect(card, "QuestionMark", new Vector2(0.5f), new Vector2(200, 200)).AddComponent<Image>();
            entry.QuestionMark.Sprite = "question_mark";
            // Off at first; the entry holds the image and can switch it on through its scene
            // object.
            entry.QuestionMark.SceneObject.SetActive(false);
            // The English and Arabic names occupy the same spot and both start empty, so only one
            // of them should carry text at a time.
            entry.Name = ScreenWidgets.Label(card, "Name", "", new Vector2(0.5f, 0.85f), new Vector2(260, 60), 30);
            entry.NameArabic = ScreenWidgets.Label(card, "NameArabic", "", new Vector2(0.5f, 0.85f), new Vector2(260, 90), 30);
            entry.NameArabic.Font = "ArabicFont";
            entry.Wins = ScreenWidgets.Label(card, "Wins", "0", new Vector2(0.3f, 0.1f), new Vector2(100, 50), 30);
            entry.Losses = ScreenWidgets.Label(card, "Losses", "0", new Vector2(0.7f, 0.1f), new Vector2(100, 50), 30);
            // The two "new" labels have fixed texts, taken from the tables once at build time, and
            // sit in opposite corners. The entry keeps their scene objects, since it only has to
            // switch them on or off.
            entry.NewLabel = ScreenWidgets.Label(card, "NewLabel", EnglishText("ChallengesNew"), new Vector2(0.85f, 0.95f), new Vector2(120, 50), 28).SceneObject;
            entry.NewLabel.SetActive(false);
            entry.NewLabelArabic = ScreenWidgets.Label(card, "NewLabelArabic", ShownArabic("ChallengesNew"), new Vector2(0.15f, 0.95f), new Vector2(120, 50), 28).SceneObject;
            entry.NewLabelArabic.SetActive(false);
        }

        // Over the carousel, so that its buttons take the touches while it is open.
        var panel = BuildDetailPanel(world, canvas);
        // A second pass, because the panel has to be built after the cards to lie over them. No
        // tap can arrive before this, as the scene is still being built.
        foreach (var entry in rotator.Entries) entry.DetailPanel = panel;

        // Added after the detail panel, so it lies above the panel's full-screen holder and can
        // still be touched.
        var home = ScreenWidgets.Button(canvas, ChallengesHomeButtonName, "Back", new Vector2(0.08f, 0.92f), new Vector2(240, 100), "Back");
        MenuWidgets.LeavesByBack(canvas, home);
        home.Clicked += () =>
        {
            Grid.GameManager.PlayClickSound();
            SceneManager.LoadSceneAsync((int)LevelIndex.Title);
        };
    }

    /// <summary>
    /// Builds the panel hidden and returns its component for the entries to open. The component
    /// lives on a holder that stays active, while the visible part is a child that is switched off;
    /// the component is thus not switched off along with its own content.
    /// </summary>
    static K_ChallengeDetailPanel BuildDetailPanel(World world, SceneObject canvas)
    {
        var holder = ScreenWidgets.Rect(canvas, "DetailPanel", new Vector2(0.5f), new Vector2(1920, 1080));
        var panel = holder.AddComponent<K_ChallengeDetailPanel>();
        var content = ScreenWidgets.Rect(holder, "Panel", new Vector2(0.5f), new Vector2(1400, 900));
        content.AddComponent<Image>().Sprite = "panel_frame";
        panel.Content = content;
        panel.PanelAnimator = content.AddComponent<Animator>();
        panel.PanelAnimator.Controller = CampaignAnimators.ShowPanel;
        // Names, descriptions, headers and rule texts each come as an English and an Arabic widget
        // on one spot, so showing both at once would print them over each other.
        panel.Name = ScreenWidgets.Label(content, "Name", "", new Vector2(0.65f, 0.9f), new Vector2(700, 70), 44);
        panel.NameArabic = ScreenWidgets.Label(content, "NameArabic", "", new Vector2(0.65f, 0.9f), new Vector2(700, 110), 44);
        panel.Description = ScreenWidgets.Label(content, "Description", "", new Vector2(0.65f, 0.75f), new Vector2(700, 90), 30);
        panel.DescriptionArabic = ScreenWidgets.Label(content, "DescriptionArabic", "", new Vector2(0.65f, 0.75f), new Vector2(700, 90), 30);
        // The headers never change their wording, so the panel gets their scene objects to switch,
        // where the labels around them are kept as labels to be filled.
        panel.ChallengeHeaderEnglish = ScreenWidgets.Label(content, "ChallengeHeaderEnglish", EnglishText("ChallengeHeader"), new Vector2(0.65f, 0.6f), new Vector2(700, 60), 36).SceneObject;
        panel.ChallengeHeaderArabic = ScreenWidgets.Label(content, "ChallengeHeaderArabic", ShownArabic("ChallengeHeader"), new Vector2(0.65f, 0.6f), new Vector2(700, 60), 36).SceneObject;
        panel.ChallengeDescription = ScreenWidgets.Label(content, "ChallengeDescription", "", new Vector2(0.65f, 0.5f), new Vector2(700, 90), 32);
        panel.ChallengeDescriptionArabic = ScreenWidgets.Label(content, "ChallengeDescriptionArabic", "", new Vector2(0.65f, 0.5f), new Vector2(700, 110), 32);
        panel.StateEnglish = ScreenWidgets.Label(content, "StateEnglish", EnglishText("WinsLosses"), new Vector2(0.65f, 0.38f), new Vector2(700, 50), 28);
        // In spite of its plain name this is the Arabic half of the pair; StateEnglish above is
        // the other, at the same place.
        panel.State = ScreenWidgets.Label(content, "State", ShownArabic("WinsLosses"), new Vector2(0.65f, 0.38f), new Vector2(700, 50), 28);
        panel.Wins = ScreenWidgets.Label(content, "Wins", "0", new Vector2(0.55f, 0.3f), new Vector2(120, 50), 32);
        panel.Losses = ScreenWidgets.Label(content, "Losses", "0", new Vector2(0.75f, 0.3f), new Vector2(120, 50), 32);
        // Both buttons carry their two languages themselves, and the panel gets only their scene
        // objects. No click handler is attached here.
        panel.Startbtn = ScreenWidgets.TwoLanguageButton(content, ChallengeStartButtonName, EnglishText("Start"), ShownArabic("Start"), new Vector2(0.75f, 0.1f), new Vector2(360, 110)).SceneObject;
        panel.CancelBtn = ScreenWidgets.TwoLanguageButton(content, ChallengeCancelButtonName, EnglishText("Cancel"), ShownArabic("Cancel"), new Vector2(0.4f, 0.1f), new Vector2(360, 110)).SceneObject;
        // Each call makes a new array, so the panel and the match's challenge line do not share
        // one.
        panel.Descriptions = ChallengeDescriptions();
        panel.DescriptionsArabic = ChallengeDescriptionsArabic();
        // Placed at x -20 from the first studio, on the side the campaign's slots never use, as
        // those run from 0 upwards.
        panel.PortraitGenerator = BuildPortraitRig(world, "ChallengePortraitStudio", PortraitStudios + new Vector3(-StudioSpacing, 0, 0));
        // Switched off last, when all references are set.
        content.SetActive(false);
        return panel;
    }

    public const string ChallengesButtonName = "ChallengesButton";
    public const string ChallengesConfirmPanelName = "ChallengesConfirmPanel";

    /// <summary>
    /// The title's way to the challenge screen, with its "new" marker and the panel that says every challenge is
    /// played on hard before going on.
    /// </summary>
    static void BuildChallengesButton(SceneObject canvas, SceneObject main, Vector2 anchor)
    {
        // The button does not load the screen itself here: K_ChallengeScreenButton gets the
        // confirm panel's animator, and the panel's own two buttons call back into that component.
        var button = MenuWidgets.Button(main, ChallengesButtonName, "Challenges", anchor, key: "Challenges");
        var screenButton = button.SceneObject.AddComponent<K_ChallengeScreenButton>();
        var marker = MenuWidgets.Localize(MenuWidgets.Label(button.SceneObject, "NewText", "New!", new Vector2(1, 1), new Vector2(120, 50), 28), "ChallengesNew").SceneObject;
        // Hidden until the component decides to show it through NewText.
        marker.SetActive(false);
        screenButton.NewText = marker;

        // Belongs to the canvas and not to the main menu that holds the button, so it does not
        // depend on that menu staying visible.
        var panel = MenuWidgets.Panel(canvas, ChallengesConfirmPanelName, shown: false);
        MenuWidgets.Localize(MenuWidgets.Label(panel, "Message", "Challenges are played on Hard.", new Vector2(0.5f, 0.6f), new Vector2(1200, 120), 48), "ChallengesOnHard");
        var animator = panel.AddComponent<Animator>();
        animator.Controller = CampaignAnimators.ShownPanel;
        screenButton.PanelAnimator = animator;
        var go = MenuWidgets.Button(panel, "ChallengesConfirmButton", "Go", new Vector2(0.62f, 0.35f), new Vector2(360, 110), "ChallengesGo");
        // Going on and cancelling are both methods of the same component, so it has to be created
        // before the panel's buttons are wired.
        go.Clicked += screenButton.OnStartTap;
        var cancel = MenuWidgets.Button(panel, "ChallengesCancelButton", "Cancel", new Vector2(0.38f, 0.35f), new Vector2(360, 110), "ChallengesCancel");
        cancel.Clicked += screenButton.OnCancelButtonTap;
        // Cancel also serves as the panel's hide button, so leaving by that route runs the same
        // handler as a tap on it.
        panel.AddComponent<K_BackableMenu>().HideButton = cancel;
    }

    /// <summary>The match's challenge line and the opponent's name label.</summary>
    static void BuildMatchChallengeHud(World world)
    {
        // Sorted at 11, below the boss HUD's 15, so the boss fight's widgets are drawn over this
        // canvas where they meet.
        var canvas = world.CreateObject("ChallengeHud");
        canvas.AddComponent<Canvas>().SortOrder = 11;
        // Starts empty; the component on the same object is given the rule texts in both languages
        // and the two colours to fill it with.
        var line = ScreenWidgets.Label(canvas, ChallengeStateTextName, "", new Vector2(0.5f, 0.86f), new Vector2(1200, 60), 36);
        var state = line.SceneObject.AddComponent<K_ChallengeStateText>();
        state.Descriptions = ChallengeDescriptions();
        state.DescriptionsArabic = ChallengeDescriptionsArabic();
        state.PositiveColor = new Color(0.55f, 1, 0.55f, 1);
        state.NegativeColor = new Color(1, 0.3f, 0.3f, 1);

        // The component sits on an object of its own, while its two labels are on the canvas. They
        // share one spot and start empty, so only one language should be filled in.
        var names = world.CreateObject("EnemyName");
        var label = names.AddComponent<NameEnemy>();
        label.txt_name_English = ScreenWidgets.Label(canvas, "EnemyNameEnglish", "", new Vector2(0.85f, 0.95f), new Vector2(500, 50), 30);
        label.txt_name_Arabic = ScreenWidgets.Label(canvas, "EnemyNameArabic", "", new Vector2(0.85f, 0.95f), new Vector2(500, 50), 30);
        // Only the Arabic label needs the font with Arabic letters; the English one keeps its
        // default.
        label.txt_name_Arabic.Font = "ArabicFont";
    }
}
