/*
 * Builds the boss fight out of scene objects and wires the references between their components.
 * RegisterBossTemplates puts the boss and the objects it uses into the template catalog;
 * ConfigureBoss later fetches the boss by name for the game manager, so registration has to come
 * first. BuildBossScene adds the health bars, the opening film and its skip button to a match
 * scene, and BuildCredits makes the credits screen. Places are written as points of the pitch, and
 * BossChild turns them into offsets from BossSpawnPosition, so they come out right only while the
 * boss stands at that spot.
 */
using Kestra.Game.Boss;
using Kestra.Game.Cameras;
using Kestra.Game.Content.Animators;
using Kestra.Game.GUI;
using Kestra.Game.Managers;
using Kestra.Game.Menus;

namespace Kestra.Game.Content;

/// <summary>The boss fight: the giant keeper with its four body parts, its health bar, the player's health and the opening film.</summary>
public static partial class GameContent
{
    /// <summary>
    /// RegisterBossTemplates stores the boss under this name and ConfigureBoss looks it up by it,
    /// so both must keep using the constant.
    /// </summary>
    public const string GenzoBossTemplateName = "GenzoBoss";
    public const string BossHudName = "BossHud", BossIntroRigName = "BossIntroRig", SkipIntroName = "SkipIntro";

    /// <summary>Where the match places the boss: below and behind the far wall, so only its parts show over it.</summary>
    public static readonly Vector3 BossSpawnPosition = new(0, -30, 67);

    /// <summary>Aim points of the parts on the pitch, in front of the far wall (the boss faces the player; its left is the player's right).</summary>
    public static readonly Vector3 BossBodyAt = new(0, 7, 21), BossHeadAt = new(0, 13, 21.5f),
        BossLeftArmAt = new(10, 8, 20.5f), BossRightArmAt = new(-10, 8, 20.5f);
    /// <summary>
    /// Sizes of the trigger boxes that BossPart puts at the aim points above; both arms share one
    /// size.
    /// </summary>
    static readonly Vector3 BossBodySize = new(7, 6, 3), BossHeadSize = new(5, 4, 3), BossArmSize = new(5, 5, 3);

    /// <summary>
    /// Where the giant stands, on the ground far behind the wall: its moves measure the player's distance from here,
    /// so the far half of the pitch is within its reach (swings and punches) and the near half is not (eye lasers and
    /// long punches).
    /// </summary>
    public static readonly Vector3 BossStanceAt = new(0, 0, 50);
    /// <summary>
    /// With the stance at z 50, a player at the pitch's origin is exactly 50 away, one at z 10 is
    /// 40 away and one at z -10 is 60 away, so the threshold falls on the middle of the pitch.
    /// Moving BossStanceAt shifts that line unless this number moves with it.
    /// </summary>
    public const float BossMeleeThreshold = 50, BossArmReach = 57;
    /// <summary>
    /// Each eye is 0.8 to the side of the head's centre, with left on +x as for the arms; the left
    /// one comes to (0.8, 13.5, 19.9). Static fields are initialised in the order they are written,
    /// so these must stay below BossHeadAt or they would be worked out from an unset head point.
    /// </summary>
    static readonly Vector3 BossLeftEyeAt = BossHeadAt + new Vector3(0.8f, 0.5f, -1.6f), BossRightEyeAt = BossHeadAt + new Vector3(-0.8f, 0.5f, -1.6f);

    public const string EyeLaserTemplate = "EyeLaser", BossShockwaveTemplate = "BossShockwave";
    /// <summary>One burst: four pairs of lasers, 0.6 s apart.</summary>
    public const int EyeShotsPerAttack = 4;
    /// <summary>
    /// Four pairs leave three gaps, so a burst lasts 3 × 0.6 = 1.8 s from its first pair to its
    /// last.
    /// </summary>
    public const float EyeShotInterval = 0.6f;
    /// <summary>A laser: its speed, how long and how wide its fire burns, and what the landing and the fire cost.</summary>
    public const float EyeLaserSpeed = 30, EyeLaserBurn = 3, EyeLaserFireRadius = 1.5f, EyeLaserImpact = 20, EyeLaserTick = 2, EyeLaserTickEvery = 0.5f;

