/*
 * Tests how the network manager picks its role, what the offline role does when match events are
 * raised, and which look names a player may carry. The first two tests work through a Fixture,
 * which enters a world and steps it once so that the static Grid and K_NetworkManager members have
 * managers to answer with; it has to stay alive for the whole test. The looks test needs no world
 * and hands a plain Looks object to PlayerLooks.FirstUnknown.
 */
using Kestra.Engine;
using Kestra.Net;
using Kestra.Game.Managers;
using Kestra.Game.Managers.Roles;
using Kestra.Game.Network.Entities;
using Kestra.Game.Network.States;

namespace Kestra.Game.Tests.Network;

public class NetworkRoleTests
{
    /// <summary>A world with the managers; the network manager's client session records what a role raises.</summary>
    sealed class Fixture : IDisposable
    {
        public readonly World World = new();
        readonly World.Scope _scope;

        public Fixture()
        {
            _scope = World.Enter();
            // Only the game manager is added by hand; after one step Grid.NetworkManager has to
            // answer as well.
            new SceneObject(Grid.GameManagerObjectName).AddComponent<K_GameManager>();
            World.Step();
        }

        public K_NetworkManager NM => Grid.NetworkManager;

        public void Dispose()
        {
            _scope.Dispose();
            World.Dispose();
        }
    }

    /// <summary>
    /// Walks one manager through three cases: offline has authority and presents, an unconnected
    /// client does neither, and a running server has authority without presenting.
    /// </summary>
    [Fact]
    public void The_role_follows_the_offline_switch_and_the_running_session()
    {
        using var f = new Fixture();
        f.NM.OfflineMode = true;
        Assert.IsType<OfflineRole>(f.NM.Role);
        Assert.True(K_NetworkManager.HasAuthority && K_NetworkManager.IsPresenting && !K_NetworkManager.IsDedicatedServer);

        f.NM.OfflineMode = false;
        Assert.IsType<ClientRole>(f.NM.Role);
        // A client that is not connected yet shows nothing and decides nothing.
        Assert.False(K_NetworkManager.HasAuthority || K_NetworkManager.IsPresenting);

        // Port 0 lets the system choose a free port, so the test does not depend on a fixed one.
        Assert.True(f.NM.Server.Start(0));
        Assert.IsType<ServerRole>(f.NM.Role);
        Assert.True(K_NetworkManager.HasAuthority && !K_NetworkManager.IsPresenting && K_NetworkManager.IsDedicatedServer);
        f.NM.Shutdown();
    }

    [Fact]
    public void Offline_everything_is_owned_and_nothing_is_sent()
    {
        using var f = new Fixture();
        f.NM.OfflineMode = true;
        var role = f.NM.Role;
        var match = Grid.GameManager.CurrentInstance;
        Assert.True(role.Owns(null));
        role.RaiseShootBall(match, 0, 90, 1);
        role.RaiseStealBall(match, 0);
        role.RaiseTakeBall(match, 0);
        role.ConfirmGoal(match, 0);
        role.ReportXPGain(match);
        Assert.Equal(0, f.World.Log.ErrorCount);
        Assert.Empty(f.NM.Console.Lines);
    }

    /// <summary>
    /// Minimal player state for the looks check. AnimatorSync throws, so a check that touched it
    /// would fail the test; Prop3 and Prop4 have no getter and discard what is set.
    /// </summary>
    sealed class Looks : IPlayerState
    {
        public Action? GameIDChanged { get; set; }
        public Action? PlayerIDChanged => null;
        public IPlayerAnimatorSync AnimatorSync => throw new NotSupportedException();
        public ushort GameID { get; set; }
        public ushort PlayerID { get; set; }
        public float AnimationSpeed { get; set; }
        public float HeadShotAngle { get; set; }
        public float Stamina { get; set; }
        public string? Haircut { get; set; }
        public string? HairColor { get; set; }
        public float Strength { get; set; }
        public float Speed { get; set; }
        public float Precision { get; set; }
        public float StaminaStat { get; set; }
        public string? Shirt { get; set; }
        public string? Skin { get; set; }
        public string? Shorts { get; set; }
        public string? Socks { get; set; }
        public string? Shoes { get; set; }
        public string? Prop1 { get; set; }
        public string? Prop2 { get; set; }
        public string? Prop3 { set { } }
        public string? Prop4 { set { } }
    }

    /// <summary>
    /// The last column is the text FirstUnknown must return, or null when it accepts the looks. A
    /// null shirt, an empty haircut and a prop of None pass, as does a colour with or without #.
    /// Dres2 passes while Textures/Shirts/Dres2 does not, so an item goes by its bare name and not
    /// by a path.
    /// </summary>
    [Theory]
    [InlineData("Dres2", "friz03", "prop_crown", "FF8800", null)]
    [InlineData(null, "", "None", "#00ff00", null)]
    [InlineData("../../save.dat", "friz03", "None", "000000", "../../save.dat")]
    [InlineData("Dres2", "Textures/Shirts/Dres2", "None", "000000", "Textures/Shirts/Dres2")]
    [InlineData("Dres2", "friz03", "/etc/passwd", "000000", "/etc/passwd")]
    [InlineData("Dres2", "friz03", "None", "red; DROP", "red; DROP")]
    public void A_players_looks_may_name_only_the_games_own_items(string? shirt, string? haircut, string? prop, string? hair, string? unknown)
    {
        var looks = new Looks { Shirt = shirt, Skin = "telo1", Haircut = haircut, Prop1 = prop, Prop2 = "None", HairColor = hair };
        Assert.Equal(unknown, PlayerLooks.FirstUnknown(looks));
    }
}
