/*
 * Checks the state that materials, particle effects, trails, renderers, lights, colour grading and
 * textures hold for drawing, by reading it back. Scene objects are built inside an entered world,
 * which the test disposes at its end. Where time matters, Step and RunFrames move it on by 0.02 s
 * a frame. MovedTrail prepares the trail that two of the tests share.
 */
using System.Numerics;
using Kestra.Engine;

namespace Kestra.Engine.Tests.Rendering;

public class PresentationTests
{
    public static TheoryData<string> MaterialSets => ["none", "float", "texture", "colour", "main"];

    /// <summary>A material answers alike whichever of its properties were set (its main colour and texture as any other), and so does its copy.</summary>
    [Theory, MemberData(nameof(MaterialSets))]
    public void A_material_answers_for_what_was_never_set_as_a_new_one_does(string set)
    {
        var shirt = new Texture("Textures/Shirt_Red", 256, 256);
        var m = new Material("m");
        if (set == "float") m.SetFloat("_Glow", 0.5f);
        if (set == "texture") m.SetTexture(Material.MainTextureProperty, shirt);
        if (set == "colour") m.SetColor("_Tint", Color.Clear);
        // Setting the texture to null still counts as setting it: HasProperty turns true while
        // MainTexture stays null.
        if (set == "main") { m.Color = Color.Clear; m.SetTexture(Material.MainTextureProperty, null); }
        foreach (var x in new[] { m, new Material(m) })
        {
            // An unset main colour answers white and still counts as present, whereas an unset
            // _Tint answers default and counts as missing. HasProperty is therefore what tells a
            // value that was set from a fallback.
            Assert.Equal(set == "main" ? Color.Clear : Color.White, x.Color);
            Assert.True(x.HasProperty(Material.ColorProperty));
            Assert.Equal(set == "float" ? 0.5f : 0f, x.GetFloat("_Glow"));
            Assert.Equal(set == "float", x.HasProperty("_Glow"));
            Assert.Equal(set == "texture" ? shirt : null, x.MainTexture);
            Assert.Equal(set is "texture" or "main", x.HasProperty(Material.MainTextureProperty));
            Assert.Equal(set == "colour" ? Color.Clear : default, x.GetColor("_Tint"));
            Assert.Equal(set == "colour", x.HasProperty("_Tint"));
            Assert.Throws<ArgumentNullException>(() => x.GetFloat(null!));
            Assert.Throws<ArgumentNullException>(() => x.GetColor(null!));
            Assert.Throws<ArgumentNullException>(() => x.GetTexture(null!));
            Assert.Throws<ArgumentNullException>(() => x.HasProperty(null!));
        }
    }

    [Fact]
    public void A_particle_effect_stops_by_itself_after_its_duration_unless_it_loops()
    {
        var world = new World();
        ParticleSystem once, looping, child;
        using (world.Enter())
        {
            var obj = new SceneObject("effect");
            once = obj.AddComponent<ParticleSystem>();
            once.Duration = 1;
            var sub = new SceneObject("sparks");
            sub.Transform.SetParent(obj.Transform);
            child = sub.AddComponent<ParticleSystem>();
            child.Duration = 0.5f;
            looping = new SceneObject("smoke").AddComponent<ParticleSystem>();
            looping.Loop = true;
            // Play also starts the system on the child object, so the sparks need no call of their
            // own. They still stop by their own duration, after 0.5 / 0.02 = 25 frames.
            once.Play();
            looping.Play();
        }
        Assert.True(child.IsPlaying);
        world.RunFrames(25);
        Assert.False(child.IsPlaying);
        // 25 + 24 = 49 frames make 0.98 s, one frame short of the duration of 1 s, so the single
        // step below ends the effect.
        world.RunFrames(24);
        Assert.True(once.IsPlaying);
        Assert.Equal(0.98f, once.Time, 3);
        world.Step();
        Assert.False(once.IsPlaying);
        // The smoke has now run for 250 frames, or 5 s, and going on by looping is not counted as
        // another play.
        world.RunFrames(200);
        Assert.True(looping.IsPlaying);
        Assert.Equal(1, looping.PlayCount);
        looping.Stop();
        Assert.False(looping.IsPlaying);
        world.Dispose();
    }

    [Fact]
    public void A_spawned_effect_plays_when_switched_on_and_stops_when_switched_off()
    {
        var world = new World();
        var template = world.Templates.Add("Poof", root => root.AddComponent<ParticleSystem>().PlayOnEnable = true);
        using (world.Enter())
        {
            var poof = world.Instantiate(template).GetComponent<ParticleSystem>()!;
            Assert.True(poof.IsPlaying);
            poof.Emit(12);
            poof.Emit(3);
            Assert.Equal(15, poof.EmitCount);
            poof.Clear();
            Assert.Equal(0, poof.EmitCount);
            // Switching the object off and on takes effect at once, without a frame between. The
            // two plays are the one on spawning and the one on switching on again, so Clear resets
            // EmitCount but not PlayCount.
            poof.SceneObject.SetActive(false);
            Assert.False(poof.IsPlaying);
            poof.SceneObject.SetActive(true);
            Assert.Equal(2, poof.PlayCount);
        }
        world.Dispose();
    }

