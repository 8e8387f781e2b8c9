/*
 * Checks how RectTransform turns anchors, pivots, scales and canvas settings into screen
 * rectangles, with y growing upward. The first tests compare positions with numbers worked out by
 * hand, both from layout to screen and back. The last one guards what a widget keeps between
 * reads: it makes the same change in two equal trees, one of which was read beforehand, and
 * expects equal results. UiScene supplies the world, which must be entered while objects are made
 * or changed.
 */
using System.Numerics;

namespace Kestra.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The scale is the smaller of width / 1920 and height / 1080. At 1280 x 720 it is 2/3, so x is
    /// (1920 - 20 - 200) * 2/3 = 1133.33; at 2400 x 1080 it is 1, so x is 2400 - 220 = 2180.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1700, 960, 200, 100)]
    [InlineData(1280, 720, 1133.3334f, 640, 133.3333f, 66.6667f)]   // same shape, two thirds the size
    [InlineData(2400, 1080, 2180, 960, 200, 100)]                   // wider: the canvas widens, the corner follows
    [InlineData(1920, 1440, 1700, 1320, 200, 100)]                  // taller: likewise upward
    public void A_corner_widget_keeps_its_corner_on_any_screen(int width, int height, float x, float y, float w, float h)
    {
        using var ui = new UiScene();
        ui.World.ScreenWidth = width;
        ui.World.ScreenHeight = height;
        var canvas = ui.Canvas();
        RectTransform corner;
        using (ui.World.Enter())
        {
            var obj = new SceneObject("corner");
            obj.Transform.SetParent(canvas.Transform, keepWorld: false);
            corner = obj.AddComponent<RectTransform>();
            // With both at (1, 1), the widget's upper right corner is measured from the canvas's
            // upper right corner, so the negative position below moves it inward.
            corner.Anchor = corner.Pivot = Vector2.One;
            corner.AnchoredPosition = new(-20, -20);
            corner.Size = new(200, 100);
        }
        var r = corner.ScreenRect;
        Assert.Equal(x, r.X, 0.01f);
        Assert.Equal(y, r.Y, 0.01f);
        Assert.Equal(w, r.Width, 0.01f);
        Assert.Equal(h, r.Height, 0.01f);
        Assert.True(corner.ContainsScreenPoint(r.Center));
        // One pixel left of and below the lower left corner, so just outside.
        Assert.False(corner.ContainsScreenPoint(r.Position - Vector2.One));
    }

    [Fact]
    public void A_scaled_parent_scales_its_children_and_screen_points_map_back_to_local_ones()
    {
        using var ui = new UiScene();
        ui.World.ScreenWidth = 960;   // scale one half
        ui.World.ScreenHeight = 540;
        var canvas = ui.Canvas();
        RectTransform parent, child;
        using (ui.World.Enter())
        {
            parent = new SceneObject("parent").AddComponent<RectTransform>();
            parent.Transform.SetParent(canvas.Transform, keepWorld: false);
            parent.Transform.LocalScale = new(2, 2, 1);
            child = new SceneObject("child").AddComponent<RectTransform>();
            child.Transform.SetParent(parent.Transform, keepWorld: false);
            child.AnchoredPosition = new(10, 0);
            child.Size = new(50, 50);
        }
        // Parent pivot at the canvas centre (960, 540); the child 20 reference pixels right of it, 100 wide.
        Assert.Equal(new Rect(930, 490, 100, 100), child.CanvasRect);
        // The canvas rectangle times the screen scale of one half.
        Assert.Equal(new Rect(465, 245, 50, 50), child.ScreenRect);
        Assert.Equal(new Vector2(490, 270), child.ScreenPosition);
        // The canvas's half and the parent's double cancel out, so 25 screen pixels are 25 local
        // units here. The point is measured from the child's pivot at (490, 270).
        Assert.Equal(new Vector2(25, -25), child.ScreenPointToLocal(new(490 + 25, 270 - 25)));

        using (ui.World.Enter()) child.ScreenPosition = new(100, 100);
        Assert.Equal(new Vector2(100, 100), child.ScreenPosition);
        // Placing by screen point must update the anchored position and the transform together.
        // The two are equal here because the child is anchored at its parent's pivot.
        Assert.Equal(child.AnchoredPosition, new Vector2(child.Transform.LocalPosition.X, child.Transform.LocalPosition.Y));
    }

    [Fact]
    public void A_widget_outside_any_canvas_is_laid_out_in_screen_pixels()
    {
        using var ui = new UiScene();
        ui.World.ScreenWidth = 800;
        ui.World.ScreenHeight = 600;
        RectTransform rt;
        using (ui.World.Enter())
        {
            rt = new SceneObject("loose").AddComponent<RectTransform>();
            rt.Size = new(100, 50);
        }
        // With no canvas the scale is 1 and the centre is the screen's, (400, 300), less half of
        // the size.
        Assert.Equal(new Rect(350, 275, 100, 50), rt.ScreenRect);
        Assert.Null(rt.Canvas);
    }

    [Fact]
    public void Bad_sizes_are_refused_with_a_logged_error()
    {
        using var ui = new UiScene();
        using var _ = ui.World.Enter();
        var rt = new SceneObject("w").AddComponent<RectTransform>();
        rt.Size = new(-5, 10);
        // Comparisons with NaN are false, so a test for negative sizes alone would let it pass.
        rt.Size = new(float.NaN, 10);
        var canvas = rt.AddComponent<Canvas>();
        canvas.ReferenceResolution = Vector2.Zero;
        // A refused value leaves the old one in place; here both are still the defaults. Each of
        // the three refusals logs one error.
        Assert.Equal(new Vector2(100, 100), rt.Size);
        Assert.Equal(new Vector2(1920, 1080), canvas.ReferenceResolution);
        Assert.Equal(3, ui.World.Log.ErrorCount);
    }

    // outer canvas (a plain object until a change), canvas > panel (scaled) > plain > widget, and a spare root.
    sealed class Tree
    {
        /// <summary>
        /// Plain has no rectangle and sits between two objects that do, so the widget's layout has
        /// to pass through an ordinary transform.
        /// </summary>
        public readonly SceneObject Outer, Canvas, Panel, Plain, Widget, Spare;

        public Tree(UiScene ui)
        {
            ui.World.ScreenWidth = 960;
            ui.World.ScreenHeight = 540;
            using var _ = ui.World.Enter();
            Outer = new SceneObject("outer");
            Canvas = new SceneObject("canvas");
            Canvas.AddComponent<Canvas>();
            // The scales and offsets differ from level to level, so that a level left out or
            // counted twice changes the result.
            Panel = Under(Canvas, "panel", 2, new(40, 10));
            Plain = new SceneObject("plain");
            Plain.Transform.SetParent(Panel.Transform, keepWorld: false);
            Plain.Transform.LocalPosition = new(5, 5, 0);
            Widget = Under(Plain, "widget", 1, new(10, -20));
            // A root with a rectangle but no canvas, for changes that take the widget out of the
            // canvas.
            Spare = Under(null, "spare", 3, new(100, 100));
        }

        static SceneObject Under(SceneObject? parent, string name, float scale, Vector2 at)
        {
            var o = new SceneObject(name);
            if (parent is not null) o.Transform.SetParent(parent.Transform, keepWorld: false);
            var rt = o.AddComponent<RectTransform>();
            rt.Size = new(50, 30);
            rt.AnchoredPosition = at;
            o.Transform.LocalScale = new(scale, scale, 1);
            return o;
        }
    }

    /// <summary>
    /// Each name must match a case in Change exactly. That switch has no default, so an unmatched
    /// name would change nothing and its row would pass without testing anything.
    /// </summary>
    public static TheoryData<string> HierarchyChanges => new()
    {
        "panel's rectangle destroyed", "plain given a rectangle", "widget under the spare root", "widget out of any canvas",
        "canvas under the outer canvas", "canvas destroyed", "canvas given a parent canvas", "plain object destroyed, widget kept",
        "panel moved", "panel scaled", "plain moved", "widget moved", "panel resized", "panel's pivot moved", "widget's anchor moved",
        "panel placed on the screen", "screen widened", "screen heightened", "reference resolution changed", "spare root moved",
    };

    static void Change(Tree t, string change)
    {
        switch (change)
        {
            case "panel's rectangle destroyed": Component.DestroyImmediate(t.Panel.GetComponent<RectTransform>()); break;
            case "plain given a rectangle": t.Plain.AddComponent<RectTransform>().Size = new(10, 10); break;
            case "widget under the spare root": t.Widget.Transform.SetParent(t.Spare.Transform, keepWorld: false); break;
            case "widget out of any canvas": t.Widget.Transform.SetParent(null, keepWorld: false); break;
            case "canvas under the outer canvas":
                // Here the outer canvas exists before the inner one moves under it. The "given a
                // parent canvas" case does it the other way round, so both the move and the new
                // component have to be noticed.
                t.Outer.AddComponent<Canvas>().ReferenceResolution = new(960, 540);
                t.Canvas.Transform.SetParent(t.Outer.Transform, keepWorld: false);
                break;
            case "canvas destroyed": Component.DestroyImmediate(t.Canvas.GetComponent<Canvas>()); break;
            case "canvas given a parent canvas": t.Canvas.Transform.SetParent(t.Outer.Transform, keepWorld: false); t.Outer.AddComponent<Canvas>(); break;
            case "panel moved": t.Panel.Transform.LocalPosition = new(-30, 25, 0); break;
            case "panel scaled": t.Panel.Transform.LocalScale = new(1.5f, 0.5f, 1); break;
            case "plain moved": t.Plain.Transform.LocalPosition = new(-7, 3, 0); break;
            case "widget moved": t.Widget.GetComponent<RectTransform>()!.AnchoredPosition = new(3, 4); break;
            case "panel resized": t.Panel.GetComponent<RectTransform>()!.Size = new(80, 20); break;
            case "panel's pivot moved": t.Panel.GetComponent<RectTransform>()!.Pivot = new(0, 1); break;
            case "widget's anchor moved": t.Widget.GetComponent<RectTransform>()!.Anchor = new(1, 0); break;
            // Works backward from a screen point, so it depends on the panel's current layout as
            // well as changing it.
            case "panel placed on the screen": t.Panel.GetComponent<RectTransform>()!.ScreenPosition = new(100, 200); break;
            case "screen widened": t.Canvas.World.ScreenWidth = 1200; break;
            case "screen heightened": t.Canvas.World.ScreenHeight = 900; break;
            case "reference resolution changed": t.Canvas.GetComponent<Canvas>()!.ReferenceResolution = new(1280, 720); break;
            // The widget is read again under the spare root before that root moves; otherwise
            // there would be no layout from the new place to go stale.
            case "spare root moved": t.Widget.Transform.SetParent(t.Spare.Transform, keepWorld: false); _ = t.Widget.GetComponent<RectTransform>()!.ScreenRect; t.Spare.Transform.LocalPosition = new(10, 10, 0); break;
            case "plain object destroyed, widget kept":
                // The widget is moved out first, so that it is no longer a child of the object
                // being destroyed.
                t.Widget.Transform.SetParent(t.Panel.Transform, keepWorld: false);
                Component.DestroyImmediate(t.Plain);
                break;
        }
    }

    // What a widget keeps of its layout between reads must follow every change of the hierarchy above it: read after
    // the change, it matches the same tree read for the first time.
    [Theory, MemberData(nameof(HierarchyChanges))]
    public void A_widget_read_before_a_change_above_it_lays_out_as_one_never_read(string change)
    {
        using var read = new UiScene();
        var before = new Tree(read);
        // These reads give the widget and the panel a layout to keep; without them both trees
        // would be equally fresh and the comparison would prove nothing.
        _ = before.Widget.GetComponent<RectTransform>()!.ScreenRect;
        _ = before.Panel.GetComponent<RectTransform>()!.ScreenPosition;
        using (read.World.Enter()) Change(before, change);

        using var fresh = new UiScene();
        // Built the same way but not read before the change, so its layout is worked out from the
        // changed tree.
        var after = new Tree(fresh);
        using (fresh.World.Enter()) Change(after, change);

        var a = before.Widget.GetComponent<RectTransform>()!;
        var b = after.Widget.GetComponent<RectTransform>()!;
        // The trees hold different objects, so canvases are compared by name; null on both sides
        // means that neither widget has one.
        Assert.Equal(b.Canvas?.SceneObject.Name, a.Canvas?.SceneObject.Name);
        Assert.Equal(b.ScreenRect, a.ScreenRect);
        Assert.Equal(b.ScreenPosition, a.ScreenPosition);
        // Read once more because the earlier reads may have stored a layout, and a kept value must
        // equal the one first worked out.
        Assert.Equal(b.ScreenRect, a.ScreenRect);
    }
}