    /// <summary>
    /// BuildBossScene uses each value both as a slider's maximum and as its starting value, so the
    /// bars begin full. Against the damage table below, six punches of 15 take 90 of the player's
    /// 100 and a seventh takes the rest.
    /// </summary>
    public const float PlayerHealth = 100, BossHealth = 100;

    /// <summary>Health lost per kind of hit in the boss fight.</summary>
    public static AttackDamage[] BossFightDamage() =>
    [
        new() { Type = DamageType.Landmine, Damage = 10 },
        new() { Type = DamageType.Thunder, Damage = 8 },
        new() { Type = DamageType.Punch, Damage = 15 },
        new() { Type = DamageType.Rocket, Damage = 10 },
        new() { Type = DamageType.Shockwave, Damage = 12 },
        new() { Type = DamageType.Firewall, Damage = 10 },
        new() { Type = DamageType.DeathSphere, Damage = 20 },
    ];

    public const string CreditsScene = "Credits", CreditsBackName = "CreditsBack";

    /// <summary>
    /// The four smaller templates are added first because the boss's builder captures them and
    /// passes them on to the components that use them.
    /// </summary>
    static partial void RegisterBossTemplates(TemplateCatalog t)
    {
        var appear = t.Add("BomblingAppear", root => Effect(root, 1));
        var explosion = t.Add("BomblingExplosion", root => Effect(root, 1.5f));
        var laser = t.Add(EyeLaserTemplate, BuildEyeLaser);
        var wave = t.Add(BossShockwaveTemplate, BuildBossShockwave);
        t.Add(GenzoBossTemplateName, root => BuildGenzoBoss(root, appear, explosion, laser, wave));
    }

    /// <summary>
    /// Must be at least 2: BuildGenzoBoss divides by this number less one to space the row, and
    /// with 1 the position would be 0 / 0, which is not a number.
    /// </summary>
    public const int BomblingsPerWave = 5;

