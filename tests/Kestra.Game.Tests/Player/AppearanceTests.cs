/*
 * Checks how a player is dressed, how experience turns into levels, and how the dressing booth
 * picks its animations. The clothing tests build a PlayerFixture, change the profile, the enemy or
 * a prop, send LevelStart where the look has to be applied, and then read textures, renderers and
 * props. Most level tests and the booth test need no match: they enter a bare World before making
 * scene objects and use hand-set numbers. One test boots the real game world to check the curve it
 * comes with.
 */
using Kestra.Engine;
using Kestra.Game.Catalogue;
using Kestra.Game.Content;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.Player;

namespace Kestra.Game.Tests.Player;

public class AppearanceTests
{
    static K_PlayerTextureManager Textures(K_PlayerController p) => p.GetComponentInChildren<K_PlayerTextureManager>()!;

    [Fact]
    public void The_human_wears_the_profile_and_the_opponent_its_enemy_s_items()
    {
        using var f = new PlayerFixture(aiOpponent: true);
        f.Match.EnemyCharacter = new K_EnemyCharacter
        {
            Shirt = new ShopItemInfo { ResourceName = "Dres4" },
            Hair = new ShopItemInfo { ResourceName = "" },
        };
        // The enemy's items are in place before LevelStart is sent, and the clothes are read only
        // after it.
        f.Match.EventManager.SendEvent(GameEvent.LevelStart);
        var own = Textures(f.P0);
        Assert.Equal("Dres2", own.Shirt.Texture?.Name);
        Assert.Equal("telo0", own.Body.Texture?.Name);
        // The manager's own record is not enough, so the name is read again from the material the
        // renderer draws with.
        Assert.Equal("Dres2", own.Shirt.Object!.GetComponent<Renderer>()!.Material.MainTexture?.Name);
        Assert.Equal("friz08", f.P0.HairMeshFilter!.Mesh?.Name);
        Assert.Equal("Dres4", Textures(f.P1).Shirt.Texture?.Name);
        Assert.False(f.P1.Hair!.SceneObject.GetComponent<Renderer>()!.Enabled);
    }

    [Fact]
    public void A_texture_name_without_a_resource_keeps_the_part_and_logs_the_full_path()
    {
        using var f = new PlayerFixture();
        var shirt = Textures(f.P0).Shirt;
        // Kept so that the check below can compare references: an equal copy put in its place
        // would fail too.
        var before = shirt.Texture;
        shirt.LoadAndApplyTexture("NoSuchShirt");
        Assert.Same(before, shirt.Texture);
        Assert.True(f.World.Log.Contains("The texture is null? Textures/Shirts/NoSuchShirt", LogLevel.Error));
    }

    /// <summary>
    /// Props are worn as a pair. With both names set, two props hang under the head bone and the
    /// hair is hidden; with Prop2 null even the valid prop_shades is not worn, and both names on
    /// the player read None.
    /// </summary>
    [Fact]
    public void Props_sit_on_their_bone_and_a_second_name_missing_wears_none()
    {
        using var f = new PlayerFixture();
        var profile = Grid.SaveStateManager.CurrentSaveState;
        profile.Prop1 = "prop_shades";
        profile.Prop2 = "prop_crown";
        f.Match.EventManager.SendEvent(GameEvent.LevelStart);
        var head = f.P0.DeformationSystem!.Find("Hips/Spine/Chest/Neck/Head")!;
        Assert.Equal(2, head.SceneObject.GetComponentsInChildren<K_PlayerProp>().Length);
        Assert.False(f.P0.Hair!.SceneObject.GetComponent<Renderer>()!.Enabled);

        using var g = new PlayerFixture();
        var fresh = Grid.SaveStateManager.CurrentSaveState;
        fresh.Prop1 = "prop_shades";
        fresh.Prop2 = null;
        g.Match.EventManager.SendEvent(GameEvent.LevelStart);
        Assert.Empty(g.P0.GetComponentsInChildren<K_PlayerProp>());
        Assert.Equal(("None", "None"), (g.P0.prop1, g.P0.prop2));
    }

    /// <summary>
    /// Player 0 wears two crowns and player 1 wears one. Player 1's hair shows as soon as its only
    /// crown goes, while player 0's stays hidden until both of its crowns are detached.
    /// </summary>
    [Fact]
    public void Hair_hidden_by_props_is_tracked_per_player()
    {
        using var f = new PlayerFixture();
        var hair0 = f.P0.Hair!.SceneObject.GetComponent<Renderer>()!;
        var hair1 = f.P1.Hair!.SceneObject.GetComponent<Renderer>()!;
        K_PlayerProp Wear(K_PlayerController p, Renderer hair)
        {
            var prop = f.World.Instantiate("prop_crown", Vector3.Zero, Quaternion.Identity).GetComponent<K_PlayerProp>()!;
            prop.Attach(p.DeformationSystem, hair, p.PlayerID);
            return prop;
        }
        var crown0 = Wear(f.P0, hair0);
        var crown0b = Wear(f.P0, hair0);
        var crown1 = Wear(f.P1, hair1);
        crown1.DetachImmediate(hair1, 1, destroy: true);
        Assert.True(hair1.Enabled);   // no prop of player 1 hides its hair any more
        Assert.False(hair0.Enabled);
        crown0.DetachImmediate(hair0, 0, destroy: true);
        Assert.False(hair0.Enabled);  // the other crown of player 0 still does
        // With destroy false the crown gives up the hair but its object lives on, unlike crown1
        // above.
        crown0b.DetachImmediate(hair0, 0, destroy: false);
        Assert.True(hair0.Enabled);
        Assert.True(crown0b.Exists());
        Assert.False(crown1.Exists());
    }

