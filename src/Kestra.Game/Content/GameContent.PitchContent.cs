/*
 * Registers scene templates by name and hands the main ones to the game manager.
 * RegisterPitchTemplates has to run before ConfigurePitch, which fetches the templates by the same
 * name constants. Parts are added before the template that uses them, because Add returns a handle
 * that the later builder keeps. Each builder receives a root object and fills it with components
 * and children, mostly through PitchChild and PitchBox, with measures taken from PitchLayout.
 * Positions are therefore relative to the root being built, not to the world.
 */
using Kestra.Game.Ball;
using Kestra.Game.Content.Animators;
using Kestra.Game.Genzo;
using Kestra.Game.Goal;
using Kestra.Game.Managers;

namespace Kestra.Game.Content;

/// <summary>The pitch of the match scene, its goal, the match ball and the keeper.</summary>
public static partial class GameContent
{
    public const string PitchTemplate = "Pitch";
    public const string BallTemplate = "Ball_Rigidbody";
    public const string GenzoTemplate = "Genzo";

    static partial void RegisterPitchTemplates(TemplateCatalog t)
    {
        // These handles go into the pitch's list below, so the parts are registered first.
        var ground = t.Add("PitchGround", BuildGround);
        var bounds = t.Add("PitchBounds", BuildBounds);
        var goal = t.Add("Goal", BuildGoal);
        // The tag goes on the "Zone" child that holds the trigger, not on the template's root.
        var targetArea = t.Add("BallTargetArea", root => PitchBox(root, "Zone", PitchLayout.BallTargetCenter, PitchLayout.BallTargetSize, trigger: true).Tag = "BallTargetArea");
        RegisterAttackTemplates(t);
        // The pitch object has no geometry of its own: it carries a list of templates and where
        // each belongs. Entries without a Location keep the default one. The goal and the ball's
        // target area are the two listed here that set SpawnOnBoss to false, so a boss fight keeps
        // the ground and the walls but not these.
        t.Add(PitchTemplate, root =>
        {
            root.Tag = "PlayingField";
            root.AddComponent<K_PlayingField>().Templates =
            [
                new() { Template = ground },
                new() { Template = bounds },
                new() { Template = goal, Location = new Vector3(0, 0, PitchLayout.GoalLineZ), SpawnOnBoss = false },
                new() { Template = targetArea, SpawnOnBoss = false },
                .. AttackPlacements(root.World),
                .. DressingPlacements(t),
            ];
        });

        // The ball's builder captures both handles, so the explosion and the client ball are added
        // ahead of it.
        var explosion = t.Add("BallExplosion", root => Effect(root, 1.5f));
        var clientBall = t.Add("ClientBall", BuildClientBall);
        t.Add(BallTemplate, root => BuildBall(root, clientBall, explosion));
        t.Add(GenzoTemplate, BuildGenzo);
    }

    static partial void ConfigurePitch(World world, K_GameManager gm)
    {
        gm.FieldTemplate = world.Templates.Get(PitchTemplate);
        gm.BallTemplate = world.Templates.Get(BallTemplate);
        gm.GenzoTemplate = world.Templates.Get(GenzoTemplate);
        gm.GenzoPosition = PitchLayout.GenzoPosition;
    }

    // ---- the pitch ----

    static void BuildGround(SceneObject root)
    {
        root.Tag = "Ground";
        var plane = root.AddComponent<PlaneCollider>();
        // The layout stores half measures from the centre, so both are doubled to get the full
        // size.
        plane.Size = new Vector2(2 * PitchLayout.HalfWidth, 2 * PitchLayout.HalfLength);
        plane.Material = new PhysicsMaterial(PitchLayout.GroundBounciness, 0.6f);
    }

    /// <summary>
    /// Closes the pitch with four walls standing on height 0. Each centre lies half a thickness
    /// outside the pitch, so the inner faces fall exactly on the half width and half length. With a
    /// half width of 10 and a thickness of 1, x is 10.5 and the wall covers 10 to 11.
    /// </summary>
    static void BuildBounds(SceneObject root)
    {
        float h = PitchLayout.WallHeight, w = PitchLayout.WallThickness;
        float x = PitchLayout.HalfWidth + w / 2, z = PitchLayout.HalfLength + w / 2;
        // The length 2 * z + w reaches the outer faces of the end walls, so the walls overlap at
        // the corners and leave no gap. With a half length of 20 and a thickness of 1, z is 20.5
        // and the wall is 42 long, from -21 to 21.
        BlockerWall(root, "WallRight", new Vector3(x, h / 2, 0), new Vector3(w, h, 2 * z + w));
        BlockerWall(root, "WallLeft", new Vector3(-x, h / 2, 0), new Vector3(w, h, 2 * z + w));
        BlockerWall(root, "WallFar", new Vector3(0, h / 2, z), new Vector3(2 * x + w, h, w));
        BlockerWall(root, "WallNear", new Vector3(0, h / 2, -z), new Vector3(2 * x + w, h, w));
    }

