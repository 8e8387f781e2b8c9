/*
 * Checks how scripted touches are routed to widgets: which widget gets a finger, how long it keeps
 * it, and when a press counts as a click. A test builds a UiScene, lays widgets out in reference
 * pixels, queues touches on ui.Input and then runs frames with Step. Queued touches reach the
 * widgets only as frames run, so results are read after Step. Small recording components such as
 * Stick, Flick and PointerLog store the events they receive, and the asserts compare those
 * records. The two tests that click from code skip the input and call Button.Click inside
 * World.Enter.
 */
using System.Numerics;

namespace Kestra.Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>A stick in the style of the match screen's: output measured from the press point over a radius.</summary>
    sealed class Stick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        /// <summary>
        /// Pivot is where the finger went down. Position is the output, which goes back to zero on
        /// release while Pivot keeps its last value.
        /// </summary>
        public Vector2 Pivot, Position;
        /// <summary>
        /// Gets one entry per event, so its length counts the events as well as showing whose
        /// finger sent them.
        /// </summary>
        public readonly List<int> Fingers = [];
        public void OnPointerDown(PointerEventData p) { Fingers.Add(p.PointerId); Pivot = p.Position; }
        /// <summary>
        /// The offset is divided by a radius of 100 and each axis is clamped on its own, so a long
        /// pull sideways does not shrink the other axis: from (300, 300) to (1100, 350) is (8,
        /// 0.5), which gives (1, 0.5).
        /// </summary>
        public void OnDrag(PointerEventData p) { Fingers.Add(p.PointerId); Position = Vector2.Clamp((p.Position - Pivot) / 100, -Vector2.One, Vector2.One); }
        public void OnPointerUp(PointerEventData p) { Fingers.Add(p.PointerId); Position = Vector2.Zero; }
    }

    /// <summary>
    /// Has no drag handler, so a press and a release leave exactly two entries in Fingers however
    /// far the finger moved between them.
    /// </summary>
    sealed class Flick : Component, IPointerDownHandler, IPointerUpHandler
    {
        public readonly List<(int finger, Vector2 from, Vector2 to)> Flicks = [];
        public readonly List<int> Fingers = [];
        public void OnPointerDown(PointerEventData p) => Fingers.Add(p.PointerId);
        /// <summary>
        /// The start point comes from the event's PressPosition, so nothing has to be remembered
        /// from OnPointerDown.
        /// </summary>
        public void OnPointerUp(PointerEventData p) { Fingers.Add(p.PointerId); Flicks.Add((p.PointerId, p.PressPosition, p.Position)); }
    }

    /// <summary>Records what the stick shows in each frame hook.</summary>
    sealed class Reader : Component
    {
        /// <summary>
        /// Must be set before the first frame runs, because OnFrame reads it without a null check.
        /// </summary>
        public Stick? Stick;
        public readonly List<Vector2> Seen = [];
        protected internal override void OnFrame() => Seen.Add(Stick!.Position);
    }

    [Fact]
    public void A_stick_finger_and_a_flick_finger_are_each_kept_by_their_own_widget()
    {
        using var ui = new UiScene();
        var canvas = ui.Canvas();
        var stick = ui.Widget<Stick>(canvas, "stick", new(0, 0), new(960, 1080));
        var flick = ui.Widget<Flick>(canvas, "flick", new(960, 0), new(1920, 1080));
        Reader reader;
        // The stick is assigned in the same scope that adds the reader, before any Step, so the
        // first OnFrame already finds it.
        using (ui.World.Enter()) { reader = new SceneObject("reader").AddComponent<Reader>(); reader.Stick = stick; }

        // Both fingers go down before the first Step, so the two presses are handled in the same
        // frame.
        ui.Input.Press(0, new(300, 300)).Press(1, new(1500, 300));
        ui.Step();
        // Each finger crosses into the other widget's half; the widget it went down on keeps it.
        ui.Input.Move(0, new(1100, 350)).Move(1, new(1500, 700));
        ui.Step();
        // Finger 1 lifts at x = 800, inside the stick's half (0 to 960), yet the release has to
        // reach the flick widget that was pressed.
        ui.Input.Move(0, new(1200, 300)).Release(1, new(800, 900));
        ui.Step();
        ui.Input.Release(0);
        ui.Step();

        // Down, two drags and up make four entries, all from finger 0; a 1 here would mean the
        // other finger leaked in.
        Assert.Equal([0, 0, 0, 0], stick.Fingers);
        Assert.Equal([1, 1], flick.Fingers);
        Assert.Equal([(1, new Vector2(1500, 300), new Vector2(800, 900))], flick.Flicks);
        // The frame hooks see the stick as this frame's touches left it.
        Assert.Equal([Vector2.Zero, new Vector2(1, 0.5f), new Vector2(1, 0), Vector2.Zero], reader.Seen);
        // Both fingers are up, so no capture may be left behind to swallow a later touch.
        Assert.Equal(0, ui.World.UI.CapturedCount);
    }

    /// <summary>
    /// PointerLog also listens for clicks, so the expected list shows too that a 40-pixel drag ends
    /// without one.
    /// </summary>
    [Fact]
    public void Drags_begin_at_the_first_move_and_end_at_the_release_after_the_press()
    {
        using var ui = new UiScene();
        var log = ui.Widget<PointerLog>(ui.Canvas(), "area", new(0, 0), new(500, 500));

        // Two drag frames split the 40 pixels into steps of 20: down at 100, moves to 120 and 140,
        // then a release at 140. That takes four frames, hence Step(4).
        ui.Input.Drag(3, new(100, 100), new(140, 100), frames: 2);
        ui.Step(4);

        Assert.Equal(["down 3 100,100", "begin 3 120,100", "drag 3 120,100", "drag 3 140,100", "up 3 140,100", "end 3 140,100"], log.Events);
    }

    /// <summary>
    /// The label picks the gesture or setup in the switch, and the number is how many times Clicked
    /// must fire. Every case starts its press at the same point on the button.
    /// </summary>
    [Theory]
    [InlineData("tap", 1)]
    [InlineData("small wobble", 1)]
    [InlineData("dragged far", 0)]
    [InlineData("lifted off the button", 0)]
    [InlineData("cancelled", 0)]
    [InlineData("not interactable", 0)]
    [InlineData("group not interactable", 0)]
    [InlineData("label over the button", 1)]
    [InlineData("picture over the button", 1)]
    public void A_button_clicks_once_for_a_tap_that_stays_on_it(string what, int clicks)
    {
        using var ui = new UiScene();
        var canvas = ui.Canvas();
        var button = ui.Widget<Button>(canvas, "button", new(100, 100), new(300, 200));
        ui.World.CreateObject("x").AddComponent<Image>(); // an image outside every canvas catches nothing
        int count = 0;
        button.Clicked += () => count++;
        // Lies inside the button, which spans (100, 100) to (300, 200).
        Vector2 at = new(150, 150);
        switch (what)
        {
            case "tap": ui.Input.Tap(0, at); break;
            // Moves about 7 pixels in all, which still counts as a tap.
            case "small wobble": ui.Input.Press(0, at).At(2).Move(0, at + new Vector2(5, 5)).At(3).Release(0); break;
            // Ends at (170, 150), still on the button, so it is the 20 pixels of travel and not
            // leaving the button that prevents the click.
            case "dragged far": ui.Input.Drag(0, at, at + new Vector2(20, 0), frames: 1); break;
            case "lifted off the button": ui.Input.Press(0, at).At(2).Release(0, new(150, 500)); break;
            case "cancelled": ui.Input.Press(0, at).At(2).Cancel(0); break;
            case "not interactable": button.Interactable = false; ui.Input.Tap(0, at); break;
            // The group sits on the canvas, above the button, so this covers a setting inherited
            // from an ancestor.
            case "group not interactable": canvas.AddComponent<CanvasGroup>().Interactable = false; ui.Input.Tap(0, at); break;
            // The child's corners are measured from the button's lower-left corner, so it covers
            // the whole 200 by 100 button and the tap lands on it first. The click must still
            // reach the button behind it.
            case "label over the button": ui.Widget<Text>(button, "label", new(0, 0), new(200, 100)); ui.Input.Tap(0, at); break;
            case "picture over the button": ui.Widget<Image>(button, "icon", new(0, 0), new(200, 100)); ui.Input.Tap(0, at); break;
        }
        ui.Step(4);
        Assert.Equal(clicks, count);
    }

    [Fact]
    public void Click_from_code_calls_every_handler_once_and_a_failing_one_does_not_stop_the_rest()
    {
        using var ui = new UiScene();
        var button = ui.Widget<Button>(ui.Canvas(), "button", new(0, 0), new(100, 100));
        var calls = new List<string>();
        void Second() => calls.Add("second");
        button.Clicked += () => calls.Add("first");
        // Bound between the other two, so "second" is heard only if the exception is caught per
        // handler.
        button.Clicked += () => throw new InvalidOperationException("boom");
        button.Clicked += Second;
        using (ui.World.Enter())
        {
            button.Click();
            button.Clicked -= Second;
            // With the button not interactable the second Click must do nothing. Otherwise "first"
            // would appear twice and the throwing handler would log a second error.
            button.Interactable = false;
            button.Click();
        }
        Assert.Equal(["first", "second"], calls);
        Assert.Equal(1, ui.World.Log.ErrorCount);
    }

    // Each case binds and unbinds on a button, some of it from inside a click, then clicks twice: who heard each click.
    [Theory]
    [InlineData("lone", "a a")]
    [InlineData("lone removed", "")]
    [InlineData("lone unbinds itself", "a")]
    [InlineData("lone binds another", "a ab")]
    [InlineData("two, first removed", "b b")]
    [InlineData("two, last removed, one added", "ac ac")]
    [InlineData("all removed, one added", "c c")]
    [InlineData("lone, an equal one removed", "a a")]
    [InlineData("twice the same", "aa")]
    public void A_button_calls_the_handlers_bound_when_the_click_began_in_their_order(string what, string heard)
    {
        using var ui = new UiScene();
        var button = ui.Widget<Button>(ui.Canvas(), "button", new(0, 0), new(100, 100));
        var calls = new System.Text.StringBuilder();
        void A() => calls.Append('a');
        void B() => calls.Append('b');
        void C() => calls.Append('c');
        // Unbinds while the click is running: the first click is heard, the second is not.
        void SelfRemoving() { calls.Append('a'); button.Clicked -= SelfRemoving; }
        // Swaps itself for A and B during the first click. They must not join the click in
        // progress, so the first gives "a" and the second "ab".
        void Binding() { calls.Append('a'); button.Clicked -= Binding; button.Clicked += A; button.Clicked += B; }
        // Bound twice, and each call takes off one binding. The first click still calls both,
        // giving "aa", and the second finds none left.
        void OnceMore() { calls.Append('a'); button.Clicked -= OnceMore; }
        switch (what)
        {
            case "lone": button.Clicked += A; break;
            case "lone removed": button.Clicked += A; button.Clicked -= A; break;
            case "lone unbinds itself": button.Clicked += SelfRemoving; break;
            case "lone binds another": button.Clicked += Binding; break;
            case "two, first removed": button.Clicked += A; button.Clicked += B; button.Clicked -= A; break;
            case "two, last removed, one added": button.Clicked += A; button.Clicked += B; button.Clicked -= B; button.Clicked += C; break;
            case "all removed, one added": button.Clicked += A; button.Clicked += B; button.Clicked -= A; button.Clicked -= B; button.Clicked += C; break;
            // B was not bound, so removing it must leave A in place for both clicks.
            case "lone, an equal one removed": button.Clicked += A; button.Clicked -= B; break;
            case "twice the same": button.Clicked += OnceMore; button.Clicked += OnceMore; break;
        }
        var clicks = new List<string>();
        using (ui.World.Enter())
            for (int i = 0; i < 2; i++)
            {
                calls.Clear();
                button.Click();
                clicks.Add(calls.ToString());
            }
        // A silent click adds an empty string, so "a" followed by silence joins to "a " and is
        // trimmed to "a"; two silent clicks come out as "".
        Assert.Equal(heard, string.Join(' ', clicks).Trim());
    }

    /// <summary>
    /// The first four values vary only what puts one widget above the other; the remaining ones
    /// take the later sibling and change whether it can catch the touch.
    /// </summary>
    public enum Overlap
    {
        HigherSortOrder, LaterCanvas, LaterSibling, ChildOverParent, TopDisabled, TopInactive,
        TopGroupLetsThrough, TopCanvasOff, TopPictureNotATarget, TopButtonNotInteractable,
    }

    [Theory]
    [InlineData(Overlap.HigherSortOrder, "top")]
    [InlineData(Overlap.LaterCanvas, "top")]
    [InlineData(Overlap.LaterSibling, "top")]
    [InlineData(Overlap.ChildOverParent, "top")]
    [InlineData(Overlap.TopDisabled, "bottom")]
    [InlineData(Overlap.TopInactive, "bottom")]
    [InlineData(Overlap.TopGroupLetsThrough, "bottom")]
    [InlineData(Overlap.TopCanvasOff, "bottom")]
    [InlineData(Overlap.TopPictureNotATarget, "bottom")]
    [InlineData(Overlap.TopButtonNotInteractable, null)] // a greyed-out button still covers what lies under it
    public void A_touch_goes_to_the_topmost_widget_that_takes_it(Overlap setup, string? winner)
    {
        using var ui = new UiScene();
        PointerLog bottom, top;
        Vector2 lo = new(0, 0), hi = new(400, 400);
        switch (setup)
        {
            // The top widget is created first, so creation order alone would pick the other one;
            // sort order 5 against 1 has to decide.
            case Overlap.HigherSortOrder:
                top = ui.Widget<PointerLog>(ui.Canvas("a", sortOrder: 5), "top", lo, hi);
                bottom = ui.Widget<PointerLog>(ui.Canvas("b", sortOrder: 1), "bottom", lo, hi);
                break;
            // Both canvases keep the default sort order 0, which leaves creation order to break
            // the tie.
            case Overlap.LaterCanvas:
                bottom = ui.Widget<PointerLog>(ui.Canvas("a"), "bottom", lo, hi);
                top = ui.Widget<PointerLog>(ui.Canvas("b"), "top", lo, hi);
                break;
            case Overlap.ChildOverParent:
                bottom = ui.Widget<PointerLog>(ui.Canvas(), "bottom", lo, hi);
                top = ui.Widget<PointerLog>(bottom, "top", lo, hi);
                break;
            // LaterSibling and all the Top cases land here, with top added after bottom over the
            // same area.
            default:
                var canvas = ui.Canvas();
                bottom = ui.Widget<PointerLog>(canvas, "bottom", lo, hi);
                // Only TopCanvasOff gets a nested canvas, so that switching it off takes out the
                // top widget and leaves the bottom one's canvas on.
                var holder = setup == Overlap.TopCanvasOff ? ui.Widget<Canvas>(canvas, "inner", lo, hi) : (Component)canvas;
                top = ui.Widget<PointerLog>(holder, "top", lo, hi);
                break;
        }
        using (ui.World.Enter())
        {
            switch (setup)
            {
                case Overlap.TopDisabled: top.Enabled = false; break;
                case Overlap.TopInactive: top.SceneObject.SetActive(false); break;
                case Overlap.TopGroupLetsThrough: top.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
                case Overlap.TopCanvasOff: ((Canvas)top.Transform.Parent!.SceneObject.GetComponent<Canvas>()!).Enabled = false; break;
                // The log is disabled first, so the added image is the only thing on top that
                // could catch the touch.
                case Overlap.TopPictureNotATarget: top.Enabled = false; top.AddComponent<Image>().RaycastTarget = false; break;
                // The image catches the touch for the disabled button. As the log on top is
                // disabled as well, neither log hears anything and the winner is null.
                case Overlap.TopButtonNotInteractable: top.Enabled = false; top.AddComponent<Image>(); top.AddComponent<Button>().Interactable = false; break;
            }
        }

        ui.Input.Tap(0, new(200, 200));
        ui.Step(2);

        string? got = top.Events.Count > 0 ? "top" : bottom.Events.Count > 0 ? "bottom" : null;
        Assert.Equal(winner, got);
        if (winner is not null) Assert.Equal(["down 0 200,200", "up 0 200,200", "click 0 200,200"], winner == "top" ? top.Events : bottom.Events);
    }

    /// <summary>
    /// The tile listens only for clicks, so a drag that starts on it has to pass to the ScrollRect,
    /// while a later tap must still reach the tile.
    /// </summary>
    [Fact]
    public void An_unbound_drag_on_a_bound_tile_reaches_the_scroll_view_behind_it()
    {
        using var ui = new UiScene();
        var view = ui.Widget<ScrollRect>(ui.Canvas(), "view", new(0, 0), new(500, 500));
        // Without inertia the content stops where the finger leaves it, which makes the final
        // position exact.
        view.Inertia = false;
        // The content is 1000 high and starts at -500, so its top meets the top of the 500-high
        // view and the tile fills the window.
        view.Content = ui.Widget<RectTransform>(view, "content", new(0, -500), new(500, 500));
        var tile = ui.Widget<PointerEvents>(view.Content, "tile", new(0, 500), new(500, 1000));
        var taps = 0;
        tile.Clicked += _ => taps++;

        ui.Input.Drag(0, new(250, 100), new(250, 300), frames: 2);
        // After the drag the tile covers y 200 to 700, so the tap at 400 hits it.
        ui.Input.At(6).Tap(1, new(250, 400));
        ui.Step(8);

        // The finger rose by 200, taking the content from -500 to -300. Of the 500 that can
        // scroll, 300 remain below the window, so the normalized position is 0.6.
        Assert.Equal(new Vector2(0, -300), view.Content.AnchoredPosition);
        Assert.Equal(0.6f, view.VerticalNormalizedPosition, 1e-4f);
        Assert.Equal(1, taps);
    }

    [Fact]
    public void A_widget_destroyed_while_it_holds_a_finger_gets_nothing_more_and_nothing_fails()
    {
        using var ui = new UiScene();
        var log = ui.Widget<PointerLog>(ui.Canvas(), "area", new(0, 0), new(500, 500));
        ui.Input.Press(0, new(10, 10));
        ui.Step();
        // Destroys the widget between frames, while finger 0 is still captured by it.
        using (ui.World.Enter()) Component.DestroyImmediate(log.SceneObject);
        // Target + 1 puts the release one frame after the move, so both kinds of event are tried
        // against the destroyed widget.
        ui.Input.Move(0, new(50, 50)).At(ui.Input.Target + 1).Release(0);
        ui.Step(3);
        Assert.Equal(["down 0 10,10"], log.Events);
        Assert.Equal(0, ui.World.Log.ErrorCount);
        Assert.Equal(0, ui.World.UI.CapturedCount);
    }
}
