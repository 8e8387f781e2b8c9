/*
 * Boots the game's first scene twice on one data folder, as a first run and a later one. The first
 * run is stepped frame by frame to see the overlay turn from white to clear, then run on until
 * scene 1 has loaded. The second world finds what the first stored, so its overlay must be clear
 * straight after boot, before a step.
 */
using Kestra.Engine;
using Kestra.Game.Tests.Profile;
using Kestra.Game.Content;
using Kestra.Game.Managers;

namespace Kestra.Game.Tests.Managers;

public class FirstScreenTests
{
    static Image Overlay(World world) { using var _ = world.Enter(); return SceneObject.Find("BlackOverlay")!.GetComponent<Image>()!; }

    [Fact]
    public void The_first_run_covers_two_frames_stays_silent_and_loads_the_bootstrap_after_a_second_and_a_half()
    {
        using var temp = new TempFolder();
        var dir = temp.Path;
        using (var world = GameContent.CreateWorld(new WorldOptions { DataPath = dir }))
        {
            int? bootstrapFrame = null;
            // Keeps the frame of the first load only; a later load of scene 1 would not move it.
            world.SceneLoaded += s => { if (s.Index == 1) bootstrapFrame ??= (int)world.Time.Frame; };
            world.Boot(0);
            var overlay = Overlay(world);
            Assert.Equal(Color.White, overlay.Color);
            world.Step();
            Assert.Equal(Color.White, overlay.Color);
            world.Step();
            Assert.Equal(new Color(0, 0, 0, 0), overlay.Color);
            using (world.Enter())
            {
                Assert.Equal(1, Prefs.GetInt(PrefKeys.IntroShown));
                Assert.False(SceneObject.Find("InitialLoadingScreen")!.GetComponent<AudioSource>()!.IsPlaying);
                Assert.StartsWith("V ", SceneObject.Find("VersionNum")!.GetComponent<Text>()!.Content);
            }
            world.RunUntil(() => bootstrapFrame is not null, 200);
            // 1.5 s at 50 frames a second, then the background load's few frames.
            Assert.InRange(bootstrapFrame!.Value, 75, 80);
        }
        // Opened only after the first world is disposed, so the two never use the folder at the
        // same time.
        using (var again = GameContent.CreateWorld(new WorldOptions { DataPath = dir }))
        {
            again.Boot(0);
            Assert.Equal(new Color(0, 0, 0, 0), Overlay(again).Color);
        }
    }
}
