/*
 * Builds the touch controls of the match on one canvas: stick, chase button, flick zone with its
 * hint, jump button and power-shot button. BuildMatchHud fixes the order: the stick comes before
 * the chase button and the hint before the flick zone, because each later part is given the
 * earlier one. Widget places the parts by anchor, pixel offset and size, and transparent images
 * serve as the touch zones.
 */
using Kestra.Game.Controls;

namespace Kestra.Game.Content;

public static partial class GameContent
{
    public const string MatchHudName = "MatchHud";

    // The match controls in reference pixels (1920 × 1080, origin lower left): the stick on the left, the flick
    // zone on the right with the jump and power-shot buttons over it, the hint above the flick zone.
    static readonly Vector2 StickCentre = new(270, 270);
    /// <summary>
    /// The fixed zone reaches 80 pixels beyond the ring on each side, (460 - 300) / 2, so a touch
    /// just outside the ring still lands in it.
    /// </summary>
    const float StickRing = 300, StickKnob = 120, FixedStickZone = 460;
    static readonly Vector2 StickZoneSize = new(860, 900);
    static readonly Vector2 FlickZoneSize = new(1060, 900);
    /// <summary>
    /// The jump button and hint are offset from the lower right corner, hence the negative x: at
    /// reference size the jump button's centre is at 1920 - 210 = 1710. The chase button is
    /// measured from the lower left.
    /// </summary>
    static readonly Vector2 ChaseButtonAt = new(600, 130), JumpButtonAt = new(-210, 210), HintAt = new(-530, 470);
    const float ChaseButtonSize = 170, JumpButtonSize = 230, PowerShotButtonSize = 170;
    /// <summary>The power-shot button's place as fractions of the screen, whatever its shape.</summary>
    static readonly Vector2 PowerShotOffset = new(0.76f, 0.12f);

    // Display forms, two words each, separated by a comma.

    static partial void BuildMatchHud(World world)
    {
        var canvasObject = world.CreateObject(MatchHudName);
        canvasObject.AddComponent<Canvas>().SortOrder = 10;
        canvasObject.AddComponent<K_ShakeDetector>();

        var stick = BuildStick(canvasObject);
        var hint = BuildHint(canvasObject);
        // The flick zone is made before the jump and power-shot buttons, which lie inside its
        // area; they have to stay on top of it to get their own touches.
        BuildFlickZone(world, canvasObject, hint);
        BuildChaseButton(canvasObject, stick);

        var jump = Widget(canvasObject, "JumpButton", new Vector2(1, 0), JumpButtonAt, new Vector2(JumpButtonSize));
        jump.AddComponent<Image>().Sprite = "btn_jump";
        var jumpButton = jump.AddComponent<K_JumpButton>();
        jump.AddComponent<Button>().Clicked += jumpButton.OnDFClick;

        // Anchor and position are left at zero because K_ScreenSpaceOffset holds the real place.
        // At 1920 × 1080 its fractions come to about (1459, 130).
        var power = Widget(canvasObject, "PowerShotButton", Vector2.Zero, Vector2.Zero, new Vector2(PowerShotButtonSize));
        power.AddComponent<Image>().Sprite = "btn_powershot";
        power.AddComponent<K_ScreenSpaceOffset>().Offset = PowerShotOffset;
        var powerButton = power.AddComponent<K_PowerShotButton>();
        power.AddComponent<Button>().Clicked += powerButton.OnDFClick;
    }

    static K_AnalogArea BuildStick(SceneObject canvas)
    {
        var stickObject = new SceneObject(canvas.World, "Stick") { Tag = "Joystick" };
        stickObject.Transform.SetParent(canvas.Transform, keepWorld: false);

        // Centring the zone at half its size puts its corner in the screen's corner: it covers x 0
        // to 860 and y 0 to 900, which includes the chase button.
        var big = Widget(stickObject, "StickZone", Vector2.Zero, StickZoneSize / 2, StickZoneSize);
        var small = Widget(stickObject, "FixedStickZone", Vector2.Zero, StickCentre, new Vector2(FixedStickZone));
        var ring = Widget(stickObject, "StickRing", Vector2.Zero, StickCentre, new Vector2(StickRing));
        // The knob is a child of the ring, so it starts in the ring's centre and goes along when
        // the ring moves.
        var knob = Widget(ring, "StickKnob", new Vector2(0.5f), Vector2.Zero, new Vector2(StickKnob));

        var stick = stickObject.AddComponent<K_AnalogArea>();
        // Both zones send their events to the same stick with the same handlers; the stick tells
        // them apart only by the two fields set here.
        stick.BigArea = TouchZone(big, stick);
        stick.SmallArea = TouchZone(small, stick);
        stick.AnalogArea = Picture(ring, "stick_ring");
        stick.IndicatorDot = Picture(knob, "stick_knob");
        return stick;

        static Image TouchZone(SceneObject zone, K_AnalogArea stick)
        {
            var image = zone.AddComponent<Image>();
            // The image is invisible but still there to be hit; without it the zone would have
            // nothing for a touch to land on.
            image.Color = Color.Clear;
            var events = zone.AddComponent<PointerEvents>();
            events.Pressed += stick.ShowAnalog;
            events.Dragged += stick.OnPointerMove;
            events.Released += _ => stick.HideAnalog();
            return image;
        }

        static Image Picture(SceneObject obj, string sprite)
        {
            var image = obj.AddComponent<Image>();
            image.Sprite = sprite;
            // Ring and knob lie over the touch zones, so they let the pointer through to them.
            image.RaycastTarget = false;
            return image;
        }
    }

