/*
 * Starts the game again and again in one temporary data folder, damaging or deleting its files
 * between runs, and compares the coins and user id that each start reports. Start leaves its run
 * open for checks on the log, and StartAndEnd closes it so that the files can be read or altered.
 * The folder is the only state shared between runs, and files are touched only while none is open.
 * The last theory checks the rule for paying the grant on its own, without files.
 */
using Kestra.Engine;
using Kestra.Game.Tests.GUI;
using Kestra.Tests;
using Kestra.Game.Managers;
using Kestra.Game.OnlineDatabase;
using Kestra.Game.Profile;

namespace Kestra.Game.Tests.Profile;

/// <summary>
/// What a player keeps when the preferences file is lost: the first-run grant is not paid again and the
/// installation keeps its identity; the identity file, damaged, falls back on its previous copy or the preferences.
/// </summary>
public sealed class DamagedPreferencesTests : IDisposable
{
    readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    string PrefsPath => Path.Combine(_folder.Path, PrefsStore.FileName);
    string IdentityPath => Path.Combine(_folder.Path, InstallationIdentity.FileName);

    (double Coins, string Id, EndWindowFixture Run) Start()
    {
        // Every start asks for a first run, so the contents of the folder alone decide whether the
        // grant is paid.
        var f = new EndWindowFixture(dataPath: _folder.Path, firstRun: true);
        var handle = f.World.CreateObject("UserDataHandle").AddComponent<UserDataHandle>();
        f.World.Step();
        // The id is read after the step that follows adding the component. The caller receives the
        // open run and must dispose it.
        return (f.Profile.PlayerCoins, handle.UserId, f);
    }

    (double Coins, string Id) StartAndEnd()
    {
        var (coins, id, run) = Start();
        run.Dispose();
        return (coins, id);
    }

    [Theory]
    [MemberData(nameof(DamagedFile.Kinds), MemberType = typeof(DamagedFile))]
    public void A_lost_preferences_file_neither_pays_the_grant_again_nor_changes_the_identity(string kind)
    {
        var (coins, id) = StartAndEnd();
        Assert.Equal(FirstRunGrant.Coins, coins);
        byte[] good = File.ReadAllBytes(PrefsPath);

        // The second round damages the file that the first recovery left behind, so recovering
        // once must not use up what the next recovery needs.
        for (int time = 1; time <= 2; time++)
        {
            DamagedFile.Make(kind, PrefsPath, good, "{\"FirstTimePlaying\":{\"int\":true}}"u8.ToArray());
            // With the previous copy gone too, coins and identity have to come from the other
            // files in the folder.
            File.Delete(PrefsPath + SafeFile.PreviousSuffix);
            Assert.Equal((coins, id), StartAndEnd());
        }
        File.Delete(PrefsPath);
        Assert.Equal((coins, id), StartAndEnd());
    }

    [Theory]
    [MemberData(nameof(DamagedFile.Kinds), MemberType = typeof(DamagedFile))]
    public void A_damaged_identity_file_is_set_aside_and_the_identity_comes_back_from_its_copy_or_the_preferences(string kind)
    {
        var (_, id) = StartAndEnd();
        // Two full runs come before the damage, since the first recovery below expects a previous
        // copy of the identity file.
        StartAndEnd();
        byte[] good = File.ReadAllBytes(IdentityPath);
        // This is well-formed JSON with a wrong type in each field, so parsing it succeeds and
        // only a check of the values can reject it.
        byte[] wrongTypes = "{\"id\":5,\"secret\":[],\"created\":\"yes\"}"u8.ToArray();

        DamagedFile.Make(kind, IdentityPath, good, wrongTypes);
        var (_, fromCopy, run) = Start();
        using (run)
        {
            Assert.Equal(id, fromCopy);
            Assert.True(run.World.Log.Contains($"it is kept as {IdentityPath}.bad-1; the previous copy", LogLevel.Error));
        }

        DamagedFile.Make(kind, IdentityPath, good, wrongTypes);
        // Without the previous copy the id has to come from the preferences, which were left
        // whole.
        File.Delete(IdentityPath + SafeFile.PreviousSuffix);
        var (_, fromPrefs, again) = Start();
        using (again)
        {
            Assert.Equal(id, fromPrefs);
            Assert.True(again.World.Log.Contains("there is no previous copy; it is taken from the preferences or made anew.", LogLevel.Error));
        }
        DamagedFile.AssertKept(kind, IdentityPath + ".bad-1", good, wrongTypes);
        // The second damaged file gets the next number, so the one set aside earlier is not
        // overwritten.
        DamagedFile.AssertKept(kind, IdentityPath + ".bad-2", good, wrongTypes);
        Assert.Equal(id, StartAndEnd().Id);
    }

    [Fact]
    public void An_older_data_folder_keeps_its_identity_from_the_preferences_and_gets_no_second_grant()
    {
        const string OldId = "a1b2c3d4e5f6g7h8i0j1k2l3";
        string secret = UserIdentity.NewSecret();
        // Writes only preferences and a save state, with no UserDataHandle in the world, to
        // resemble a folder from before the identity file.
        using (var old = new World(new WorldOptions { DataPath = _folder.Path }))
        using (old.Enter())
        {
            Prefs.SetInt(PrefKeys.FirstTimePlaying, 1);
            Prefs.SetString(PrefKeys.UserId, OldId);
            Prefs.SetString(UserIdentity.SecretKey, secret);
            Prefs.SetInt(UserIdentity.CreatedKey, 1);
            SaveStateFile.Save(_folder.Path, new K_GoogleCloud.SaveState { PlayerCoins = 10129 });
        }

        // The saved 10129 coins must come back unchanged; a second grant would raise the sum.
        Assert.Equal((10129d, OldId), StartAndEnd());
        Assert.True(File.Exists(IdentityPath));

        // From now on neither the grant nor the identity depends on the preferences.
        File.Delete(PrefsPath);
        File.Delete(PrefsPath + SafeFile.PreviousSuffix);
        var (coins, id, run) = Start();
        using (run)
        {
            Assert.Equal((10129d, OldId), (coins, id));
            // The created mark was set only in the preferences that are now deleted, so the start
            // before must have carried it over.
            Assert.True(UserDataHandle.Instance!.RecordCreated);
        }
    }

    /// <summary>
    /// Only the row with all three marks false is due. The next three rows set one mark each,
    /// showing that any single one is enough to refuse the grant.
    /// </summary>
    [Theory]
    // marked in the profile, profile found, marked in the preferences, due
    [InlineData(false, false, false, true)]
    [InlineData(false, false, true, false)]
    [InlineData(false, true, false, false)]
    [InlineData(true, false, false, false)]
    [InlineData(true, true, true, false)]
    public void The_grant_is_due_only_for_a_new_unmarked_profile_in_a_folder_that_never_paid_it(bool profileMark, bool found, bool prefsMark, bool due) =>
        Assert.Equal(due, FirstRunGrant.IsDue(profileMark, found, prefsMark));
}