    /// <summary>
    /// Assembles the boss on the template's root. The order follows the references: the boss
    /// component comes first because others point to it, the body parts come before the rig because
    /// the attacks and the arms take the hand transforms, and the targeting comes before the
    /// shooter that aims with it.
    /// </summary>
    static void BuildGenzoBoss(SceneObject root, Template bomblingAppear, Template bomblingExplosion, Template eyeLaser, Template shockwave)
    {
        var boss = root.AddComponent<K_GenzoBoss>();
        var bodyRenderer = root.AddComponent<MeshRenderer>();
        // The lightning and fire walls of the keeper's scheduler, over the whole pitch.
        AddGenzoAttacks(root);
        // The area's centre is a pitch point like the others, so it goes through BossChild to
        // cancel the boss's spawn offset.
        var area = BossChild(root, "AoEArea", AttackLayout.AreaCenter);
        area.Tag = "AoEArea";
        var areaBox = area.AddComponent<BoxCollider>();
        areaBox.Size = AttackLayout.AreaSize;
        areaBox.IsTrigger = true;
        // Only its bounds are read: it takes no part in contacts.
        areaBox.Enabled = false;

        // The manager and the boss refer to each other: it gets the boss here, and the boss gets
        // it once the textures are set.
        var textures = root.AddComponent<K_BossTextureManager>();
        textures.GenzoBoss = boss;
        textures.BodyRenderer = bodyRenderer;
        textures.Head = new Texture("Boss_Head");
        textures.LeftHand = new Texture("Boss_LeftHand");
        textures.RightHand = new Texture("Boss_RightHand");
        textures.LeftRightHand = new Texture("Boss_LeftRightHand");
        textures.Body = new Texture("Boss_Body");
        textures.LeftBody = new Texture("Boss_LeftBody");
        textures.RightBody = new Texture("Boss_RightBody");
        textures.HandsBody = new Texture("Boss_HandsBody");
        boss.TextureManager = textures;

        // BossPart returns the transform of the object that carries the trigger box, and the boss
        // keeps these to find its parts.
        boss.BodyTransform = BossPart(root, "Body", EBossBodyPart.Body, BossBodyAt, BossBodySize);
        var head = BossPart(root, "Head", EBossBodyPart.Head, BossHeadAt, BossHeadSize);
        boss.HeadTransform = head;
        // The head has a renderer on its own part, while the body's sits on the root; this link
        // can only be made once the head part exists.
        textures.HeadRenderer = head.SceneObject.AddComponent<MeshRenderer>();
        boss.LeftHandTransform = BossPart(root, "LeftHand", EBossBodyPart.LeftArm, BossLeftArmAt, BossArmSize);
        boss.RightHandTransform = BossPart(root, "RightHand", EBossBodyPart.RightArm, BossRightArmAt, BossArmSize);

        // The animated eyes object lies midway between the two eye points and 0.1 behind them. The
        // points themselves are bare objects that only give the shooter its two places.
        var eyes = BossChild(root, "Eyes", BossHeadAt + new Vector3(0, 0.5f, -1.5f));
        boss.EyeAnimator = eyes.AddComponent<Animator>();
        boss.EyeAnimator.Controller = BossAnimators.Eyes;
        var leftEye = BossChild(root, "LeftEye", BossLeftEyeAt);
        var rightEye = BossChild(root, "RightEye", BossRightEyeAt);

        // The rig: the animator with the boss's moves, its aim, its eyes' bursts and its arms.
        var rig = BossChild(root, "Rig", BossStanceAt);
        boss.BossAnimator = rig.AddComponent<Animator>();
        boss.BossAnimator.Controller = BossAnimators.Boss;
        // One targeting component serves both the eye shooter and the attacks, so the two work
        // from the same aim.
        var targeting = rig.AddComponent<K_GenzoBossTargeting>();
        targeting.GenzoBoss = boss;
        var shooter = rig.AddComponent<K_EyeShooter>();
        shooter.AmountOfShotsPerAttack = EyeShotsPerAttack;
        shooter.ShotInterval = EyeShotInterval;
        shooter.EyeLaserTemplate = eyeLaser;
        shooter.LeftEye = leftEye;
        shooter.RightEye = rightEye;
        shooter.BossTargeting = targeting;
        var attacks = rig.AddComponent<K_BossAttacks>();
        attacks.MeleeThreshold = BossMeleeThreshold;
        attacks.EyeShooter = shooter;
        attacks.BossAnimator = boss.BossAnimator;
        attacks.BossTargeting = targeting;
        // The wrists are the hand parts themselves, shared with BossArmReach below. Whatever moves
        // a wrist therefore carries that arm's trigger box and ball detector along.
        attacks.LeftWrist = boss.LeftHandTransform;
        attacks.RightWrist = boss.RightHandTransform;
        attacks.ShockwaveTemplate = shockwave;
        var arms = rig.AddComponent<BossArmReach>();
        arms.Animator = boss.BossAnimator;
        arms.LeftWrist = boss.LeftHandTransform;
        arms.RightWrist = boss.RightHandTransform;
        arms.ArmReach = BossArmReach;

        var hit = BossChild(root, "HitParticles", BossBodyAt);
        boss.HitParticleSystem = hit.AddComponent<ParticleSystem>();
        boss.HitParticleSystem.Duration = 1;

        // Zero here means the pitch's origin, not the boss: the local position becomes (0, 30,
        // -67), which undoes the spawn position.
        var spawnerObject = BossChild(root, "BallSpawner", Vector3.Zero);
        var spawner = spawnerObject.AddComponent<K_BossBallSpawner>();
        var appear = new SceneObject(root.World, "AppearParticle");
        // Parented directly and not through BossChild, which would take off the spawn position a
        // second time; this way the particles sit right on the spawner.
        appear.Transform.SetParent(spawnerObject.Transform, keepWorld: false);
        spawner.AppearParticle = appear.AddComponent<ParticleSystem>();
        spawner.AppearParticle.Duration = 1;

        var wavesObject = BossChild(root, "BomblingWaves", Vector3.Zero);
        var waves = wavesObject.AddComponent<K_BomblingWaves>();
        // Sized by the same constant as the loop, which fills each place, so no entry stays null.
        waves.Bomblings = new K_Bombling[BomblingsPerWave];
        for (int i = 0; i < BomblingsPerWave; i++)
        {
            // Spreads the row evenly over x from -12 to 12. With five bomblings the step is 24 / 4
            // = 6, giving -12, -6, 0, 6 and 12. The float factor comes first so that other counts
            // do not lose their fractions to integer division.
            var at = new Vector3(-12 + 24f * i / (BomblingsPerWave - 1), 1, 16);
            // The waves sit at the pitch's origin.
            var b = new SceneObject(root.World, $"Bombling{i}");
            b.Transform.SetParent(wavesObject.Transform, keepWorld: false);
            b.Transform.LocalPosition = at;
            b.Tag = "Bombling";
            var body = b.AddComponent<Rigidbody>();
            // Without this the bombling would fall once active, since its body is not set
            // kinematic and its trigger collider would not hold it up.
            body.UseGravity = false;
            var sphere = b.AddComponent<SphereCollider>();
            sphere.Radius = 0.8f;
            sphere.IsTrigger = true;
            var bombling = b.AddComponent<K_Bombling>();
            bombling.AppearanceTemplate = bomblingAppear;
            bombling.ExplosionTemplate = bomblingExplosion;
            // The bomblings are part of the boss template and start switched off; the waves
            // component reaches them through its array, not by spawning new ones.
            b.SetActive(false);
            waves.Bomblings[i] = bombling;
        }
    }

