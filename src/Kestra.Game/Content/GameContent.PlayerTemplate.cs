/*
 * Builds the footballer and gives the game manager its template, start positions and level curve.
 * RegisterPlayerTemplates has to run before ConfigurePlayers, which looks the player up by name.
 * BuildPlayer first creates the body, bones and effects, then links them to the player controller,
 * and dresses the result last. The body comes from DressedBody, which the portrait studio uses as
 * well, so a change to the skeleton or its parts shows up in both.
 */
using Kestra.Game.Ball;
using Kestra.Game.Catalogue;
using Kestra.Game.Managers;
using Kestra.Game.Player;

namespace Kestra.Game.Content;

public static partial class GameContent
{
    public const string PlayerTemplateName = "Player_Template";

    /// <summary>Where the two players start, on the pitch's own height, facing the goal.</summary>
    static readonly Vector3 Player1Spawn = new(-5, 0, -8), Player2Spawn = new(5, 0, -8);

    /// <summary>
    /// The file is read and parsed on first use, and all footballers then share the one controller.
    /// A failed load is remembered: later uses throw the same exception instead of trying again.
    /// </summary>
    static readonly Lazy<AnimatorController> PlayerController = new(() => AnimatorController.FromJson(ReadContentText("Animators/PlayerAnimator.json")));

    /// <summary>The footballer's animations: shared, frozen once an animator plays it.</summary>
    internal static AnimatorController PlayerAnimator => PlayerController.Value;

