/*
 * Checks how K_AnalogArea turns a finger, or its chase button, into the Position vector that moves
 * the player. MakeStick builds the widgets by hand at known pixels, and the tests then call the
 * stick's pointer methods directly: ShowAnalog to press, OnPointerMove to drag, HideAnalog to let
 * go. ManualPressing starts a chase instead, in which the stick steers by itself each frame until
 * stamina runs short or the player gets the ball. One frame is run after building, before the
 * stick is touched.
 */
using Kestra.Engine;
using Kestra.Game.Tests.Player;
using Kestra.Game.Ball;
using Kestra.Game.Controls;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;

namespace Kestra.Game.Tests.Controls;

public class StickTests
{
    /// <summary>A stick of radius 150 px with its ring centred at (300, 300) on a 1920 × 1080 screen.</summary>
    static K_AnalogArea MakeStick(bool dynamic)
    {
        // Set before the stick exists, since the mode decides which of its widgets are active once
        // the first frame has run.
        Grid.GameManager.DynamicAnalog = dynamic;
        var canvas = new SceneObject("hud").AddComponent<Canvas>();
        SceneObject Widget(string name, Vector2 at, float size)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(canvas.Transform, keepWorld: false);
            var r = o.AddComponent<RectTransform>();
            // Anchoring at zero makes AnchoredPosition count from the canvas's corner, so the
            // positions given here are the screen pixels the tests compare with.
            r.Anchor = Vector2.Zero;
            r.Size = new Vector2(size);
            r.AnchoredPosition = at;
            return o;
        }
        var stick = new SceneObject("Stick") { Tag = "Joystick" }.AddComponent<K_AnalogArea>();
        // The ring is 300 px wide; half of that, 150, is what a drag is divided by.
        stick.AnalogArea = Widget("ring", new Vector2(300), 300).AddComponent<Image>();
        stick.IndicatorDot = Widget("knob", new Vector2(300), 100).AddComponent<Image>();
        stick.BigArea = Widget("big", new Vector2(400), 800).AddComponent<Image>();
        stick.SmallArea = Widget("small", new Vector2(300), 400).AddComponent<Image>();
        stick.bnt_press = Widget("chase", new Vector2(700, 100), 100).AddComponent<Button>();
        return stick;
    }

    static PointerEventData At(float x, float y) => new() { Position = new Vector2(x, y) };

    /// <summary>
    /// With the press at (300, 300), a move to (375, 225) is a drag of (75, -75), and over 150 that
    /// is (0.5, -0.5). A drag of 1.5 px still gives 0.01.
    /// </summary>
    [Theory]
    [InlineData(450f, 300f, 1f, 0f)]
    [InlineData(375f, 225f, 0.5f, -0.5f)]
    [InlineData(600f, 600f, 1f, 1f)]       // each axis clamps by itself: a diagonal reaches the corner
    [InlineData(0f, 301.5f, -1f, 0.01f)]   // no dead zone
    public void The_output_is_the_drag_from_the_press_over_the_radius(float x, float y, float ox, float oy)
    {
        using var f = new PlayerFixture();
        var stick = MakeStick(dynamic: false);
        f.Frames(1);
        stick.ShowAnalog(At(300, 300));
        stick.OnPointerMove(At(x, y));
        Assert.Equal(ox, stick.Position.X, 4);
        Assert.Equal(oy, stick.Position.Y, 4);
        Assert.Equal(0, stick.Position.Z);
        // The chase button is locked while a finger holds the stick.
        Assert.False(stick.bnt_press!.Interactable);
        stick.HideAnalog();
        Assert.Equal(Vector3.Zero, stick.Position);
    }

    [Fact]
    public void A_fixed_stick_measures_from_the_press_and_keeps_its_ring()
    {
        using var f = new PlayerFixture();
        var stick = MakeStick(dynamic: false);
        f.Frames(1);
        Assert.False(stick.BigArea!.SceneObject.ActiveSelf);
        Assert.True(stick.SmallArea!.SceneObject.ActiveSelf);
        // The press is 80 px right of the ring's centre and 50 below it, yet the output stays
        // zero, because the press is the origin. The later move of 75 px gives 0.5.
        stick.ShowAnalog(At(380, 250));
        f.Frames(1);
        Assert.Equal(Vector3.Zero, stick.Position);
        Assert.Equal(new Vector2(300), stick.AnalogArea!.RectTransform.ScreenPosition);
        stick.OnPointerMove(At(455, 250));
        f.Frames(1);
        Assert.Equal(new Vector3(0.5f, 0, 0), stick.Position);
        stick.HideAnalog();
        f.Frames(1);
        Assert.Equal(new Vector2(300), stick.IndicatorDot!.RectTransform.ScreenPosition);
    }

    [Fact]
    public void A_following_stick_shows_its_ring_where_the_finger_lands()
    {
        using var f = new PlayerFixture();
        var stick = MakeStick(dynamic: true);
        f.Frames(1);
        Assert.False(stick.AnalogArea!.SceneObject.ActiveSelf);
        Assert.False(stick.SmallArea!.SceneObject.ActiveSelf);
        // The ring appears under the finger within this call, without a frame being run.
        stick.ShowAnalog(At(600, 500));
        Assert.True(stick.AnalogArea.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(600, 500), stick.AnalogArea.RectTransform.ScreenPosition);
        // 300 px from the press is twice the radius, so the knob stops at 600 + 150 = 750.
        stick.OnPointerMove(At(900, 500));
        f.Frames(1);
        // The knob stays on the ring however far the finger goes.
        Assert.Equal(new Vector2(750, 500), stick.IndicatorDot!.RectTransform.ScreenPosition);
        stick.HideAnalog();
        Assert.False(stick.AnalogArea.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Chasing_runs_at_the_holder_and_drains_stamina_until_it_runs_short()
    {
        using var f = new PlayerFixture();
        var stick = MakeStick(dynamic: false);
        f.Match.EventManager.SendEvent(GameEvent.LevelStart);
        f.GiveBall(f.P1);
        // Without regeneration the drain is the only change: 0.2 in the first frame. The 0.8 left
        // cannot pay for five more frames at that rate, so the chase has to end by itself and
        // flash the stamina bar once.
        f.P0.StaminaRegenerationRate = 0;
        f.P0.Stamina = 1;
        stick.ManualPressing();
        f.Frames(1);
        Assert.Equal(new Vector3(1, 0, 0), stick.Position); // the holder stands 10 to the right
        Assert.Equal(0.8f, f.P0.Stamina, 4);
        stick.OnPointerMove(At(100, 100)); // drags are ignored while chasing
        Assert.Equal(new Vector3(1, 0, 0), stick.Position);
        f.Frames(5);
        Assert.False(stick.IsPressing);
        Assert.Equal(Vector3.Zero, stick.Position);
        Assert.Equal(1, f.Bar0.Flashes);
    }

    [Fact]
    public void Chasing_a_loose_ball_runs_at_the_ball_the_player_sees_and_stops_on_getting_it()
    {
        using var f = new PlayerFixture();
        var stick = MakeStick(dynamic: false);
        f.Match.EventManager.SendEvent(GameEvent.LevelStart);
        f.Ball.IsLoose = true;
        f.Ball.Transform.Position = new Vector3(-5, 0.3f, 20);
        // Uses the visible ball if the fixture already has one and makes it otherwise. It is put
        // well away from the real ball, so an output straight to the right shows which of the two
        // is being chased.
        var seen = f.Ball.ClientBall ?? new SceneObject("seen").AddComponent<K_BallClientMesh>();
        f.Ball.ClientBall = seen;
        seen.Transform.Position = new Vector3(5, 0, -8);
        stick.ManualPressing();
        f.Frames(1);
        Assert.Equal(1, stick.Position.X, 4);
        Assert.Equal(0, stick.Position.Y, 4);
        // Getting the ball ends the chase on the next frame and puts the output back to zero.
        f.GiveBall(f.P0);
        f.Frames(1);
        Assert.False(stick.IsPressing);
        Assert.Equal(Vector3.Zero, stick.Position);
    }
}