    /// <summary>The goal at its goal line: frame and net, the 12 tiles, the aim points and the trigger inside.</summary>
    static void BuildGoal(SceneObject root)
    {
        // The root is the middle of the goal line at ground height, and positive z runs into the
        // net. Everything below is placed from that point, so the whole goal moves with its root.
        float hw = PitchLayout.GoalHalfWidth, height = PitchLayout.GoalHeight, depth = PitchLayout.GoalDepth;
        float post = PitchLayout.PostThickness, net = PitchLayout.NetThickness;
        root.Tag = "GoalGrid";
        var area = root.AddComponent<K_GoalArea>();
        BuildGoalFrame(root);

        // Half a post is added so that the inner faces of the posts and the underside of the bar
        // sit exactly on the goal's width and height, leaving the full opening free. For a height
        // of 2.4 and a post of 0.1, barY is 2.45 and the bar covers 2.4 to 2.5.
        float postX = hw + post / 2, barY = height + post / 2;
        // The box is slightly taller than barY, so it sinks a quarter post into the ground and
        // overlaps the bar at the top. With the numbers above it runs from -0.025 to 2.475.
        PitchBox(root, "PostRight", new Vector3(postX, barY / 2, 0), new Vector3(post, barY + post / 2, post)).Tag = "GoalPost";
        PitchBox(root, "PostLeft", new Vector3(-postX, barY / 2, 0), new Vector3(post, barY + post / 2, post)).Tag = "GoalPost";
        PitchBox(root, "Crossbar", new Vector3(0, barY, 0), new Vector3(2 * postX + post, post, post)).Tag = "GoalPost";
        // The nets are solid boxes, not triggers. The back net is one unit wider than the opening,
        // which puts its edges at the side nets, half a unit outside each post line.
        PitchBox(root, "NetBack", new Vector3(0, height / 2, depth), new Vector3(2 * hw + 1, height + 0.5f, net)).Tag = "GoalNet";
        PitchBox(root, "NetRight", new Vector3(hw + 0.5f, height / 2, depth / 2 + post), new Vector3(net, height + 0.5f, depth)).Tag = "GoalNet";
        PitchBox(root, "NetLeft", new Vector3(-hw - 0.5f, height / 2, depth / 2 + post), new Vector3(net, height + 0.5f, depth)).Tag = "GoalNet";
        PitchBox(root, "NetRoof", new Vector3(0, height + 0.5f, depth / 2 + post), new Vector3(2 * hw + 1, net, depth)).Tag = "GoalNet";

        // The tiles divide the opening evenly. If it were 8 wide with 4 columns, each tile would
        // be 2 wide with centres at -3, -1, 1 and 3.
        float tileW = 2 * hw / PitchLayout.TileColumns, tileH = height / PitchLayout.TileRows;
        for (int row = 0; row < PitchLayout.TileRows; row++)
            for (int col = 0; col < PitchLayout.TileColumns; col++)
            {
                // The added 0.5 moves from a tile's edge to its middle. Row 0 is the bottom row
                // and column 0 is at the negative x side.
                var centre = new Vector3(-hw + tileW * (col + 0.5f), tileH * (row + 0.5f), PitchLayout.TileDepth);
                // Row and column are joined without a separator, so names stay distinct only while
                // both counts are at most ten. Being triggers, the tiles let the ball pass
                // through.
                var tile = PitchBox(root, $"GoalTile{row}{col}", centre, new Vector3(tileW, tileH, PitchLayout.TileThickness), trigger: true);
                tile.Layer = PitchLayout.GoalTileLayer;
                tile.Tag = "GoalTile";
                tile.AddComponent<K_GoalTile>();
            }

        // The aim points are children of the goal, so their layout values are measured from the
        // goal line. The area keeps their transforms rather than fixed positions and so follows
        // the goal wherever it is placed.
        area.Point0 = PitchPoint(root, "Point0", PitchLayout.Point0);
        area.Point30 = PitchPoint(root, "Point30", PitchLayout.Point30);
        area.Point60 = PitchPoint(root, "Point60", PitchLayout.Point60);
        area.Point90 = PitchPoint(root, "Point90", PitchLayout.Point90);
        area.Point120 = PitchPoint(root, "Point120", PitchLayout.Point120);
        area.Point150 = PitchPoint(root, "Point150", PitchLayout.Point150);
        area.Point180 = PitchPoint(root, "Point180", PitchLayout.Point180);
        area.PointCenter = PitchPoint(root, "PointCenter", PitchLayout.PointCenter);

        // Also measured from the goal's root, unlike the ball's target area, which belongs to a
        // template of its own.
        var inside = PitchBox(root, "GoalInside", PitchLayout.GoalInsideCenter, PitchLayout.GoalInsideSize, trigger: true);
        inside.AddComponent<K_GoalInsideDetectionArea>();
    }

    // ---- the ball ----

