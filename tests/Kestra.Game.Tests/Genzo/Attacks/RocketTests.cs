/*
 * Drives the pitch's rockets and their silos on a stepped clock and checks how they wait, climb,
 * home in, explode and return. A case builds its own AttackScene, starts a rocket through
 * ActivateRocket or by setting Target and then IsActive, and advances time with Seconds or
 * World.Step, at fifty steps to the second. Many waits stop just short of a moment and then go
 * just past it, so that two asserts bracket the time. The outcome is read from the rocket, its
 * silo and the scene's Hits and Errors.
 */
using Kestra.Engine;
using Kestra.Game.Content;
using Kestra.Game.Genzo.Attacks;
using Kestra.Game.Managers;

namespace Kestra.Game.Tests.Genzo.Attacks;

/// <summary>Rockets and their silos: launching however many the pitch has, homing, exploding, returning.</summary>
public class RocketTests
{
    /// <summary>
    /// Copies the scene's rockets into an array, so that cases can pick one by index. The index is
    /// a place in the list and not the RocketID, which is why the ids are sorted before they are
    /// compared.
    /// </summary>
    static K_GenzoRocket[] Rockets(AttackScene s) => [.. s.Attacks.Rockets];

    [Fact]
    public void A_rocket_rests_nose_up_in_its_silo_with_the_id_of_its_side()
    {
        using var s = new AttackScene();
        var rockets = Rockets(s);
        Assert.Equal(2, rockets.Length);
        Assert.Equal([0, 1], rockets.Select(r => r.RocketID).Order());
        Assert.All(rockets, r => Assert.True(r.Transform.Forward.Y > 0.999f, $"forward {r.Transform.Forward}"));
        Assert.All(rockets, r => Assert.Same(r, r.Silo!.Rocket));
        Assert.All(rockets, r => Assert.False(r.RocketRenderer!.Enabled));
    }