    /// <summary>A shot of the boss's eyes: the flight, then the burst and the fire where it lands.</summary>
    static void BuildEyeLaser(SceneObject root)
    {
        // Kinematic, so physics does not push the shot about; its movement has to come from code.
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var fire = root.AddComponent<SphereCollider>();
        fire.Radius = EyeLaserFireRadius;
        fire.IsTrigger = true;
        var laser = root.AddComponent<K_EyeLaser>();
        // Staying in the fire for its whole 3 s costs about 3 / 0.5 = 6 ticks of 2, so 12 health,
        // on top of the 20 for the landing.
        laser.Speed = EyeLaserSpeed;
        laser.Duration = EyeLaserBurn;
        laser.DamagePerImpact = EyeLaserImpact;
        laser.DamagePerTick = EyeLaserTick;
        laser.TickFrequency = EyeLaserTickEvery;
        laser.Projectile = Particles(root, "Projectile", loop: true, 0);
        laser.Fire = Particles(root, "Fire", loop: true, 0);
        laser.Explosion = Particles(root, "Explosion", loop: false, 0.8f);

        // Makes a particle child at the root's own place, so the flight, fire and burst effects
        // travel with the shot.
        static ParticleSystem Particles(SceneObject root, string name, bool loop, float seconds)
        {
            var child = new SceneObject(root.World, name);
            child.Transform.SetParent(root.Transform, keepWorld: false);
            var p = child.AddComponent<ParticleSystem>();
            p.Loop = loop;
            // Zero means "leave the duration alone", which the two looping effects use; only the
            // explosion sets a length.
            if (seconds > 0) p.Duration = seconds;
            return p;
        }
    }

