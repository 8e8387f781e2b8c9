/*
 * Builds the training scene: the daily points, one start button per drill, and a panel that holds
 * four drills in the same area. K_TrainingPanel is the hub: the start buttons refer to it, and it
 * is given the buttons, the touch area, the four drill objects and the result label. The drills,
 * touch area, notice and result start hidden. DrillObject and RunnerSprite make the parts the
 * drills have in common. The panel is created before the buttons and drills, since they are all
 * attached or linked to it.
 */
using Kestra.Game.Managers;
using Kestra.Game.Training;

namespace Kestra.Game.Content;

public static partial class GameContent
{
    public const string TrainingScene = "training";
    public const string TrainingCanvasName = "TrainingCanvas";
    public const string TrainingInputName = "TrainingInput";
    public const string TrainingNoticeName = "TrainingNotice";

    /// <summary>
    /// One row makes one button. Caption is both the text and the localisation key, and X is the
    /// button's horizontal place, a fifth of the screen apart from 0.2 to 0.8.
    /// </summary>
    static readonly (string Name, string Caption, ETrainingType Type, float X)[] TrainingDrills =
    [
        ("StrengthTraining", "Strength", ETrainingType.Strength, 0.2f),
        ("SpeedTraining", "Speed", ETrainingType.Speed, 0.4f),
        ("PrecisionTraining", "Precision", ETrainingType.Precision, 0.6f),
        ("StaminaTraining", "Stamina", ETrainingType.Stamina, 0.8f),
    ];

