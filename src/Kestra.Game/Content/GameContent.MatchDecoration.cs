/*
 * Builds the visible goal frame and the scenery of the arena: the ground, the spectators, a
 * duckling on its pond, a lab computer and a scoreboard. BuildMatchScreen calls
 * BuildMatchDecoration as its last step, which creates the objects, places them and fills in the
 * fields of their behaviours, so the tuning numbers are found here and the behaviour in the K_
 * components. BuildGoalFrame stands apart from that path and works on a goal handed to it.
 * Positions are world coordinates with the pitch around the origin, and child objects are placed
 * relative to their parent.
 */
using Kestra.Game.Content.Animators;
using Kestra.Game.Development;
using Kestra.Game.Scenery;

namespace Kestra.Game.Content;

public static partial class GameContent
{
    // The stands run along both side walls, outside the pitch; the pond lies behind the near wall.
    static readonly float[] StandRows = [-15, -5, 5, 15];
    /// <summary>
    /// Distance of the stands from the middle of the pitch; BuildMatchDecoration multiplies it by a
    /// side of -1 or 1, which gives x = -30 and x = 30.
    /// </summary>
    const float StandX = 30;
    /// <summary>
    /// The duckling starts here and its three targets are offsets from this point, so moving the
    /// pond moves them together.
    /// </summary>
    static readonly Vector3 PondCentre = new(-18, 0, -32);
    /// <summary>
    /// Both lie beyond the stands: 34 is past StandX, and z = 24 is past the last row at 15.
    /// </summary>
    static readonly Vector3 LabComputerAt = new(34, 0, 24), ScoreboardAt = new(-34, 6, 24);

    /// <summary>How the goal frame wobbles after a goal: hard at first, gone after its bounce time.</summary>
    internal static Curve GoalBounceFalloff() => new(new CurveKey(0, 0.25f, 0, -0.5f), new CurveKey(1, 0, 0, 0));

    /// <summary>
    /// Falls from 1 to 0.85 halfway and returns to 1, so the ends meet when the curve is played
    /// again.
    /// </summary>
    internal static Curve LabSquash() => Curve.ThroughPoints(new(0, 1), new(0.5f, 0.85f), new(1, 1));

    /// <summary>The goal frame's look, which wobbles after a goal (the posts that stop the ball never move).</summary>
    static void BuildGoalFrame(SceneObject goal)
    {
        // The wobble belongs to this child object, so the goal's own transform stays still while
        // the frame moves.
        var frame = new SceneObject(goal.World, "GoalFrame");
        // With keepWorld false the fresh object's pose counts as relative to the goal, so the
        // frame lands on the goal wherever that stands.
        frame.Transform.SetParent(goal.Transform, keepWorld: false);
        frame.AddComponent<MeshFilter>().Mesh = new Mesh("GoalFrame");
        frame.AddComponent<MeshRenderer>();
        frame.AddComponent<K_GoalBounce>().BounceFalloff = GoalBounceFalloff();
    }

    /// <summary>The crowd and the little things around the arena.</summary>
    static void BuildMatchDecoration(World world)
    {
        // The ground around the pitch; its lightmap is set when the bake left none.
        var ground = world.CreateObject("Terrain");
        ground.AddComponent<Terrain>();
        ground.AddComponent<TerrainLightmap>();
        // One array serves the whole crowd; changing an entry later would change the choice for
        // every spectator.
        var colours = new[] { new Texture("Robot_Red"), new Texture("Robot_Blue"), new Texture("Robot_Yellow") };
        // Runs on across both loops to keep the names unique: row -15 gives RobotSpectator0 and 1,
        // and row 15 ends with 6 and 7.
        int n = 0;
        foreach (float z in StandRows)
            foreach (float side in (ReadOnlySpan<float>)[-1, 1])
                Spectator(world, "RobotSpectator" + n++, new Vector3(side * StandX, 0, z), side, colours);

        var duck = world.CreateObject("Duckling");
        duck.Transform.Position = PondCentre;
        var body = duck.AddComponent<Rigidbody>();
        body.UseGravity = false;
        // Together with the missing gravity this holds the duckling at the height of the pond, and
        // a collision can't tip it over.
        body.Freeze = BodyFreeze.PositionY | BodyFreeze.Rotation;
        // The visible body is a child of the rigidbody's object, so it can move on its own
        // although the height of the rigidbody is frozen.
        var model = new SceneObject(world, "DucklingBody");
        model.Transform.SetParent(duck.Transform, keepWorld: false);
        model.AddComponent<MeshRenderer>();
        var duckling = duck.AddComponent<K_Duckling>();
        duckling.Speed = 1.5f;
        duckling.PerlinStepSize = 0.4f;
        duckling.OffsetMultiplier = 0.15f;
        duckling.BodyTransform = model.Transform;
        // Around the pond centre (-18, 0, -32) these come to (-22, 0, -32), (-14, 0, -31) and
        // (-18, 0, -35). They keep the pond's height, which the frozen duckling could not leave to
        // reach them.
        duckling.Targets = [Point(world, "PondA", PondCentre + new Vector3(-4, 0, 0)), Point(world, "PondB", PondCentre + new Vector3(4, 0, 1)),
            Point(world, "PondC", PondCentre + new Vector3(0, 0, -3))];

        var lab = world.CreateObject("LabComputer");
        lab.Transform.Position = LabComputerAt;
        lab.AddComponent<MeshRenderer>();
        var computer = lab.AddComponent<K_LabComputer>();
        computer.SquashCurve = LabSquash();
        computer.SquashInterval = 0.8f;
        var sparks = new SceneObject(world, "Sparks").AddComponent<ParticleSystem>();
        sparks.Transform.SetParent(lab.Transform, keepWorld: false);
        computer.Particles = [sparks];

        var board = world.CreateObject("Scoreboard");
        board.Transform.Position = ScoreboardAt;
        var screen = board.AddComponent<MeshRenderer>();
        var flipbook = board.AddComponent<K_TextureFlipbook>();
        flipbook.ObjectRenderer = screen;
        flipbook.Textures = [new Texture("Board_Kestra"), new Texture("Board_Cheer"), new Texture("Board_Genzo")];

        // The points are objects of their own and not children of the duckling, otherwise they
        // would travel along with it.
        static Transform Point(World world, string name, Vector3 at)
        {
            var p = world.CreateObject(name);
            p.Transform.Position = at;
            return p.Transform;
        }
    }

    /// <summary>
    /// The side is the sign of the stand's x and decides which way the robot turns; the position
    /// must already include it.
    /// </summary>
    static void Spectator(World world, string name, Vector3 at, float side, Texture[] colours)
    {
        var robot = world.CreateObject(name);
        robot.Transform.Position = at;
        // At x = 30 the side is 1 and the turn is -90 degrees, at x = -30 it is 90, so the two
        // stands face each other.
        robot.Transform.Rotation = Rotations.Euler(0, -90 * side, 0);   // facing the pitch
        var animator = robot.AddComponent<Animator>();
        animator.Controller = HudAnimators.Spectator;
        var head = new SceneObject(world, "Head");
        head.Transform.SetParent(robot.Transform, keepWorld: false);
        // Set relative to the robot, so the head follows the position and turn given above.
        head.Transform.LocalPosition = new Vector3(0, 2.2f, 0);
        var spectator = robot.AddComponent<K_RobotSpectator>();
        spectator.Animator = animator;
        spectator.HeadBone = head.Transform;
        spectator.BodyRenderer = robot.AddComponent<MeshRenderer>();
        spectator.PossibleColors = colours;
    }
}