    /// <summary>
    /// Links the two controls both ways: the pressing component gets the stick, and the stick gets
    /// the button.
    /// </summary>
    static void BuildChaseButton(SceneObject canvas, K_AnalogArea stick)
    {
        var chase = Widget(canvas, "ChaseButton", Vector2.Zero, ChaseButtonAt, new Vector2(ChaseButtonSize));
        chase.AddComponent<Image>().Sprite = "btn_chase";
        var button = chase.AddComponent<Button>();
        var pressing = chase.AddComponent<K_PressingButton>();
        pressing.AnalogStick = stick;
        var events = chase.AddComponent<PointerEvents>();
        // Press and release are handled separately instead of through Clicked, so the button can
        // act for as long as it is held.
        events.Pressed += _ => pressing.DFTouchStart();
        events.Released += _ => pressing.DFTouchEnd();
        stick.bnt_press = button;
    }

    static K_FlickHintText BuildHint(SceneObject canvas)
    {
        var hintObject = Widget(canvas, "FlickHint", new Vector2(1, 0), HintAt, new Vector2(520, 80));
        var label = hintObject.AddComponent<Text>();
        label.FontSize = 40;
        label.Alignment = TextAlignment.MiddleCenter;
        // The Arabic text lies exactly over the other label, with the same size and alignment, so
        // the hint can use either in the same place.
        var arabic = Widget(hintObject, "FlickHintArabic", new Vector2(0.5f), Vector2.Zero, new Vector2(520, 80)).AddComponent<Text>();
        arabic.FontSize = 40;
        arabic.Alignment = TextAlignment.MiddleCenter;
        var charge = Widget(hintObject, "Charge", new Vector2(0.5f), new Vector2(0, -70), new Vector2(120)).AddComponent<Image>();
        charge.Sprite = "charge_ring";
        charge.RaycastTarget = false;
        // The ring starts empty; K_FlickHintText gets the image below and with it the means to
        // fill it.
        charge.FillAmount = 0;
        var hint = hintObject.AddComponent<K_FlickHintText>();
        hint.Label = label;
        hint.labelArabic = arabic;
        hint.ChargeImage = charge;
        return hint;
    }

    static void BuildFlickZone(World world, SceneObject canvas, K_FlickHintText hint)
    {
        var trailCamera = world.CreateObject("FlickTrailCamera").AddComponent<Camera>();
        trailCamera.Transform.Position = new Vector3(0, 12, -30);
        var trail = world.CreateObject("FlickTrail").AddComponent<TrailRenderer>();
        trail.Time = 0.3f;
        // The trail starts off, so nothing is drawn until it is enabled; what is drawn then fades
        // after 0.3 seconds.
        trail.Enabled = false;

        // The centre lies half the zone's size in from the lower right corner, so at reference
        // width it covers x 860 to 1920 and meets the stick zone's edge at 860 without overlapping
        // it.
        var zone = Widget(canvas, "FlickZone", new Vector2(1, 0), new Vector2(-FlickZoneSize.X / 2, FlickZoneSize.Y / 2), FlickZoneSize);
        zone.AddComponent<Image>().Color = Color.Clear;
        var flick = zone.AddComponent<K_FlickArea>();
        flick.TrailCamera = trailCamera;
        flick.FlickTrail = trail;
        flick.script = hint.SceneObject;
    }

    /// <summary>A widget hanging from a point of its parent's rectangle, centred on its own.</summary>
    static SceneObject Widget(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(parent.World, name);
        obj.Transform.SetParent(parent.Transform, keepWorld: false);
        // The pivot keeps its default, so the position places the widget's centre and not a
        // corner.
        var rect = obj.AddComponent<RectTransform>();
        rect.Anchor = anchor;
        rect.Size = size;
        rect.AnchoredPosition = position;
        return obj;
    }
}
