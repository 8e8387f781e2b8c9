using Kestra.Engine;
using Kestra.Game.Tests.GUI;
using Kestra.Tests;
using Kestra.Game.Managers;
using Kestra.Game.OnlineDatabase;

namespace Kestra.Game.Tests.Profile;

/// <summary>
/// The power goes at every step in turn of a data folder's first run and of the save at the end of its first
/// match; whatever was on the disk then, the next starts read a whole profile, the grant is paid exactly once, the
/// coins never go backwards and the installation keeps one identity.
/// </summary>
public sealed class InterruptedRunTests
{
    const double Grant = FirstRunGrant.Coins;
    const double Match = 30 + K_Constants.COINS_PER_WIN;

    /// <summary>What a start of the game finds in the folder, once it has settled the grant.</summary>
    readonly record struct Found(double Coins, string Id, int Games, int DamageLines);

    /// <summary>A first start, then a match won with 30 coins picked up; the file system may cut it short.</summary>
    static void FirstRunAndMatch(string folder, IFileSystem files)
    {
        using var f = new EndWindowFixture(dataPath: folder, files: files, firstRun: true);
        AddOnlineHandle(f.World);
        f.WithWindow();
        f.World.Step();
        f.Pickup(0, 30);
        f.TimeUp(3, 1);
        f.World.Step();
    }

    static Found Start(string folder)
    {
        using var f = new EndWindowFixture(dataPath: folder, firstRun: true);
        var handle = AddOnlineHandle(f.World);
        f.World.Step();
        int damage = f.World.Log.Entries.Count(e => e.Text.Contains("cannot be read"));
        return new Found(f.Profile.PlayerCoins, handle.UserId, f.Profile.GamesPlayed, damage);
    }

    static UserDataHandle AddOnlineHandle(World world) => world.CreateObject("UserDataHandle").AddComponent<UserDataHandle>();

    [Fact]
    public void A_cut_at_any_step_of_the_first_run_or_the_match_s_save_loses_nothing_that_was_kept()
    {
        var counting = CuttingFileSystem.Counting();
        using (var whole = new TempFolder())
        {
            FirstRunAndMatch(whole.Path, counting);
            var after = Start(whole.Path);
            Assert.Equal((Grant + Match, 1), (after.Coins, after.Games));
        }
        int steps = counting.Steps;
        Assert.InRange(steps, 10, 400);

        for (int cut = 1; cut <= steps; cut++)
        {
            using var folder = new TempFolder();
            FirstRunAndMatch(folder.Path, new CuttingFileSystem(cut));
            string? idOnDisk = IdOnDisk(folder.Path);

            var first = Start(folder.Path);
            var second = Start(folder.Path);

            string at = $"cut at step {cut} of {steps}";
            Assert.True(first.Coins is Grant or Grant + Match, $"{at}: {first.Coins} coins");
            Assert.Equal(first.Coins == Grant ? 0 : 1, first.Games);
            Assert.Equal(0, first.DamageLines);
            Assert.Equal(first, second with { DamageLines = 0 });
            if (idOnDisk is not null) Assert.Equal(idOnDisk, first.Id);
        }
    }

    /// <summary>The id the cut run left in its own file or in the preferences, if any.</summary>
    static string? IdOnDisk(string folder)
    {
        using var world = new World(new WorldOptions { DataPath = folder });
        using var _ = world.Enter();
        var file = SafeFile.ReadAllBytes(Path.Combine(folder, InstallationIdentity.FileName));
        if (file is { Length: > 0 })
        {
            var id = System.Text.Json.JsonDocument.Parse(file).RootElement.GetProperty("id").GetString();
            if (UserIdentity.IsValidId(id)) return id;
        }
        string pref = Prefs.GetString(PrefKeys.UserId);
        return UserIdentity.IsValidId(pref) ? pref : null;
    }
}
