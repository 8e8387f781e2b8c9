using Kestra.Engine;
using Kestra.Net;
using Kestra.Game.Network.States;

namespace Kestra.Game.Tests.Network;

/// <summary>Each wire form of the transform group: its length on the wire, and where it puts a proxy's body.</summary>
public sealed class TransformWireTests
{
    // The group flags of the whole state come first; then x, z and a float yaw (32 bits each), an angle byte, or the
    // position and rotation in full. An angle byte cuts the yaw down to its 360/255 degree step.
    public static TheoryData<string, int, Vector3, float> Forms => new()
    {
        { "keeper", 5 + 32 * 3, new Vector3(4, 0, -2), 0.001f },
        { "player", 11 + 32 * 2 + 8, new Vector3(4, 0, -2), 1.42f },
        { "spawner", 1 + 8, Vector3.Zero, 1.42f },
        { "rocket", 2 + 32 * 7, new Vector3(4, 9, -2), 0.001f },
    };

    static NetState Make(string kind) => kind switch
    {
        "keeper" => new GenzoState(),
        "player" => new PlayerState(),
        "spawner" => new PowerUpSpawnerState(),
        _ => new RocketState(),
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void The_transform_group_travels_in_its_form(string kind, int bits, Vector3 position, float yawTolerance)
    {
        var (proxyBody, sent) = SendTransform(kind, Rotations.Euler(0, 100, 0));
        Assert.Equal(bits, sent);
        Assert.Equal(position, proxyBody.Position);
        Assert.Equal(100f, Rotations.ToEuler(proxyBody.Rotation).Y, yawTolerance);
    }

    [Fact]
    public void A_full_rotation_that_cannot_be_normalised_reads_as_none()
    {
        var (proxyBody, _) = SendTransform("rocket", default);
        Assert.Equal(Quaternion.Identity, proxyBody.Rotation);
    }

    static (FakeBody ProxyBody, int Bits) SendTransform(string kind, Quaternion rotation)
    {
        var owner = FakeHost.Bind(Make(kind), new FakeHost(isOwner: true) { Body = new FakeBody { Position = new Vector3(4, 9, -2), Rotation = rotation } });
        var proxyBody = new FakeBody { Position = new Vector3(7, 7, 7) };
        var proxy = FakeHost.Bind(Make(kind), new FakeHost(isOwner: false) { Body = proxyBody });
        int bits = FakeHost.Send(owner, proxy, 1, 0);
        proxy.BeforeStep();
        return (proxyBody, bits);
    }
}