    /// <summary>The ground wave of a punch: a flat ring whose spread and fade its animation plays.</summary>
    static void BuildBossShockwave(SceneObject root)
    {
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var front = root.AddComponent<SphereCollider>();
        front.Radius = 1;
        front.IsTrigger = true;
        root.AddComponent<Animator>().Controller = BossAnimators.Shockwave;
        var ring = new SceneObject(root.World, "Ring");
        // The ring sits at the root's origin as its child, so any move or scaling of the root
        // carries the ring with it.
        ring.Transform.SetParent(root.Transform, keepWorld: false);
        ring.AddComponent<MeshFilter>().Mesh = new Mesh("ShockRing");
        ring.AddComponent<MeshRenderer>();
        root.AddComponent<K_BossShockwave>();
    }

    /// <summary>A child placed at a point of the pitch, given the boss's own spawn position.</summary>
    static SceneObject BossChild(SceneObject root, string name, Vector3 pitchPoint)
    {
        // Subtracting the spawn position makes the child land on the pitch point once the root is
        // at BossSpawnPosition. The body, for example, gets (0, 7, 21) - (0, -30, 67) = (0, 37,
        // -46). This holds for direct children of an unrotated, unscaled root only.
        var child = new SceneObject(root.World, name);
        child.Transform.SetParent(root.Transform, keepWorld: false);
        child.Transform.LocalPosition = pitchPoint - BossSpawnPosition;
        return child;
    }

    /// <summary>
    /// Makes one hittable part: a tagged trigger box whose ball detector knows which part it stands
    /// for. It returns the transform, through which the caller can still reach the object to add
    /// more to it.
    /// </summary>
    static Transform BossPart(SceneObject root, string name, EBossBodyPart part, Vector3 pitchPoint, Vector3 size)
    {
        var child = BossChild(root, name, pitchPoint);
        child.Tag = "BossPart";
        var box = child.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        child.AddComponent<K_BossBallDetector>().BodyPart = part;
        return child.Transform;
    }

    /// <summary>
    /// Runs after RegisterBossTemplates, since the lookup needs the template to be in the catalog
    /// already.
    /// </summary>
    static partial void ConfigureBoss(World world, K_GameManager gm)
    {
        gm.GenzoBossTemplate = world.Templates.Get(GenzoBossTemplateName);
    }

    /// <summary>Where a won boss fight ends: the credits, and the way back to the title.</summary>
    static void BuildCredits(World world)
    {
        var canvas = MenuWidgets.Canvas(world, "CreditsCanvas");
        MenuWidgets.Localize(MenuWidgets.Label(canvas, "Title", "Kestra", new Vector2(0.5f, 0.75f), new Vector2(1200, 160), 96), "GameName");
        MenuWidgets.Localize(MenuWidgets.Label(canvas, "Thanks", "Genzo is beaten. Thanks for playing!", new Vector2(0.5f, 0.55f), new Vector2(1400, 120), 48), "CreditsThanks");
        var back = MenuWidgets.Button(canvas, CreditsBackName, "Back", new Vector2(0.5f, 0.2f), key: "Back");
        MenuWidgets.LeavesByBack(canvas, back);
        // The title is loaded by number, so LevelIndex.Title has to match that scene's index.
        back.Clicked += () =>
        {
            Grid.GameManager.PlayClickSound();
            SceneManager.LoadSceneAsync((int)LevelIndex.Title);
        };
    }