    /// <summary>
    /// Reads a text embedded in the game's assembly. "Animators/PlayerAnimator.json" becomes the
    /// resource name "Content/Animators/PlayerAnimator.json", which must match exactly, including
    /// case. A missing resource throws here, with the file's name, rather than giving back null.
    /// </summary>
    internal static string ReadContentText(string name)
    {
        using var stream = typeof(GameContent).Assembly.GetManifestResourceStream("Content/" + name)
            ?? throw new InvalidOperationException($"The content file '{name}' is missing from the game.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    static partial void RegisterPlayerTemplates(TemplateCatalog t)
    {
        t.Add(PlayerTemplateName, BuildPlayer);
        RegisterPropTemplates(t);
        RegisterDecalTemplate(t);
    }

    /// <summary>
    /// Reuses a level table already on the manager and adds one only if there is none; the curve is
    /// set in both cases.
    /// </summary>
    static partial void ConfigurePlayers(World world, K_GameManager gm)
    {
        gm.PlayerTemplate = world.Templates.Get(PlayerTemplateName);
        gm.Player1SpawnLocation = Player1Spawn;
        gm.Player2SpawnLocation = Player2Spawn;
        // The manager adopts this table when it is created.
        var levels = gm.GetComponent<K_PlayerLevels>() ?? gm.AddComponent<K_PlayerLevels>();
        levels.LevelExperienceCurve = LevelExperienceCurve;
    }

    /// <summary>
    /// A footballer: a kinematic body moved only by its animations' root motion, the dressed model with its
    /// bones, the ball at its foot, the slide wave, the buff effects and its sounds.
    /// </summary>
    static void BuildPlayer(SceneObject root)
    {
        root.Tag = "Player";
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var capsule = root.AddComponent<CapsuleCollider>();
        // Half of the height, so the capsule covers 0 to 2 and the root stays at the feet.
        capsule.Center = new Vector3(0, 1, 0);
        capsule.Height = 2;
        capsule.Radius = 0.4f;
        root.AddComponent<Animator>().Controller = PlayerAnimator;
        root.AddComponent<AudioListener>();

        var model = Child(root, "Model");
        var (textures, bones, hips, head) = DressedBody(model);
        // The hips are at height 1, so both feet start 0.05 above the ground.
        var leftFoot = Child(hips, "LeftFoot", new Vector3(-0.15f, -0.95f, 0));
        var rightFoot = Child(hips, "RightFoot", new Vector3(0.15f, -0.95f, 0));
        // The head is at 1.85, which puts the hair at 1.97.
        var hair = Child(head, "Hair", new Vector3(0, 0.12f, 0));
        hair.AddComponent<MeshRenderer>();
        var hairMesh = hair.AddComponent<MeshFilter>();

        // The height of 0.22 is half the scale of 0.44, so a ball mesh one unit across just
        // touches the ground. It stays hidden until its renderer is enabled.
        var ballAtFoot = Child(root, "BallAttached", new Vector3(0, 0.22f, 0.6f));
        ballAtFoot.Transform.LocalScale = new Vector3(0.44f);
        ballAtFoot.AddComponent<MeshRenderer>().Enabled = false;
        var attached = ballAtFoot.AddComponent<K_BallAttached>();
        attached.ReturnSpeedCurve = Curve.Linear(0, 0.4f, 1, 1);

        var trail = Child(root, "Trail", new Vector3(0, 0.8f, -0.3f)).AddComponent<TrailRenderer>();
        trail.Time = 0.6f;
        trail.Enabled = false;
        var shield = Child(root, "Shield", new Vector3(0, 1, 0)).AddComponent<MeshRenderer>();
        // The shield is hidden twice, by an alpha of 0 and by its disabled renderer, so whatever
        // shows it has to change both.
        shield.Material.Color = new Color(0.35f, 0.75f, 1, 0);
        shield.Enabled = false;
        var thunder = Child(root, "ThunderStrike", new Vector3(0, 1, 0)).AddComponent<ParticleSystem>();
        thunder.Duration = 1;
        var shot = Child(root, "ShotParticle", new Vector3(0, 0.2f, 0.7f)).AddComponent<ParticleSystem>();
        shot.Duration = 0.5f;

        var movement = root.AddComponent<K_PlayerMovement>();
        // The curve below covers 0 to 1 with its peak halfway. Its end slopes of 6.4 are twice the
        // mean climb of 1.6 / 0.5 = 3.2, which together with a flat peak gives the arc of a thrown
        // body: 1.2 high at a quarter of the time.
        movement.JumpTime = 1;
        // A 1.6 m hop, rising fast and landing soft enough to head the ball on the way.
        movement.JumpCurve = new Curve(new CurveKey(0, 0, 6.4f, 6.4f), new CurveKey(0.5f, 1.6f), new CurveKey(1, 0, -6.4f, -6.4f));
        movement.FootstepSound = new AudioClip("Footstep", 0.2f);

        // The controller is handed its parts directly, so they all have to exist by this point.
        var player = root.AddComponent<K_PlayerController>();
        player.LeftFoot = leftFoot.Transform;
        player.RightFoot = rightFoot.Transform;
        player.DeformationSystem = bones.Transform;
        player.Hair = hair.Transform;
        player.HairMeshFilter = hairMesh;
        player.Ball = attached;
        player.Trail = trail;
        player.ShieldRenderer = shield;
        player.ThunderStrike = thunder;
        player.ShotParticle = shot;
        player.PlayerShockwave = BuildShockwave(root);
        player.ShotSound = new AudioClip("Kick", 0.4f);
        // The decal template is registered after the player's, so it is looked up by name while
        // the player is being built instead of being captured at registration.
        player.DecalPrefab = root.World.Templates.Find(DecalTemplateName);
        player.JumpSound = new AudioClip("Jump", 0.5f);
        player.SlideSound = new AudioClip("Slide", 0.6f);
        root.AddComponent<K_AIController>();
        // Dressing receives only the root, so it comes last, when the whole tree is in place.
        DressPlayer(root);
    }

    /// <summary>The slide wave: three spinning layers in front of the feet and the trigger that steals.</summary>
    static K_PlayerShockwave BuildShockwave(SceneObject root)
    {
        // With the radius of 1.3 below, the trigger reaches from 0.2 behind the player's origin to
        // 2.4 in front of it.
        var wave = Child(root, "Shockwave", new Vector3(0, 0.5f, 1.1f));
        wave.Tag = "PlayerShockwave";
        var trigger = wave.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 1.3f;
        var parts = Child(wave, "Parts");
        // The scale sits on this inner object, so it enlarges the three layers but not the trigger
        // on the wave itself.
        parts.Transform.LocalScale = new Vector3(9, 9, 10);
        var shockwave = wave.AddComponent<K_PlayerShockwave>();
        shockwave.PartsContainer = parts.Transform;
        shockwave.Front = Layer(parts, "Front");
        shockwave.Middle = Layer(parts, "Middle");
        shockwave.Back = Layer(parts, "Back");
        // The middle layer has the opposite sign, so it turns against the other two.
        shockwave.FrontSpeed = 120;
        shockwave.MiddleSpeed = -90;
        shockwave.BackSpeed = 60;
        return shockwave;

        static Transform Layer(SceneObject parent, string name)
        {
            var layer = Child(parent, name).AddComponent<MeshRenderer>();
            // As with the shield, the alpha of 0 and the disabled renderer both hide the layer.
            layer.Material.Color = new Color(1, 0.85f, 0.4f, 0);
            layer.Enabled = false;
            return layer.Transform;
        }
    }

    /// <summary>A footballer's dressable body under its model: the five textured parts and the bones down to the head.</summary>
    static (K_PlayerTextureManager Textures, SceneObject Bones, SceneObject Hips, SceneObject Head) DressedBody(SceneObject model)
    {
        var textures = model.AddComponent<K_PlayerTextureManager>();
        // The texture manager must already own its five part records when AddComponent returns,
        // because Part only fills them in.
        Part(textures.Body, Child(model, "Body"), PlayerResources.BodyFolder);
        Part(textures.Shirt, Child(model, "Shirt"), PlayerResources.ShirtFolder);
        Part(textures.Shorts, Child(model, "Shorts"), PlayerResources.ShortsFolder);
        Part(textures.Socks, Child(model, "Socks"), PlayerResources.SocksFolder);
        Part(textures.Shoes, Child(model, "Shoes"), PlayerResources.ShoesFolder);
        var bones = Child(model, "DeformationSystem");
        var hips = Child(bones, "Hips", new Vector3(0, 1, 0));
        // Each offset is relative to the bone before it: hips 1, spine 1.2, chest 1.45, neck 1.7,
        // head 1.85.
        var head = Child(Child(Child(Child(hips, "Spine", new Vector3(0, 0.2f, 0)), "Chest", new Vector3(0, 0.25f, 0)), "Neck", new Vector3(0, 0.25f, 0)), "Head", new Vector3(0, 0.15f, 0));
        return (textures, bones, hips, head);
    }

    /// <summary>
    /// Works like PitchChild, but the position may be left out, which puts the child at its
    /// parent's origin.
    /// </summary>
    static SceneObject Child(SceneObject parent, string name, Vector3 localPosition = default)
    {
        var child = new SceneObject(parent.World, name);
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    /// <summary>
    /// Ties a mesh object and its texture folder to a part of the texture manager; the object gets
    /// its renderer here.
    /// </summary>
    static void Part(K_PlayerTextureManager.PlayerComponent part, SceneObject obj, string folder)
    {
        obj.AddComponent<MeshRenderer>();
        part.Object = obj;
        part.TexturePath = folder;
    }
}
