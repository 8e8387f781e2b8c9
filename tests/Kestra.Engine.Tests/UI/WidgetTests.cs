/*
 * Checks single widgets for the values they hold and the changes they report: label text, sliders,
 * toggles, bound pointer zones, scroll views and graphic visibility. A test builds a UiScene, then
 * either sets properties directly or scripts touches and runs frames. Directly set values are read
 * back at once, while touches and scrolling need Step before they show. Change events are
 * collected in lists, so a missing report and a superfluous one both fail the comparison.
 */
using System.Numerics;

namespace Kestra.Engine.Tests.UI;

public class WidgetTests
{
    // Content set from characters reads as the same text as content set from a string, whatever came before, and
    // keeps the string it made once read; a longer text after a shorter one is whole, not cut to the old length; room
    // reserved (r:) leaves the text as it was.
    [Theory]
    [InlineData(new[] { "12 / 40" }, "12 / 40")]
    [InlineData(new[] { "s:old", "1 / 2" }, "1 / 2")]
    [InlineData(new[] { "1 / 2", "s:kept" }, "kept")]
    [InlineData(new[] { "9", "100 / 2000", "" }, "")]
    [InlineData(new[] { "7", "s:7", "7", "70 / 700" }, "70 / 700")]
    [InlineData(new[] { "r:12" }, "")]
    [InlineData(new[] { "12 / 40", "r:64" }, "12 / 40")]
    [InlineData(new[] { "r:2", "1234", "r:3", "5" }, "5")]
    [InlineData(new[] { "s:kept", "r:16", "1 / 2" }, "1 / 2")]
    [InlineData(new[] { "9", "r:16", "s:kept" }, "kept")]
    public void A_label_set_from_characters_reads_as_its_text(string[] writes, string expected)
    {
        using var ui = new UiScene();
        Text label;
        using (ui.World.Enter()) label = new SceneObject("label").AddComponent<Text>();
        foreach (var w in writes)
        {
            // The prefix chooses the way in: "s:" assigns the string, "r:" reserves room, and
            // anything else, the empty text included, is written as characters.
            if (w.StartsWith("s:")) label.Content = w[2..];
            else if (w.StartsWith("r:")) label.Reserve(int.Parse(w[2..], System.Globalization.CultureInfo.InvariantCulture));
            else label.SetContent(w.AsSpan());
        }
        Assert.Equal(expected, label.Content);
        // Two reads must return the same string object, so reading an unchanged label does not
        // build a new string.
        Assert.Same(label.Content, label.Content);
    }

    [Fact]
    public void A_slider_keeps_its_value_in_range_and_reports_only_real_changes()
    {
        using var ui = new UiScene();
        var slider = ui.Widget<Slider>(ui.Canvas(), "difficulty", new(0, 0), new(200, 20));
        var changes = new List<float>();
        slider.ValueChanged += changes.Add;
        using (ui.World.Enter())
        {
            slider.MaxValue = 2;
            slider.Value = 5;            // clamped to 2
            slider.Value = 2;            // no change
            slider.WholeNumbers = true;
            slider.Value = 0.5f;         // halves to even: 0
            slider.Value = 1.5f;         // 2
            // Leaves the value at 1 without a report, which makes the next line a real change from
            // 1 to 2.
            slider.SetValueWithoutNotify(1);
            slider.MinValue = 1.5f;      // pulls the value up to 1.5, then whole: 2
            // NaN is refused: the value stays 2, no change is reported and one error is logged.
            slider.Value = float.NaN;
        }
        // The reports come from the assignments of 5, 0.5 and 1.5 and from the new minimum. The
        // last two are both 2 because the silent 1 lies between them.
        Assert.Equal([2f, 0f, 2f, 2f], changes);
        Assert.Equal(2f, slider.Value);
        Assert.Equal(1, ui.World.Log.ErrorCount);
    }