    [Fact]
    public void A_prop_without_its_bone_stays_where_it_is()
    {
        using var f = new PlayerFixture();
        var prop = f.World.Instantiate("prop_cape", Vector3.Zero, Quaternion.Identity).GetComponent<K_PlayerProp>()!;
        prop.BonePath = "Nowhere";
        prop.Attach(f.P0.DeformationSystem, null, 0);
        Assert.Null(prop.Transform.Parent);
    }

    /// <summary>
    /// Makes a level component with a straight curve unless another is given. It needs an entered
    /// World, because the scene object is made without being handed one.
    /// </summary>
    static K_PlayerLevels Levels(Curve? curve = null)
    {
        var levels = new SceneObject("levels").AddComponent<K_PlayerLevels>();
        // Binary-exact numbers: step(L) = L / 64 × 1024 = 16 × L.
        levels.MaxLevel = 64;
        levels.MaxExperience = 1024;
        levels.LevelExperienceCurve = curve ?? Curve.Linear(0, 0, 1, 1);
        return levels;
    }

    /// <summary>
    /// Rows pair total experience with the level it reaches. A level begins exactly at its sum, so
    /// 79 is still level 2 and 80 is level 3. The sum of steps 2 to 64 is 16 × 2079 = 33,264.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(31, 1)]
    [InlineData(32, 2)]                // exactly step(2)
    [InlineData(79, 2)]
    [InlineData(80, 3)]                // 32 + 48
    [InlineData(33_264, 64)]           // the sum of steps 2..64
    [InlineData(33_264 + 3 * 1024, 67)] // above the top every level costs step(64)
    public void Levels_climb_the_curve(double experience, int level)
    {
        using var w = new World();
        using var _ = w.Enter();
        Assert.Equal(level, Levels().GetLevel(experience));
    }

    [Fact]
    public void Needed_experience_and_progress_inside_a_level()
    {
        using var w = new World();
        using var _ = w.Enter();
        var levels = Levels();
        Assert.Equal(48, levels.GetNeededXP(3));
        // Level 65 lies above MaxLevel and its step reads 0 here, although GetLevel goes on
        // charging 1024 for levels up there.
        Assert.Equal(0, levels.GetNeededXP(65));
        // The float overload takes experience, not a level: 32 is exactly level 2, and the step to
        // level 3 costs 48. Without the f it would ask for level 32.
        Assert.Equal(48, levels.GetNeededXP(32f));
        // 100 = 32 + 48 to reach level 3, and 20 into it.
        Assert.Equal(20, levels.GetNextLevelXPProgressOnly(100));
        Assert.Equal(0, levels.GetNextLevelXPProgressOnly(33_264));
    }

    /// <summary>
    /// A step that costs nothing, or less, would never use up the experience in a count that climbs
    /// while it can pay. The expected answer is level 1, also for a component left with no
    /// settings.
    /// </summary>
    [Fact]
    public void A_curve_at_zero_cannot_hang_the_level_count()
    {
        using var w = new World();
        using var _ = w.Enter();
        Assert.Equal(1, Levels(Curve.Constant(0, 1, 0)).GetLevel(500));
        Assert.Equal(1, Levels(Curve.Constant(0, 1, -1)).GetLevel(500));
        Assert.Equal(1, new SceneObject("none").AddComponent<K_PlayerLevels>().GetLevel(500));
    }

    [Fact]
    public void The_game_s_level_curve_starts_near_one_win_and_rises()
    {
        using var world = GameContent.CreateWorld(new WorldOptions());
        world.Boot(1);
        using var _ = world.Enter();
        var levels = Grid.GameManager.LevelManager!;
        Assert.InRange(levels.GetNeededXP(2), 80, 120);
        // A step may equal the one before it but must not be smaller; the loop compares levels 2
        // to 50.
        for (int l = 2; l < 50; l++) Assert.True(levels.GetNeededXP(l + 1) >= levels.GetNeededXP(l));
        Assert.Equal(1, levels.GetLevel(0));
        Assert.Equal(2, levels.GetLevel(levels.GetNeededXP(2)));
    }

    [Fact]
    public void The_dressing_booth_shows_a_few_different_animations()
    {
        using var w = new World(new WorldOptions { Seed = 3 });
        using var _ = w.Enter();
        var controller = new AnimatorController("Booth").AddInt("NextAnimation").AddTrigger("SwitchAnimation");
        controller.AddLayer("Base").AddState("Look", 1, loop: true);
        var model = new SceneObject("model");
        var booth = model.AddComponent<K_PlayerDressingBooth>();
        booth.Animator = model.AddComponent<Animator>();
        booth.Animator.Controller = controller;
        booth.AttemptToShowOff();
        Assert.False(booth.IsPlaying); // the start cooldown
        w.RunFrames(51);
        // The draws are fixed so the choice is known: 0.5 gives 2, the second 0.5 gives 2 again
        // and is refused, and 0.9 gives 3.
        w.Random.Script(0.5f, 0.5f, 0.9f);
        booth.AttemptToShowOff();
        Assert.Equal(2, booth.Animator.GetInteger("NextAnimation"));
        booth.LookAnimationComplete();
        Assert.Equal(3, booth.Animator.GetInteger("NextAnimation")); // a redraw of 2 is refused
        // The second finished look ends the show and puts the animator's number back to -1.
        booth.LookAnimationComplete();
        Assert.False(booth.IsPlaying);
        Assert.Equal(-1, booth.Animator.GetInteger("NextAnimation"));
    }
}