    [Fact]
    public void A_trail_keeps_the_recent_path_of_its_object()
    {
        var world = new World();
        var trail = MovedTrail(world);
        // Points live 0.1 s: the last six frames' positions.
        Assert.Equal(6, trail.PositionCount);
        // Index 0 is the oldest point. It is five frames, or 0.1 s, older than the newest at x =
        // 9, so a point exactly at the age limit is still kept; one more step drops it.
        Assert.Equal(new Vector3(4, 0, 0), trail.GetPosition(0));
        Assert.Equal(new Vector3(9, 0, 0), trail.GetPosition(5));
        world.Step(); // standing still adds nothing
        Assert.Equal(5, trail.PositionCount);
        trail.Clear();
        // Emitting must be off before the object moves, or the step would add a point for the new
        // position.
        trail.Emitting = false;
        trail.Transform.Position = Vector3.One;
        world.Step();
        Assert.Equal(0, trail.PositionCount);
        world.Dispose();
    }

    [Fact]
    public void A_trail_keeps_no_path_where_nothing_presents()
    {
        var world = new World(new WorldOptions { Presents = false });
        var trail = MovedTrail(world);
        Assert.Equal(0, trail.PositionCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => trail.GetPosition(0));
        world.Dispose();
    }

    // A trail of 0.1 s on an object moved one step along x a frame, ten frames.
    static TrailRenderer MovedTrail(World world)
    {
        // Each position is set before its step, so that the step can record it. The frames run
        // after the world has been left, as Step is called on the world itself.
        TrailRenderer trail;
        using (world.Enter())
        {
            trail = new SceneObject("ball").AddComponent<TrailRenderer>();
            trail.Time = 0.1f;
        }
        for (int i = 0; i < 10; i++) { trail.Transform.Position = new Vector3(i, 0, 0); world.Step(); }
        return trail;
    }

    [Fact]
    public void Renderers_lights_and_grading_hold_what_would_be_seen()
    {
        var world = new World();
        using (world.Enter())
        {
            var obj = new SceneObject("shield");
            obj.AddComponent<MeshFilter>().Mesh = new Mesh("Bubble");
            var renderer = obj.AddComponent<MeshRenderer>();
            // No material was assigned, so the renderer supplies a white one. It must hand out the
            // same one on each read, or the changes made through it below would be lost.
            Assert.Equal(Color.White, renderer.Material.Color);
            Assert.Equal(Color.White, renderer.Material.GetColor(Material.ColorProperty));
            renderer.Material.Color = renderer.Material.Color with { A = 0.24f };
            var shirt = new Texture("Textures/Shirt_Red", 256, 256);
            // The literal names reach the same entries as MainTexture and Color, which is why the
            // checks below can write by one route and read by the other.
            renderer.Material.SetTexture("_MainTex", shirt);
            renderer.Material.SetFloat("_Glow", 0.5f);
            Assert.Same(shirt, renderer.Material.MainTexture);
            Assert.Equal(0.24f, renderer.Material.GetColor("_Color").A);
            Assert.Equal(0.5f, renderer.Material.GetFloat("_Glow"));
            Assert.Equal(0f, renderer.Material.GetFloat("_Missing"));
            Assert.Equal("Bubble", renderer.Mesh!.Name);

            // The copy has its own values, so clearing its colour leaves the alpha of 0.24 in
            // place here, but it shares the texture object itself.
            var copy = new Material(renderer.Material);
            copy.Color = Color.Clear;
            Assert.Equal(0.24f, renderer.Material.Color.A);
            Assert.Same(shirt, copy.MainTexture);

            Assert.True(renderer.IsVisible);
            renderer.Enabled = false;
            Assert.False(renderer.IsVisible);
            // Switched on again so that the inactive object alone accounts for the next false.
            renderer.Enabled = true;
            obj.SetActive(false);
            Assert.False(renderer.IsVisible);

            var light = new SceneObject("charge").AddComponent<Light>();
            Assert.True(light.IsOn);
            light.Enabled = false;
            Assert.False(light.IsOn);

            var grading = new SceneObject("camera").AddComponent<ColorGrading>();
            grading.LookupTexture = new Texture("LUT_Day", 256, 16);
            grading.BlendLookupTexture = new Texture("LUT_Lightning", 256, 16);
            // Amounts beyond 0 to 1 are clamped to the nearer end: 1.7 reads back as 1, and -1 as
            // 0.
            grading.BlendAmount = 1.7f;
            Assert.Equal(1f, grading.BlendAmount);
            grading.BlendAmount = -1;
            Assert.Equal(0f, grading.BlendAmount);
        }
        world.Dispose();
    }

    [Fact]
    public void Texture_pixels_are_read_clamped_to_the_image()
    {
        var red = new Color(1, 0, 0, 1);
        var blue = new Color(0, 0, 1, 1);
        var wheel = new Texture("Wheel", 2, 1, [red, blue]);
        // Each coordinate is clamped by itself: x = -5 becomes 0, and y = 7 becomes 0 in an image
        // one pixel high. A texture given no pixels answers clear, while a list too short for the
        // size is refused on construction.
        Assert.Equal(red, wheel.GetPixel(-5, 0));
        Assert.Equal(blue, wheel.GetPixel(1, 7));
        Assert.Equal(Color.Clear, new Texture("Plain", 4, 4).GetPixel(1, 1));
        Assert.Throws<ArgumentException>(() => new Texture("Short", 2, 2, [red]));
        var sprite = Sprite.FromTexture(wheel);
        Assert.Equal(("Wheel", 2, 1, 100f, new Vector2(0.5f, 0.5f)), (sprite.Name, sprite.Width, sprite.Height, sprite.PixelsPerUnit, sprite.Pivot));
    }
}