    [Fact]
    public void A_vertical_slider_follows_the_finger_along_its_length()
    {
        using var ui = new UiScene();
        var slider = ui.Widget<Slider>(ui.Canvas(), "swim", new(100, 100), new(140, 500));
        slider.Direction = SliderDirection.BottomToTop;
        // Scripts one position per frame, so each Step below shows the result of the next one.
        ui.Input.Press(0, new(120, 200)).At(2).Move(0, new(300, 450)).At(3).Move(0, new(120, 0));
        ui.Step();
        // The slider runs from y = 100 to 500, so y = 200 is 100 / 400 = 0.25 and y = 450 is 350 /
        // 400 = 0.875.
        Assert.Equal(0.25f, slider.Value, 1e-5f);
        ui.Step();
        Assert.Equal(0.875f, slider.Value, 1e-5f);   // off to the side, still measured along the slider
        ui.Step();
        // The finger at y = 0 is below the slider's lower end, so the value is held at 0.
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void A_toggle_flips_on_each_tap_and_reports_each_flip()
    {
        using var ui = new UiScene();
        var toggle = ui.Widget<Toggle>(ui.Canvas(), "music", new(0, 0), new(100, 100));
        var changes = new List<bool>();
        toggle.ValueChanged += changes.Add;
        ui.Input.Tap(0, new(50, 50)).At(4).Tap(0, new(50, 50));
        ui.Step(6);
        // The silent setter turns it on, and the assignment that follows changes nothing, so
        // neither adds to the two reports from the taps.
        using (ui.World.Enter()) { toggle.SetIsOnWithoutNotify(true); toggle.IsOn = true; }
        Assert.Equal([true, false], changes);
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void Bound_pointer_handlers_get_the_press_the_drag_and_the_release_of_their_zone()
    {
        using var ui = new UiScene();
        var zone = ui.Widget<PointerEvents>(ui.Canvas(), "zone", new(0, 0), new(400, 400));
        var seen = new List<string>();
        zone.Pressed += p => seen.Add($"press {p.Position.X}");
        zone.Dragged += p => seen.Add($"drag {p.Position.X} by {p.Delta.X} from {p.PressPosition.X} on {p.DraggedObject?.Name}");
        zone.Released += p => seen.Add($"release {p.Position.X} pressed {p.PressedObject?.Name}");
        // One drag frame covers all 500 pixels and ends at x = 600, outside the zone that stops at
        // 400. The drag and the release must still arrive there.
        ui.Input.Drag(0, new(100, 100), new(600, 100), frames: 1);
        ui.Step(3);
        Assert.Equal(["press 100", "drag 600 by 500 from 100 on zone", "release 600 pressed zone"], seen);
    }

    [Fact]
    public void A_scroll_view_starts_at_the_top_coasts_after_a_fling_and_stops_at_its_end()
    {
        using var ui = new UiScene();
        var view = ui.Widget<ScrollRect>(ui.Canvas(), "view", new(0, 0), new(400, 400));
        view.Horizontal = false;
        // A 1400-high page in a 400-high window leaves 1000 pixels to scroll, so a normalized
        // position of 0.001 is one pixel.
        var page = ui.Widget<RectTransform>(view, "page", new(0, 0), new(400, 1400));
        using (ui.World.Enter())
        {
            view.Content = page;
            // Set after Content, since the position is converted using the page's size.
            view.VerticalNormalizedPosition = 1;
        }
        Assert.Equal(400, page.CanvasRect.YMax);   // the page's top at the window's top

        // A 60-pixel flick up in one frame: 3000 px/s, keeping 13.5 % of its speed per second, would coast about
        // 1500 px after the finger leaves; the page only has 940 left.
        ui.Input.Press(0, new(200, 100)).At(2).Move(0, new(200, 160)).At(3).Release(0);
        // Runs only the press and the move; the release waits for the next Step. The page has
        // moved 60 of 1000 pixels, so the position is 1 - 0.06 = 0.94.
        ui.Step(2);
        float afterDrag = view.VerticalNormalizedPosition;
        Assert.Equal(0.94f, afterDrag, 1e-4f);
        ui.Step(10);
        // More than 100 further pixels can only come from coasting, as the finger does not move
        // again.
        Assert.True(view.VerticalNormalizedPosition < afterDrag - 0.1f);
        Assert.True(view.Velocity.Y is > 0 and < 3000);

        ui.Step(200);
        Assert.Equal(0f, view.VerticalNormalizedPosition);   // held at the bottom end
        Assert.Equal(Vector2.Zero, view.Velocity);

        using (ui.World.Enter())
        {
            view.VerticalNormalizedPosition = 0.5f;
            view.Velocity = new(0, 500);
            // Has to clear the velocity just set. At 500 px/s one frame of 0.02 s would shift the
            // page 10 pixels, or 0.01, far outside the tolerance below.
            view.StopMovement();
        }
        ui.Step();
        Assert.Equal(0.5f, view.VerticalNormalizedPosition, 1e-4f);
    }

    [Theory]
    [InlineData("shown", true)]
    [InlineData("clear colour", false)]
    [InlineData("group faded out", false)]
    [InlineData("canvas off", false)]
    [InlineData("image off", false)]
    [InlineData("no canvas", false)]
    public void A_graphic_is_visible_only_when_a_person_would_see_it(string what, bool visible)
    {
        using var ui = new UiScene();
        var canvas = ui.Canvas();
        // The group sits between canvas and image, so fading it tests an alpha that the image
        // inherits.
        var panel = ui.Widget<CanvasGroup>(canvas, "panel", new(0, 0), new(100, 100));
        var image = ui.Widget<Image>(panel, "icon", new(0, 0), new(50, 50));
        using (ui.World.Enter())
        {
            switch (what)
            {
                case "clear colour": image.Color = Color.Clear; break;
                // A negative alpha must count as invisible just as zero would.
                case "group faded out": panel.Alpha = -1; break;
                case "canvas off": canvas.Enabled = false; break;
                case "image off": image.Enabled = false; break;
                // Destroys the Canvas component and not its SceneObject, so the image is still
                // there to be asked.
                case "no canvas": Component.DestroyImmediate(canvas); break;
            }
        }
        // No frame is run after the change, so IsVisible has to reflect it immediately.
        Assert.Equal(visible, image.IsVisible);
    }
}