    static void BuildBall(SceneObject root, Template clientBall, Template explosion)
    {
        root.Tag = "RigidbodyBall";
        // One body carries three spheres around the same centre. The first two are solid and share
        // a material; the third is a trigger that only reports what comes within reach.
        var body = root.AddComponent<Rigidbody>();
        body.Mass = PitchLayout.BallMass;
        body.AngularDrag = 0.5f;
        var bouncy = new PhysicsMaterial(PitchLayout.BallBounciness, PitchLayout.BallFriction);
        var solid = root.AddComponent<SphereCollider>();
        solid.Radius = PitchLayout.BallRadius;
        solid.Material = bouncy;
        var bumper = root.AddComponent<SphereCollider>();
        bumper.Radius = PitchLayout.BumperRadius;
        bumper.Material = bouncy;
        var pickUp = root.AddComponent<SphereCollider>();
        pickUp.Radius = PitchLayout.PickUpRadius;
        pickUp.IsTrigger = true;
        var ball = root.AddComponent<K_BallRigidbody>();
        ball.ClientBallPrefab = clientBall;
        ball.Explosion = explosion;
        ball.BounceSound = new AudioClip("BallBounce", 0.3f);
        ball.BoomSound = new AudioClip("BallBoom", 1.5f);
        ball.GoalLayers = PitchLayout.GoalLayers;
    }

    /// <summary>
    /// The visible ball has no rigidbody or collider here, so it takes no part in collisions; those
    /// belong to the ball built above.
    /// </summary>
    static void BuildClientBall(SceneObject root)
    {
        root.AddComponent<MeshFilter>().Mesh = new Mesh("Ball");
        root.AddComponent<MeshRenderer>();
        var mesh = root.AddComponent<K_BallClientMesh>();
        root.AddComponent<K_TrackingMark>();
        var trail = PitchChild(root, "Trail", Vector3.Zero).AddComponent<ParticleSystem>();
        trail.Loop = true;
        mesh.Trail = trail;
        var shadow = PitchChild(root, "Shadow", Vector3.Zero);
        shadow.AddComponent<MeshRenderer>();
        shadow.AddComponent<K_BallShadow>().RotateSpeed = new Vector3(0, 45, 0);
    }

    // ---- the keeper ----

    /// <summary>The keeper: its root holds the rules; the model child walks, dives and carries the keeper's trigger.</summary>
    static void BuildGenzo(SceneObject root)
    {
        root.Tag = "Genzo";
        var body = root.AddComponent<Rigidbody>();
        // A kinematic body ignores forces and hits, so the ball cannot push the keeper away.
        body.IsKinematic = true;
        body.UseGravity = false;
        var genzo = root.AddComponent<K_Genzo>();
        genzo.AnnoyedSound = new AudioClip("GenzoAnnoyed", 1.2f);

        var model = PitchChild(root, "GenzoModel", Vector3.Zero);
        model.AddComponent<Animator>().Controller = PitchKeeperAnimator.Controller;
        model.AddComponent<K_GenzoMovement>();
        var anim = model.AddComponent<K_GenzoAnimation>();
        anim.LeapCurve = PitchLayout.LeapCurve();
        anim.GroundLeapCurve = PitchLayout.GroundLeapCurve();
        // The trigger sits on the model rather than the root, so it follows the model's walking
        // and diving.
        var trigger = model.AddComponent<BoxCollider>();
        trigger.Center = PitchLayout.KeeperTriggerCenter;
        trigger.Size = PitchLayout.KeeperTriggerSize;
        trigger.IsTrigger = true;

        var held = PitchChild(model, "HeldBall", PitchLayout.HeldBallPosition);
        held.AddComponent<MeshFilter>().Mesh = new Mesh("Ball");
        // The held ball starts invisible, and the poof below is placed at the same spot so that
        // the effect covers it.
        held.AddComponent<MeshRenderer>().Enabled = false;
        anim.BallPoof = PitchChild(model, "BallPoof", PitchLayout.HeldBallPosition).AddComponent<ParticleSystem>();

        // The root's rules reach the model only through these links, so they are set once the
        // children exist and before the attacks are added.
        genzo.GenzoBall = held.AddComponent<K_BallGenzoAttached>();
        genzo.GenzoAnimation = anim;
        AddGenzoAttacks(root);
    }

    // ---- helpers ----

    /// <summary>A one-shot effect template: its particles play as soon as it appears.</summary>
    static void Effect(SceneObject root, float seconds)
    {
        var p = root.AddComponent<ParticleSystem>();
        p.Duration = seconds;
        p.PlayOnEnable = true;
    }

    /// <summary>
    /// Makes a child in the parent's world. Attaching comes first, with keepWorld false, so that
    /// the position is then read in the parent's space. The pickup templates build on this helper
    /// too.
    /// </summary>
    static SceneObject PitchChild(SceneObject parent, string name, Vector3 localPosition)
    {
        var child = new SceneObject(parent.World, name);
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    /// <summary>
    /// Places the box by moving the child, not the collider's own centre, so the child's transform
    /// is the middle of the box. The size is the full extent, and the box is solid unless trigger
    /// is set.
    /// </summary>
    static SceneObject PitchBox(SceneObject parent, string name, Vector3 localCentre, Vector3 size, bool trigger = false)
    {
        var child = PitchChild(parent, name, localCentre);
        var box = child.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return child;
    }

    static Transform PitchPoint(SceneObject parent, string name, Vector3 localPosition) => PitchChild(parent, name, localPosition).Transform;
}