    /// <summary>The training scene: the daily points, a button per drill, and the drill panel with its touch area.</summary>
    static void BuildTraining(World world)
    {
        var canvas = MenuWidgets.Canvas(world, TrainingCanvasName);
        var screen = MenuWidgets.Panel(canvas, "TrainingScreen");
        MenuWidgets.Localize(MenuWidgets.Label(screen, "Title", "Training", new Vector2(0.5f, 0.92f), new Vector2(800, 120), 64), "Training");
        var back = MenuWidgets.Button(screen, MenuWidgets.BackButtonName, "Back", new Vector2(0.1f, 0.92f), new Vector2(260, 100), key: "Back");
        MenuWidgets.LeavesByBack(screen, back);
        back.Clicked += () => Grid.GameManager.QuitGame();
        MenuWidgets.Localize(MenuWidgets.Label(screen, "TrainingPointsCaption", "Training points", new Vector2(0.8f, 0.92f), new Vector2(360, 60), 32), "TrainingPoints");
        var points = MenuWidgets.Label(screen, "TrainingPoints", "", new Vector2(0.93f, 0.92f), new Vector2(120, 60), 40);
        points.SceneObject.AddComponent<K_TrainingPoints>().Label = points;
        var notice = MenuWidgets.Label(screen, TrainingNoticeName, "", new Vector2(0.5f, 0.6f), new Vector2(900, 80), 40);
        // A single notice is shared by the four drill buttons, so a new message replaces the one
        // before it.
        notice.SceneObject.SetActive(false);

        var panelObject = MenuWidgets.Child(screen, "TrainingPanel", new Vector2(0.5f, 0.45f), new Vector2(1920, 700));
        var panel = panelObject.AddComponent<K_TrainingPanel>();
        // Panel and buttons refer to each other: each button gets the panel inside the loop, and
        // the panel gets the full set of buttons only after it.
        var drillButtons = new List<Button>();
        foreach (var drill in TrainingDrills)
        {
            var button = MenuWidgets.Button(screen, drill.Name, drill.Caption, new Vector2(drill.X, 0.78f), new Vector2(300, 110), key: drill.Caption);
            drillButtons.Add(button);
            var start = button.SceneObject.AddComponent<K_TrainingButton>();
            start.TrainingType = drill.Type;
            start.TrainingPanel = panel;
            start.Notice = notice;
        }
        panel.DrillButtons = [.. drillButtons];

        // The touch area sits under the drills, so the precision targets above it take their own taps.
        var input = MenuWidgets.Child(panelObject, TrainingInputName, new Vector2(0.5f, 0.5f), new Vector2(1920, 700));
        input.AddComponent<Image>().Color = new Color(1, 1, 1, 0);
        input.AddComponent<K_TrainingInputArea>().Panel = panel;
        input.SetActive(false);
        panel.InputObject = input;

        // The four drills share this one bar, so only one of them can use it at a time. It is a
        // child of the panel and not of a drill, so hiding a drill does not hide it. It ignores
        // touches, as it lies over the area where the player swipes.
        var timer = MenuWidgets.Child(panelObject, "TimerImage", new Vector2(0.5f, 0.95f), new Vector2(1200, 30)).AddComponent<Image>();
        timer.RaycastTarget = false;

        // Each drill object is stored on the panel before its component and widgets are added,
        // because the lines that follow reach it through the panel's property.
        panel.StrengthObject = DrillObject(panelObject, "StrengthDrill");
        var strength = panel.StrengthObject.AddComponent<K_StrengthTraining>();
        strength.TimerImage = timer;
        strength.TrainingText = MenuWidgets.Label(panel.StrengthObject, "TrainingText", "Flick Up!", new Vector2(0.5f, 0.7f), new Vector2(600, 100), 56);
        MenuWidgets.Localize(strength.TrainingText, "FlickUp");

        panel.SpeedObject = DrillObject(panelObject, "SpeedDrill");
        var speed = panel.SpeedObject.AddComponent<K_SpeedTraining>();
        speed.TimerImage = timer;
        speed.PlayerSprite = RunnerSprite(panel.SpeedObject, "Runner");
        speed.EndSpritePosition = new Vector2(700, 0);

        panel.PrecisionObject = DrillObject(panelObject, "PrecisionDrill");
        var precision = panel.PrecisionObject.AddComponent<K_PrecisionTraining>();
        precision.TimerImage = timer;
        // Precision also gets the touch area, unlike the other drills, because its targets are
        // buttons that are tapped directly.
        precision.InputObject = input;
        // The index gives the name and the pair gives the place: Target0 is at (0.2, 0.3), Target1
        // at (0.4, 0.7), and so on in a zigzag. The targets are created at once, since the array
        // is filled here, so PrecisionObject must already be set.
        precision.Targets = [.. new[] { (0.2f, 0.3f), (0.4f, 0.7f), (0.6f, 0.3f), (0.8f, 0.7f) }.Select((at, i) =>
        {
            var target = MenuWidgets.Child(panel.PrecisionObject, "Target" + i, new Vector2(at.Item1, at.Item2), new Vector2(140, 140));
            target.AddComponent<Image>().Sprite = "TrainingTarget";
            return target.AddComponent<Button>();
        })];

        panel.StaminaObject = DrillObject(panelObject, "StaminaDrill");
        var stamina = panel.StaminaObject.AddComponent<K_StaminaTraining>();
        stamina.TimerImage = timer;
        stamina.PlayerSprite = RunnerSprite(panel.StaminaObject, "Swimmer");
        stamina.EndSpritePosition = new Vector2(700, 0);
        // The curve starts at value 0 for time 0 and ends at value 1 for time 1.
        stamina.SwimCurve = Curve.EaseInOut(0, 0, 1, 1);
        // No range is set here, so the slider keeps the default one of its class.
        var slider = MenuWidgets.Child(panel.StaminaObject, "SwimSlider", new Vector2(0.95f, 0.5f), new Vector2(80, 600)).AddComponent<Slider>();
        slider.Direction = SliderDirection.BottomToTop;
        stamina.SwimSlider = slider;

        // The result belongs to the screen and not to the drill panel, so it can stay up when a
        // drill is hidden.
        var result = MenuWidgets.Label(screen, "TrainingResult", "", new Vector2(0.5f, 0.2f), new Vector2(900, 120), 64);
        result.SceneObject.SetActive(false);
        panel.EndText = result;
    }

    /// <summary>
    /// The drills cover the same area, so each one starts inactive; otherwise all four would show
    /// on top of each other. Their components are added while the object is still inactive.
    /// </summary>
    static SceneObject DrillObject(SceneObject panel, string name)
    {
        var drill = MenuWidgets.Child(panel, name, new Vector2(0.5f, 0.5f), new Vector2(1920, 700));
        drill.SetActive(false);
        return drill;
    }

    /// <summary>
    /// The name serves both as the object's name and as the sprite's, so it has to match an
    /// existing sprite. The image takes no touches, which leaves them to the touch area beneath.
    /// </summary>
    static RectTransform RunnerSprite(SceneObject drill, string name)
    {
        var sprite = MenuWidgets.Child(drill, name, new Vector2(0.2f, 0.5f), new Vector2(120, 120));
        var image = sprite.AddComponent<Image>();
        image.Sprite = name;
        image.RaycastTarget = false;
        // Counts on MenuWidgets.Child giving every object a RectTransform; the result is not
        // checked for null.
        return sprite.GetComponent<RectTransform>()!;
    }
}