    /// <summary>
    /// Brings the pitch to exactly count rockets, by adding to the scene's two or destroying from
    /// the end, and then launches them all. Zero is a valid pitch: the launch must then return
    /// false without an error.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Any_number_of_rockets_can_be_launched_one_idle_rocket_at_a_time(int count)
    {
        using var s = new AttackScene();
        var pitch = s.Pitch.Pitch.Transform;
        var made = s.All<K_GenzoRocket>().ToList();
        for (int i = made.Count; i < count; i++)
            made.Add(s.World.Instantiate(GameContent.RocketTemplate, new Vector3(i, s.Ground + 0.5f, 15), Quaternion.Identity, pitch).GetComponent<K_GenzoRocket>()!);
        while (made.Count > count)
        {
            Component.DestroyImmediate(made[^1].SceneObject);
            made.RemoveAt(made.Count - 1);
        }
        // One step lets the world take in the rockets just made or destroyed before the first
        // launch.
        s.World.Step();

        for (int launch = 0; launch < count; launch++)
        {
            Assert.True(s.Attacks.ActivateRocket());
            Assert.Equal(launch + 1, made.Count(r => r.IsActive));
        }
        // With all rockets flying, one more call still returns true as long as the pitch has a
        // rocket, while the number of active ones stays at count. The result therefore doesn't say
        // that a new rocket took off.
        bool again = s.Attacks.ActivateRocket();
        Assert.Equal(count > 0, again);
        Assert.Equal(count, made.Count(r => r.IsActive));
        Assert.Equal(0, s.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rocket_waits_climbs_locks_on_and_homes_in_on_its_target_and_hits_it(bool presents)
    {
        using var s = new AttackScene(presents: presents);
        s.Park(0, new Vector3(0, 0, -5));
        var rocket = Rockets(s)[0];
        s.Seconds(0.1f);
        Assert.True(rocket.IsAsleep, "an idle rocket has nothing to do each frame");
        // Taken before the launch, as it serves later for the wait, the climb and the return.
        var home = rocket.Transform.Position;
        rocket.Target = s.Player(0).Transform;
        rocket.IsActive = true;
        Assert.True(rocket.RocketRenderer!.Enabled);
        Assert.True(rocket.Silo!.IsActive);
        // At 3.9 s the rocket hasn't moved yet. The next two waits reach 9.9 s, where it has
        // climbed more than 10 straight up without a lock, and 10.1 s, where it is locked on.
        s.Seconds(3.9f);
        Assert.Equal(home, rocket.Transform.Position);
        s.Seconds(6);
        Assert.False(rocket.TargetLocked);
        Assert.True(rocket.Transform.Position.Y > home.Y + 10);
        Assert.Equal(home.X, rocket.Transform.Position.X, 2);
        s.Seconds(0.2f);
        Assert.True(rocket.TargetLocked);

        // Homing gets at most 15 s, which is 750 steps, and the loop ends at the first hit.
        // Without the limit a rocket that misses would keep the case running.
        for (int i = 0; i < 15 * 50 && s.Hits.Count == 0; i++) s.World.Step();
        Assert.Equal([(0, DamageType.Rocket)], s.Hits);
        Assert.False(rocket.IsActive);
        Assert.Equal(home, rocket.Transform.Position);
        // The explosion's particles are looked for only in a scene that presents; the hit and the
        // return home hold in both.
        if (presents) Assert.Single(s.All<ParticleSystem>(), p => p.Name.StartsWith(GameContent.RocketExplosionTemplate));
    }

    [Fact]
    public void A_rocket_that_reaches_no_one_explodes_twenty_five_seconds_after_launch()
    {
        using var s = new AttackScene();
        var far = s.World.CreateObject("FarAway");
        // At 5000 away the target is out of reach, so that only the flight time can end the
        // flight, between 24.9 s and 25.1 s after launch.
        far.Transform.Position = new Vector3(0, s.Ground, 5000);
        var rocket = Rockets(s)[1];
        rocket.Target = far.Transform;
        rocket.IsActive = true;
        s.Seconds(24.9f);
        Assert.True(rocket.IsActive);
        s.Seconds(0.2f);
        Assert.False(rocket.IsActive);
        Assert.Equal(rocket.HomePosition, rocket.Transform.Position);
    }

    [Fact]
    public void A_rocket_whose_target_is_gone_explodes_instead_of_flying_on()
    {
        using var s = new AttackScene();
        var rocket = Rockets(s)[0];
        rocket.Target = s.Player(1).Transform;
        rocket.IsActive = true;
        // The target disappears at 5 s, while the rocket is still climbing. The next wait ends at
        // 10.2 s, just past the lock at about 10 s, and by then the rocket must be back home.
        s.Seconds(5);
        Component.DestroyImmediate(s.Player(1).SceneObject);
        s.Seconds(5.2f);
        Assert.False(rocket.IsActive);
        Assert.Equal(rocket.HomePosition, rocket.Transform.Position);
        Assert.Equal(0, s.Errors);
    }

    [Fact]
    public void Launching_a_flying_rocket_again_keeps_the_place_it_returns_to()
    {
        using var s = new AttackScene();
        var rocket = Rockets(s)[0];
        var home = rocket.Transform.Position;
        rocket.Target = s.Player(0).Transform;
        rocket.IsActive = true;
        s.Seconds(7);
        Assert.NotEqual(home, rocket.Transform.Position);
        // Setting IsActive on a rocket in the air must not store its present position as home. If
        // it did, the Boom below would leave the rocket at the height it had reached after 7 s.
        rocket.IsActive = true;
        s.Seconds(1);
        rocket.Boom();
        Assert.Equal(home, rocket.Transform.Position);
        Assert.Equal(home, rocket.HomePosition);
    }

    [Fact]
    public void An_idle_rocket_hurts_nobody()
    {
        using var s = new AttackScene();
        var rocket = Rockets(s)[0];
        // The player stands right at the rocket, so only the disabled collider and the idle state
        // keep Hits empty.
        s.Player(0).Transform.Position = rocket.Transform.Position - new Vector3(0, 1, 0);
        s.Seconds(2);
        Assert.Empty(s.Hits);
        Assert.False(rocket.GetComponent<Collider>()!.Enabled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rocket_touching_a_cutout_explodes_and_knocks_it_down_when_it_stands(bool up)
    {
        using var s = new AttackScene();
        if (up) s.RaiseCutouts();
        var board = s.Cutouts[0];
        var rocket = Rockets(s)[0];
        rocket.Target = s.Player(0).Transform;
        rocket.IsActive = true;
        // The rocket leaves its silo about 4 s after launch, so at 4.1 s it is in flight and can
        // be moved onto the board.
        s.Seconds(4.1f);
        // Put it where the board stands (or would stand), flying on.
        rocket.Transform.Position = new Vector3(board.Transform.Position.X, s.Ground + 1, board.Transform.Position.Z);
        s.Seconds(0.1f);
        // A board below the pitch has nothing to touch: the rocket flies on.
        Assert.Equal(!up, rocket.IsActive);
        // Holds in both cases: a standing board has been knocked down, and the other was never
        // raised.
        Assert.False(board.IsUp);
    }

    [Fact]
    public void The_silo_opens_for_a_launch_and_shuts_again()
    {
        using var s = new AttackScene();
        var rocket = Rockets(s)[0];
        var silo = rocket.Silo!;
        rocket.Target = s.Player(0).Transform;
        rocket.IsActive = true;
        // The lid is turned over at 2.1 s, its up axis pointing down. The silo is inactive by 5.1
        // s, but the lid gets until 7.2 s to be shut again.
        s.Seconds(2.1f);
        Assert.True(silo.Cover!.Up.Y < -0.99f, $"open lid up {silo.Cover.Up}");
        s.Seconds(3);
        Assert.False(silo.IsActive);
        s.Seconds(2.1f);
        Assert.True(silo.Cover.Up.Y > 0.99f, $"shut lid up {silo.Cover.Up}");
        Assert.Same(silo.NormalBase, silo.Base!.Material.MainTexture);
    }

    /// <summary>
    /// Plays two launches of the same rocket and compares them frame by frame, which shows whether
    /// anything left over from the first changes the second.
    /// </summary>
    [Fact]
    public void A_second_launch_shakes_swells_and_opens_the_lid_as_the_first_did()
    {
        using var s = new AttackScene();
        var rocket = Rockets(s)[0];
        var silo = rocket.Silo!;
        s.Park(0, new Vector3(0, 0, -30));
        // Each frame of the first three seconds after a launch: the body's shake and swell, how far the lid is open, the glow.
        List<(Vector3 Shake, Vector3 Swell, float Lid, Texture? Glow)> Launch()
        {
                rocket.Target = s.Player(0).Transform;
            rocket.IsActive = true;
            var frames = new List<(Vector3, Vector3, float, Texture?)>();
            for (int i = 0; i < 150; i++)
            {
                s.World.Step();
                frames.Add((rocket.RocketBody!.LocalPosition, rocket.RocketBody.LocalScale, silo.Cover!.Up.Y, silo.Base!.Material.MainTexture));
            }
            // Ends the launch after 150 frames, before the rocket leaves its silo. The 8 s that
            // follow let the silo finish, so that the second launch begins from rest.
            rocket.Reset();
            s.Seconds(8);
            Assert.False(silo.IsActive);
            return frames;
        }

        var first = Launch();
        var second = Launch();
        Assert.Equal(first.Count, second.Count);
        for (int i = 0; i < first.Count; i++)
        {
            // The shake's offsets are drawn from the shared generator, which the scene draws from too: it shakes or rests alike.
            Assert.Equal(first[i].Shake == Vector3.Zero, second[i].Shake == Vector3.Zero);
            Assert.True(Vector3.Distance(first[i].Swell, second[i].Swell) < 1e-5f, $"frame {i}: swell {first[i].Swell} then {second[i].Swell}");
            Assert.True(MathF.Abs(first[i].Lid - second[i].Lid) < 1e-4f, $"frame {i}: lid up {first[i].Lid} then {second[i].Lid}");
            Assert.Same(first[i].Glow, second[i].Glow);
        }
        // Guards the comparison above: two launches that never shook would also agree in every
        // frame.
        Assert.Contains(first, f => f.Shake != Vector3.Zero);
        Assert.Equal(0, s.Errors);
    }
}
