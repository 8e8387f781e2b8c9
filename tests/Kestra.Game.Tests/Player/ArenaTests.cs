/*
 * Checks the pitch and what surrounds it: walls, footprints, the player's shadow, the skyline, and
 * the parts a match server keeps. Most tests build a PitchScene, put a player somewhere by setting
 * its position, run a few frames and look at where it stands or which events were sent. The wall
 * tests share the spots in Sides and the bounds in Inside, which have to agree with each other.
 * The sky tests build a skyline with MakeSkyline, and the server and spawn point tests set up a
 * world of their own.
 */
using Kestra.Engine;
using Kestra.Game.Tests.Match;
using Kestra.Game.Content;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.Player;
using Kestra.Game.PowerUps;
using Kestra.Game.Scenery;

namespace Kestra.Game.Tests.Player;

public class ArenaTests
{
    /// <summary>
    /// Each spot lies just past one limit of Inside and within the other: 25.3 and 25.6 against 25,
    /// 23.8 and 24.2 against 23.5. If the pitch changes size, these and the limits must change
    /// together.
    /// </summary>
    public static TheoryData<float, float, float, float> Sides => new()
    {
        // where the player is pushed in (x, z), and the direction into the pitch
        { 25.3f, -8, -1, 0 },
        { -25.6f, 5, 1, 0 },
        { 15, 23.8f, 0, -1 },
        { -3, -24.2f, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void A_wall_knocks_a_player_back_and_holds_them_inside_from_every_side(float x, float z, float inX, float inZ)
    {
        using var s = new PitchScene();
        var p = s.Players[0];
        var hits = new List<(int, int)>();
        s.Bus.RegisterListener(GameEvent.PlayerHit, d => hits.Add((d.GetInt(-1), d.GetInt(nameof(DamageType), -1))));
        p.Transform.Position = new Vector3(x, s.Ground, z);
        s.World.RunFrames(2);
        // First throws on an empty list, so a wall that sends no hit fails here as well. The pair
        // is the player's ID and the kind of damage.
        Assert.Equal((0, (int)DamageType.Punch), hits.First());
        Assert.True(Inside(s, p), $"the player stands at {p.Transform.Position}");
        // Two more seconds let the knock-back play out, which must not carry the player outside
        // again.
        s.Seconds(2);
        Assert.True(Inside(s, p));
        // The wall facing most nearly the expected way sorts last, since its dot product is the
        // largest: 1 against 0 and -1 for the others. The next line then demands the exact
        // direction.
        var wall = s.Pitch.GetComponentsInChildren<K_PlayerBlocker>().OrderBy(b => Vector3.Dot(b.Inward, new Vector3(inX, 0, inZ))).Last();
        Assert.Equal(new Vector3(inX, 0, inZ), wall.Inward);
    }

    [Fact]
    public void A_wall_leaves_a_player_this_peer_does_not_move_where_its_owner_put_it()
    {
        foreach (var side in Sides)
        {
            using var s = new PitchScene();
            var p = s.Players[0];
            // Online, a player without an entity of this peer's is another peer's copy.
            Grid.NetworkManager.OfflineMode = false;
            Assert.False(p.IsOwner);
            var at = new Vector3((float)side[0], s.Ground, (float)side[1]);
            p.Transform.Position = at;
            s.World.RunFrames(2);
            // Compared without tolerance: even a small push from the wall would fail.
            Assert.Equal(at, p.Transform.Position);
        }
    }

    /// <summary>
    /// First each of two players is put past two walls at once, in opposite corners. Then the walls
    /// are switched off one at a time, and the three still on must each hold a player, so none may
    /// depend on another being enabled.
    /// </summary>
    [Fact]
    public void The_walls_hold_players_in_a_corner_and_go_on_holding_whichever_of_them_is_switched_off()
    {
        using var s = new PitchScene();
        var walls = s.Pitch.GetComponentsInChildren<K_PlayerBlocker>().ToArray();
        Assert.Equal(4, walls.Length);
        // Past two walls at once, each player at a corner of its own.
        s.Players[0].Transform.Position = new Vector3(25.3f, s.Ground, 23.8f);
        s.Players[1].Transform.Position = new Vector3(-25.6f, s.Ground, -24.2f);
        s.World.RunFrames(2);
        Assert.True(Inside(s, s.Players[0]), $"the player stands at {s.Players[0].Transform.Position}");
        Assert.True(Inside(s, s.Players[1]), $"the player stands at {s.Players[1].Transform.Position}");
        foreach (var off in walls)
        {
            off.Enabled = false;
            foreach (var side in Sides)
            {
                var inward = new Vector3((float)side[2], 0, (float)side[3]);
                // The side whose own wall is off is left out, as nothing is expected to hold the
                // player there.
                if (off.Inward == inward) continue;
                var p = s.Players[0];
                p.Transform.Position = new Vector3((float)side[0], s.Ground, (float)side[1]);
                s.World.RunFrames(2);
                Assert.True(Inside(s, p), $"with {off.SceneObject.Name} off the player stands at {p.Transform.Position}");
            }
            off.Enabled = true;
            s.Seconds(2);
        }
    }

    [Fact]
    public void A_wall_that_starts_after_the_others_holds_players_in_the_pitch_s_order_of_walls()
    {
        // Past the corners, where which of two walls pushes first decides where a player is left.
        var spots = new List<Vector3>();
        // The grid has 13 × 17 = 221 spots, from just inside both limits to well past them. Steps
        // of 0.25 are exact in binary, so the end values are reached and both runs use identical
        // spots.
        for (float x = 24.5f; x <= 27.5f; x += 0.25f)
            for (float z = 22.5f; z <= 26.5f; z += 0.25f)
                spots.Add(new Vector3(x, 0, z));
        // Runs the spots in a new scene and returns where the player is left after each one. The
        // spots share one player, so what one leaves behind can affect the next, and the order
        // must be the same in both runs.
        List<Vector3> HeldAt(bool firstStartsLate)
        {
            K_PlayerBlocker? late = null;
            // The first wall made is switched off before its first frame, so it starts after the others.
            using var s = new PitchScene(building: firstStartsLate ? pitch =>
            {
                // The null test keeps the first wall found even if this callback runs more than
                // once.
                if (late is null && pitch.GetComponentInChildren<K_PlayerBlocker>() is { } first) (late = first).Enabled = false;
            } : null);
            // Proves that the callback did catch a wall; otherwise two ordinary runs would be
            // compared and the test would pass for nothing.
            Assert.Equal(firstStartsLate, late is not null);
            if (late is not null) late.Enabled = true;
            var held = new List<Vector3>();
            var p = s.Players[0];
            foreach (var spot in spots)
                foreach (var (sx, sz) in new[] { (1, 1), (-1, 1), (1, -1), (-1, -1) })
                {
                    p.Transform.Position = new Vector3(sx * spot.X, s.Ground, sz * spot.Z);
                    // A single step, so the position is read straight after the walls' first push.
                    s.World.Step();
                    held.Add(p.Transform.Position);
                }
            return held;
        }
        Assert.Equal(HeldAt(false), HeldAt(true));
    }

    /// <summary>
    /// Tells whether the player is within the walls, measured from the pitch's own position. Height
    /// is ignored, and standing exactly on a limit counts as outside.
    /// </summary>
    static bool Inside(PitchScene s, K_PlayerController p)
    {
        var d = p.Transform.Position - s.Pitch.Transform.Position;
        return MathF.Abs(d.X) < 25 && MathF.Abs(d.Z) < 23.5f;
    }

    [Fact]
    public void A_shielded_player_is_not_hurt_by_a_wall_but_is_still_held_inside()
    {
        using var s = new PitchScene();
        var p = s.Players[1];
        p.ApplyBuffs(0, 0, 0, true, 10);
        // Count gives back a function, so the hits are read when it is called below, after the
        // wall has acted.
        var hits = s.Count(GameEvent.PlayerHit);
        p.Transform.Position = new Vector3(26.5f, s.Ground, 0);
        s.World.RunFrames(3);
        Assert.Equal(0, hits());
        Assert.True(Inside(s, p));
    }

    [Fact]
    public void A_wall_takes_the_ball_from_its_holder_for_the_keeper()
    {
        using var s = new PitchScene();
        var p = s.Players[0];
        s.GiveBall(0);
        p.Transform.Position = new Vector3(-25.2f, s.Ground, 0);
        s.World.RunFrames(2);
        Assert.False(p.HasBall);
        // The keeper holds it, as after a save.
        Assert.True(s.Genzo.GenzoBall!.GetComponent<MeshRenderer>()!.Enabled);
    }

    /// <summary>
    /// The pool has 20 footprints and does not take back one still showing. All 20 are placed in
    /// the same frame, so the print at x = 99 finds none free; once they have faded, placing works
    /// again.
    /// </summary>
    [Fact]
    public void Footprints_fade_and_twenty_within_half_a_second_leave_the_twenty_first_unplaced()
    {
        using var s = new PitchScene();
        var pool = s.Pitch.GetComponentInChildren<K_FootstepPool>(includeInactive: true)!;
        Assert.Equal(20, pool.Footsteps.Length);
        for (int i = 0; i < 20; i++) pool.PlaceFootstep(new Vector3(i, s.Ground, 0));
        Assert.All(pool.Footsteps, f => Assert.True(f.Active));
        pool.PlaceFootstep(new Vector3(99, s.Ground, 0));
        Assert.DoesNotContain(pool.Footsteps, f => f.Transform.Position.X == 99);
        s.World.RunFrames(5);
        float alpha = pool.Footsteps[0].Renderer!.Material.Color.A;
        Assert.InRange(alpha, 0.5f, 0.95f);
        s.Seconds(0.5f);
        Assert.All(pool.Footsteps, f => Assert.False(f.Active));
        pool.PlaceFootstep(new Vector3(7, s.Ground, 3));
        Assert.Single(pool.Footsteps, f => f.Active);
    }

    [Fact]
    public void A_running_player_leaves_footprints()
    {
        using var s = new PitchScene();
        var pool = s.Pitch.GetComponentInChildren<K_FootstepPool>(includeInactive: true)!;
        var p = s.Players[0];
        // Player input is removed and the AI stopped from thinking, so that the fixed AIInput
        // below is what drives the run.
        p.PlayerMovement!.PlayerInput = null;
        p.AIControlled = true;
        p.AIController!.StopThinking();
        p.PlayerMovement.AIInput = new Vector3(0, 1, 0);
        s.Seconds(1);
        Assert.Contains(pool.Footsteps, f => f.Active);
    }

    [Fact]
    public void The_shadow_lies_flat_on_a_raised_pitch_whatever_the_player_does()
    {
        using var s = new PitchScene();
        var p = s.Players[0];
        var shadow = p.GetComponentInChildren<K_PlayerShadow>()!;
        // Taken before the jump and the turn, as the rotation the shadow has to keep.
        var flat = shadow.Transform.Rotation;
        p.AttemptToJump();
        s.World.RunFrames(20);
        p.Transform.Rotation = Rotations.Euler(0, 70, 0);
        s.World.RunFrames(1);
        Assert.True(p.Transform.Position.Y > s.Ground + 0.2f);
        Assert.Equal(s.Ground + 0.01f, shadow.Transform.Position.Y, 3);
        // The dot product of two rotations is the cosine of half the angle between them. A shadow
        // turned by 70 degrees would score about 0.82, so this bound allows less than two degrees.
        Assert.True(Quaternion.Dot(flat, shadow.Transform.Rotation) > 0.9999f);
    }

    /// <summary>
    /// Without an override the skyline draws an index and stores it in the game manager; with
    /// OverrideSky set it takes the stored one instead. The override is set before the second
    /// skyline is built, so that it is there when that one starts.
    /// </summary>
    [Fact]
    public void The_skyline_shows_its_drawn_backdrop_or_the_one_the_server_told()
    {
        using var s = new PitchScene();
        var sky = MakeSkyline(s.World);
        s.World.RunFrames(1);
        Assert.Equal(sky.Index, Grid.GameManager.SkyIndex);
        Assert.Same(sky.SkyLines[sky.Index].Back, sky.Back!.Material.MainTexture);

        Grid.GameManager.OverrideSky = true;
        Grid.GameManager.SkyIndex = 2;
        var told = MakeSkyline(s.World);
        s.World.RunFrames(1);
        Assert.Equal(2, told.Index);
        Assert.Same(told.SkyLines[2].Front, told.Front!.Material.MainTexture);

        // A number no backdrop has shows the first, with an error.
        told.SetSkyline(9);
        Assert.Equal(0, told.Index);
        Assert.True(s.Logged("There is no backdrop 9"));
    }

    [Fact]
    public void At_level_start_the_sky_grades_the_camera_and_shows_its_surroundings_on_the_pitch()
    {
        using var s = new PitchScene();
        var camera = s.World.CreateObject("MainCamera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        var grading = camera.AddComponent<ColorGrading>();
        // Fixing the backdrop to 0 lets the checks below name the expected lookup texture and
        // surroundings.
        Grid.GameManager.OverrideSky = true;
        Grid.GameManager.SkyIndex = 0;
        var sky = MakeSkyline(s.World);
        // The skyline gets a frame to start before LevelStart is sent.
        s.World.RunFrames(1);
        s.Bus.SendEvent(GameEvent.LevelStart);
        Assert.Same(sky.SkyLines[0].DefaultLUT, grading.LookupTexture);
        var surrounding = sky.SkyLines[0].Surrounding!;
        Assert.True(surrounding.ActiveSelf);
        Assert.Equal(new Vector3(0, s.Ground, 0), surrounding.Transform.Position);
        Assert.False(sky.BossSky!.ActiveSelf);
    }

    [Fact]
    public void The_boss_fight_has_its_own_sky()
    {
        using var s = new PitchScene();
        var camera = s.World.CreateObject("MainCamera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        var grading = camera.AddComponent<ColorGrading>();
        // Set before the skyline is built and the level starts, so the fight is known at both
        // points.
        s.Match.GenzoBossFight = true;
        var sky = MakeSkyline(s.World);
        s.World.RunFrames(1);
        s.Bus.SendEvent(GameEvent.LevelStart);
        Assert.True(sky.BossSky!.ActiveSelf);
        Assert.True(sky.BossSurrounding!.ActiveSelf);
        Assert.Same(sky.BossLut, grading.LookupTexture);
    }

    /// <summary>
    /// Builds a skyline by calling a non-public static method of GameContent through reflection.
    /// The compiler does not check that name: if BuildSkyline is renamed, GetMethod returns null
    /// and the tests using this fail when they run.
    /// </summary>
    static K_Skyline MakeSkyline(World world)
    {
        // The match scene's own skyline, built again.
        var build = typeof(GameContent).GetMethod("BuildSkyline", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        build.Invoke(null, [world]);
        // A test may build a second skyline while the first still exists. Last picks the new one,
        // which relies on FindAllWithTag listing objects in the order they were made.
        return world.FindAllWithTag("Skyline").Select(o => o.GetComponent<K_Skyline>()!).Last();
    }

    [Fact]
    public void A_match_server_switches_the_presentation_parts_off_and_keeps_the_rules()
    {
        using var world = GameContent.CreateWorld(new WorldOptions { Seed = 5 });
        using var _ = world.Enter();
        // The server role is set before the pitch and the skyline are made, so their parts find it
        // when they start.
        Grid.NetworkManager.IsServer = true;
        Assert.True(Grid.NetworkManager.Server.Start(0));
        world.Step();
        var match = new K_GameManager.GameInstance(2);
        Grid.GameManager.AddInstance(match);
        var pitch = world.Instantiate(GameContent.PitchTemplate, Vector3.Zero, Quaternion.Identity).GetComponent<K_PlayingField>()!;
        pitch.GameID = 2;
        match.PlayingField = pitch;
        pitch.GenerateField();
        var sky = world.CreateObject("Skyline").AddComponent<K_Skyline>();
        world.RunFrames(2);

        Assert.False(sky.Enabled);
        // Inactive objects are searched too, so null means the part is gone and not just hidden.
        Assert.Null(pitch.GetComponentInChildren<K_CoinPool>(includeInactive: true));
        Assert.Null(pitch.GetComponentInChildren<K_FootstepPool>(includeInactive: true));
        Assert.Null(pitch.GetComponentInChildren<K_ServerKiller>(includeInactive: true));
        Assert.NotNull(pitch.GetComponentInChildren<K_PlayerBlocker>());
        Assert.NotNull(pitch.GetComponentInChildren<K_PowerUpDeathSphereContainer>());

        // The server's spawner places its power-ups on its own raised pitch.
        var spawner = pitch.GetComponentInChildren<K_PowerUpSpawn>()!;
        SceneObject? spawned = null;
        // The cast gives null for anything but a SceneObject, in which case the wait below goes on
        // until its limit.
        match.EventManager.RegisterListener(GameEvent.PowerUpSpawn, d => spawned = d.GetGeneric() as SceneObject);
        match.EventManager.SendEvent(GameEvent.LevelStart);
        Assert.True(world.RunUntil(() => spawned is not null, 800));
        Assert.Equal(0.4f, spawned!.Transform.Position.Y, 3);
        Assert.Same(match, Grid.GameManager.GetMyInstance(spawned));
        Assert.NotNull(spawner.Current);
    }
}

/// <summary>
/// Checks that OnCreatePlayer returns a player with the given ID and position, and null when the
/// template is not a player, as with the coin.
/// </summary>
public class SpawnPointTests
{
    [Fact]
    public void A_spawn_point_makes_a_player_with_its_id_where_asked()
    {
        using var world = GameContent.CreateWorld(new WorldOptions { Seed = 1 });
        using var _ = world.Enter();
        Grid.NetworkManager.OfflineMode = true;
        world.Step();
        var player = K_PlayerSpawnPoint.OnCreatePlayer(world.Templates.Get(GameContent.PlayerTemplateName), new Vector3(3, 0, -4), Quaternion.Identity, "Player", 1, "");
        Assert.NotNull(player);
        Assert.Equal(1, player!.PlayerID);
        Assert.Equal(new Vector3(3, 0, -4), player.Transform.Position);
        Assert.Null(K_PlayerSpawnPoint.OnCreatePlayer(world.Templates.Get(GameContent.CoinTemplate), Vector3.Zero, Quaternion.Identity, "Player", 0, ""));
    }
}
