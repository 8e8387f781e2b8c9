/*
 * Builds the cameras of a match: the rail camera with its look target, the goal replay, the
 * opening glide and the versus shot. BuildMatchCameras calls BuildRailCamera first, because the
 * replay and the glide both need its Camera as their main camera. The interface groups and the
 * versus panel come from the caller and must exist before it runs.
 */
using Kestra.Game.Cameras;
using Kestra.Game.Content.Animators;
using Kestra.Game.GUI;

namespace Kestra.Game.Content;

public static partial class GameContent
{
    public const string RailCameraName = "MainCamera";

    // The rail camera starts low behind the near half; it looks at a point over the goal mouth.
    static readonly Vector3 RailCameraStart = new(0, 4, -25);
    /// <summary>
    /// The depth comes from the pitch layout, so the look target follows the goal line if the pitch
    /// changes length.
    /// </summary>
    static readonly Vector3 CameraTargetAt = new(0, 2.5f, PitchLayout.GoalLineZ);
    static readonly Vector3 IntroCameraStart = new(0, 22, -45);
    /// <summary>
    /// The two replay places mirror each other across x = 0, so a change to one needs the same
    /// change to the other to keep both sides alike.
    /// </summary>
    static readonly Vector3 ReplayLeft = new(-9, 3, -7), ReplayRight = new(9, 3, -7);
    static readonly Vector3 VersusCameraAt = new(0, 3, -12);

    /// <summary>Easing of the camera moves: slow out, slow in.</summary>
    internal static Curve CameraEase() => Curve.EaseInOut(0, 0, 1, 1);

    /// <summary>The match's main camera: the rail camera with its colour grading and the attacks' two looks.</summary>
    internal static K_RailCamera BuildRailCamera(World world)
    {
        var main = world.CreateObject(RailCameraName);
        main.Tag = Camera.MainCameraTag;
        main.Transform.Position = RailCameraStart;
        main.AddComponent<Camera>().FieldOfView = 55;
        main.AddComponent<ColorGrading>();
        var rail = main.AddComponent<K_RailCamera>();
        rail.CameraTransitionCurve = CameraEase();
        rail.LightningLUT = new Texture("LUT_Lightning", 256, 16);
        rail.FireLUT = new Texture("LUT_Fire", 256, 16);
        return rail;
    }

    /// <summary>The rail camera with its look target, the goal replay, the opening glide and the versus shot.</summary>
    static void BuildMatchCameras(World world, CanvasGroup[] interfaceGroups, K_VSStats versusPanel)
    {
        var rail = BuildRailCamera(world);
        // BuildRailCamera has just added the Camera to this object, so the lookup cannot come back
        // null.
        var mainCamera = rail.SceneObject.GetComponent<Camera>()!;

        var target = world.CreateObject("CameraTarget");
        target.Transform.Position = CameraTargetAt;
        target.AddComponent<K_CameraTarget>().MovementRatio = 0.5f;
        // The rail camera holds the target's transform and not a fixed point, so it sees each
        // later move of the target.
        rail.Goal = target.Transform;

        var rig = world.CreateObject("ScoreCameraRig");
        var replayObject = new SceneObject(world, "ScoreCamera");
        // The replay camera is a child of the rig that carries K_ScoreCamera, so moving the rig
        // takes the camera along.
        replayObject.Transform.SetParent(rig.Transform, keepWorld: false);
        var replay = rig.AddComponent<K_ScoreCamera>();
        replay.Camera = replayObject.AddComponent<Camera>();
        replay.Camera.FieldOfView = 40;
        replay.MainCamera = mainCamera;
        replay.GenzoLeft = ReplayLeft;
        replay.GenzoRight = ReplayRight;
        replay.UIElements = interfaceGroups;
        replay.GenzoCameraCurve = CameraEase();
        replay.CameraReturnCurve = CameraEase();

        var intro = world.CreateObject("IntroCamera");
        intro.Transform.Position = IntroCameraStart;
        // The direction depends on the position, so this must follow the line that sets it. From
        // (0, 22, -45) the camera looks about 26 degrees down at the pitch's centre.
        intro.Transform.LookAt(Vector3.Zero);
        intro.AddComponent<Camera>().FieldOfView = 50;
        var glide = intro.AddComponent<K_IntroCamera>();
        glide.MainCamera = mainCamera;
        glide.TransitionCurve = CameraEase();

        var versus = world.CreateObject("VersusCamera");
        versus.Transform.Position = VersusCameraAt;
        var shot = versus.AddComponent<K_VSCamera>();
        // The animator sits on the versus camera's own object, so the Versus controller plays on
        // that object; K_VSCamera reaches it through this field.
        shot.Animator = versus.AddComponent<Animator>();
        shot.Animator.Controller = HudAnimators.Versus;
        shot.StatCanvas = versusPanel;
    }
}