    /// <summary>The boss fight's part of the match scene: health bars, the film and its skip button.</summary>
    static void BuildBossScene(World world)
    {
        // Read here but acted on at the end: the objects are built for every match, and outside an
        // offline boss fight the film rig, the skip button and the player's health are switched
        // off again.
        bool bossFight = K_NetworkManager.IsOfflineBossFight;
        var canvas = world.CreateObject(BossHudName);
        canvas.AddComponent<Canvas>().SortOrder = 15;

        var hp = canvas.AddComponent<Hp_Boss>();
        var bar = Widget(canvas, "BossHealth", new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(900, 50));
        var slider = Widget(bar, "Slider", new Vector2(0.5f), Vector2.Zero, new Vector2(900, 50)).AddComponent<Slider>();
        slider.MaxValue = BossHealth;
        slider.Value = BossHealth;
        // The bar only displays; a touch must not drag the health to another value.
        slider.Interactable = false;
        hp.Heath_Boss = bar;
        // Looked up at build time, so the match HUD must already be in the scene when this method
        // runs; the same goes for the lookups of the film's HUD and screen fade below.
        hp.Score = world.FindObject("MyScore");
        // Hidden in a boss fight too, until something switches it on through hp.Heath_Boss.
        bar.SetActive(false);

        // Hangs 60 units below the player's stamina bar and takes its size, so it moves along if
        // that bar is placed elsewhere.
        var health = Widget(canvas, "PlayerHealth", new Vector2(0, 1), MyStaminaAt + new Vector2(0, -60), StaminaSize);
        var healthBar = health.AddComponent<K_PlayerHealthBar>();
        var healthSlider = Widget(health, "Health", new Vector2(0.5f), Vector2.Zero, StaminaSize).AddComponent<Slider>();
        healthSlider.MaxValue = PlayerHealth;
        healthSlider.Value = PlayerHealth;
        healthSlider.Interactable = false;
        healthBar.HealthSlider = healthSlider;
        healthBar.DamageValues = BossFightDamage();
        healthBar.Animator = Animated(health, HudAnimators.Flash);
        healthBar.Canvas = canvas;

        var rig = world.CreateObject(BossIntroRigName);
        var filmObject = new SceneObject(world, "BossIntroCamera");
        filmObject.Transform.SetParent(rig.Transform, keepWorld: false);
        // The position is set before LookAt, because the direction to the boss's head is worked
        // out from where the camera stands.
        filmObject.Transform.Position = BossAnimators.FilmEndAt;
        filmObject.Transform.LookAt(BossHeadAt);
        var film = filmObject.AddComponent<K_BossIntroCamera>();
        film.IntroCamera = filmObject.AddComponent<Camera>();
        film.IntroCamera.FieldOfView = 45;
        film.Animator = filmObject.AddComponent<Animator>();
        film.Animator.Controller = BossAnimators.Film;
        var path = filmObject.AddComponent<BossFilmPath>();
        path.Film = film.Animator;
        path.LookAt = BossHeadAt;
        var debris = new SceneObject(world, "Debris");
        debris.Transform.SetParent(rig.Transform, keepWorld: false);
        debris.AddComponent<ParticleSystem>().Duration = 2;
        debris.SetActive(false);
        film.DebrisObject = debris;
        film.MainUI = world.FindObject(MatchHudName);
        film.ScreenFade = world.FindObjectOfType<K_ScreenFade>();

        // The button hangs on the boss canvas and not on the match HUD that the film holds as
        // MainUI, so it can stay on screen while that HUD is hidden.
        var skip = Widget(canvas, SkipIntroName, new Vector2(1, 0), new Vector2(-160, 120), new Vector2(260, 100));
        skip.AddComponent<Image>().Sprite = "btn_skip";
        MenuWidgets.Localize(Label(Widget(skip, "Text", new Vector2(0.5f), Vector2.Zero, new Vector2(260, 100)), 48, "Skip"), "Skip");
        var overlay = skip.AddComponent<K_SkipIntro>();
        overlay.SkipAnimator = Animated(skip, BossAnimators.Skip);
        film.IntroSkip = overlay;
        // Bound to this film component, so the film has to be created before the button is wired.
        skip.AddComponent<Button>().Clicked += film.SkipCinematic;

        // The ordinary opening glide brings the match HUD back after the film.
        if (world.FindObjectOfType<K_IntroCamera>() is { } glide) glide.UIElements = film.MainUI;
        if (!bossFight)
        {
            rig.SetActive(false);
            skip.SetActive(false);
            health.SetActive(false);
        }
    }
}
