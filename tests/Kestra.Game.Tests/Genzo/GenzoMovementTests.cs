/*
 * Checks where the keeper walks and which way it faces. TargetX is the mean X of the players
 * present, held within -8 to 8; the walking cases place the players, let time run and compare the
 * body's position with that target. Facing is checked after single steps, first with no ball
 * holder and then with one.
 */
using Kestra.Engine;
using Kestra.Game.Tests.Match;
using Kestra.Game.Content;
using Kestra.Game.Genzo;

namespace Kestra.Game.Tests.Genzo;

public class GenzoMovementTests
{
    static K_GenzoMovement Walk(PitchScene s) => s.Keeper.GenzoMovement!;

    [Theory]
    [InlineData(3f, 4f, 3.5f)]
    [InlineData(12f, null, 8f)]
    [InlineData(-30f, -2f, -8f)]
    [InlineData(null, null, 0f)]
    public void The_keeper_aims_at_the_players_mean_x_within_its_range(float? x0, float? x1, float expected)
    {
        using var s = new PitchScene();
        float?[] xs = [x0, x1];
        for (int i = 0; i < 2; i++)
        {
            // A null stands for an absent player, whose slot is emptied so that the mean leaves it
            // out. With both gone the target is 0.
            if (xs[i] is { } x) s.Players[i].Transform.Position = new Vector3(x, 0, -8);
            else s.Match.Players[i] = null;
        }
        Assert.Equal(expected, Walk(s).TargetX, 4);
    }

    [Fact]
    public void The_keeper_walks_towards_the_players_and_stays_on_its_line()
    {
        using var s = new PitchScene();
        s.Players[0].Transform.Position = new Vector3(20, 0, -8);
        s.Players[1].Transform.Position = new Vector3(20, 0, 5);
        s.Seconds(4);
        // The players' mean of 20 is cut to 8. Four seconds are enough to arrive there, and the
        // animator's Speed has dropped to 0.
        Assert.Equal(8, s.Genzo.Body.Position.X, 3);
        Assert.Equal(PitchLayout.GenzoPosition.Z, s.Genzo.Body.Position.Z, 3);
        Assert.Equal(0, s.KeeperAnimator.GetFloat("Speed"));
    }

    [Fact]
    public void A_keeper_at_the_end_of_its_line_walks_back_when_the_players_do()
    {
        using var s = new PitchScene();
        s.Genzo.Body.Position = new Vector3(-8, 0, PitchLayout.GenzoPosition.Z);
        s.Players[0].Transform.Position = new Vector3(2, 0, -8);
        s.Players[1].Transform.Position = new Vector3(2, 0, -4);
        s.Seconds(1);
        // Between 2 and 6 covered in the first second: the keeper is on its way but hasn't jumped
        // to its target at 2.
        Assert.InRange(s.Genzo.Body.Position.X, -6, -2);
        s.Seconds(2);
        Assert.Equal(2, s.Genzo.Body.Position.X, 0);
    }

    [Fact]
    public void The_keeper_faces_the_field_or_the_ball_holder()
    {
        using var s = new PitchScene();
        s.World.Step();
        Assert.Equal(180, s.Genzo.Body.EulerAngles.Y, 2);
        s.GiveBall(1);
        s.Players[1].Transform.Position = new Vector3(10, 0, PitchLayout.GenzoPosition.Z - 10);
        s.World.Step();
        // Height is dropped from both directions, so only the turn about the vertical counts. A
        // dot product above 0.99 allows about 8 degrees.
        var look = s.Genzo.Body.Forward with { Y = 0 };
        var toHolder = (s.Players[1].Transform.Position - s.Genzo.Body.Position) with { Y = 0 };
        Assert.True(Vector3.Dot(Vector3.Normalize(look), Vector3.Normalize(toHolder)) > 0.99f);
    }
}
