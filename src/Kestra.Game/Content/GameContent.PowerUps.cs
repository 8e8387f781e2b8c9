using Kestra.Game.Generic;
using Kestra.Game.Managers;
using Kestra.Game.Network;
using Kestra.Game.PowerUps;

namespace Kestra.Game.Content;

/// <summary>The power-ups, their spawner, the spiked spheres and the coins of the pitch.</summary>
public static partial class GameContent
{
    public const string PowerUpSpawnerTemplate = "PowerUpSpawner";
    public const string DeathSpheresTemplate = "DeathSphereContainer";
    public const string CoinTemplate = "CogWheel";
    public const string CoinPoolTemplate = "CoinPool";
    public const string CoinSparkleTemplate = "CoinSparkle";

    /// <summary>The power-up kinds, by their network template names.</summary>
    public static readonly string[] PowerUpTemplates =
    [
        nameof(NetworkTemplateId.PowerUp_Str), nameof(NetworkTemplateId.PowerUp_Accu), nameof(NetworkTemplateId.PowerUp_Speed),
        nameof(NetworkTemplateId.PowerUp_Shield), nameof(NetworkTemplateId.PowerUp_Coins), nameof(NetworkTemplateId.PowerUp_Spike),
    ];

    /// <summary>The designer numbers of the pickups, in one place; positions are relative to the pitch.</summary>
    internal static class PickupLayout
    {
        /// <summary>The spawner stands in the middle of the field; its range keeps well inside the walls.</summary>
        public static readonly Vector3 SpawnerPosition = new(0, 0, -6);
        public const float SpawnRangeX = 14, SpawnRangeZ = 10;
        public const float PowerUpTriggerRadius = 1;
        /// <summary>Where the spiked ring rests between pick-ups: under the pitch, out of everyone's way.</summary>
        public static readonly Vector3 SpheresRestingPosition = new(0, -6, 0);
        public const int SphereCount = 4;
        public const float SphereRing = 1.6f, SphereSwing = 0.9f, SphereRadius = 0.45f;
        public const float CoinRadius = 0.25f, CoinTriggerRadius = 1, CoinSpin = 180;
        public const float CoinPoolDelay = 2;
        /// <summary>Coins lie on a layer of their own that does not meet itself: a spill's coins pass through each other.</summary>
        public const int CoinLayer = 9;
        public const float CoinDrag = 1.5f;
    }

    /// <summary>Coins pass through one another.</summary>
    static void ConfigurePickupPhysics(World world) => world.Physics.SetLayersCollide(PickupLayout.CoinLayer, PickupLayout.CoinLayer, false);

    static void RegisterPickupTemplates(TemplateCatalog t)
    {
        var sparkle = t.Add(CoinSparkleTemplate, root => Effect(root, 0.5f));
        var coin = t.Add(CoinTemplate, root => BuildCoin(root, sparkle));
        t.Add(CoinPoolTemplate, root =>
        {
            root.Tag = "CoinPool";
            var pool = root.AddComponent<K_CoinPool>();
            pool.CoinPrefab = coin;
            pool.StartDelay = PickupLayout.CoinPoolDelay;
        });

        t.Add(nameof(NetworkTemplateId.PowerUp_Str), root => BuildBuff(root, "Strength", b => { b.StrengthModifier = 0.5f; b.Duration = 10; }));
        // The shot's spread scales with the precision factor, so a precision buff lowers it.
        t.Add(nameof(NetworkTemplateId.PowerUp_Accu), root => BuildBuff(root, "Precision", b => { b.AccuracyModifier = -0.5f; b.Duration = 10; }));
        t.Add(nameof(NetworkTemplateId.PowerUp_Speed), root => BuildBuff(root, "Speed", b => { b.SpeedModifier = 0.5f; b.Duration = 8; }));
        t.Add(nameof(NetworkTemplateId.PowerUp_Shield), root => BuildBuff(root, "Shield", b => { b.Immunity = true; b.Duration = 8; }));
        t.Add(nameof(NetworkTemplateId.PowerUp_Coins), root => BuildPowerUp<K_CoinPowerUp>(root, "Coins"));
        t.Add(nameof(NetworkTemplateId.PowerUp_Spike), root => BuildPowerUp<K_PowerUpDeathSpherePickup>(root, "Spikes"));

        var kinds = new Template[PowerUpTemplates.Length];
        for (int i = 0; i < kinds.Length; i++) kinds[i] = t.Get(PowerUpTemplates[i]);
        t.Add(PowerUpSpawnerTemplate, root =>
        {
            var spawner = root.AddComponent<K_PowerUpSpawn>();
            spawner.PickUpList = kinds;
            spawner.SpawnRangeXMin = spawner.SpawnRangeXMax = PickupLayout.SpawnRangeX;
            spawner.SpawnRangeYMin = spawner.SpawnRangeYMax = PickupLayout.SpawnRangeZ;
        });
        t.Add(DeathSpheresTemplate, BuildDeathSpheres);
    }

    /// <summary>The pitch's pickups: the spawner (a server object, not in the boss fight), the ring and the coins.</summary>
    static K_PlayingField.TemplateInformation[] PickupPlacements(TemplateCatalog t) =>
    [
        new() { Template = t.Get(PowerUpSpawnerTemplate), Location = PickupLayout.SpawnerPosition, ServerObject = true, SpawnOnBoss = false },
        new() { Template = t.Get(DeathSpheresTemplate), Location = PickupLayout.SpheresRestingPosition, SpawnOnBoss = false },
        new() { Template = t.Get(CoinPoolTemplate) },
    ];

    // ---- power-ups ----

    static void BuildBuff(SceneObject root, string message, Action<K_PowerUpBuff> values) => values(BuildPowerUp<K_PowerUpBuff>(root, message));

    /// <summary>A power-up: the spinning root, the pick-up trigger with the kind, its model and particles.</summary>
    static T BuildPowerUp<T>(SceneObject root, string message) where T : K_PowerUp, new()
    {
        var body = PitchChild(root, "PowerUp", Vector3.Zero);
        var trigger = body.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = PickupLayout.PowerUpTriggerRadius;
        // Before the children's parts, so that the tree's walk order is its creation order and the pool can reuse it.
        var kind = body.AddComponent<T>();
        var model = PitchChild(body, "Model", new Vector3(0, 0.6f, 0));
        model.AddComponent<MeshFilter>().Mesh = new Mesh(root.Name);
        var renderer = model.AddComponent<MeshRenderer>();
        var pickup = PitchChild(body, "PickupParticles", new Vector3(0, 0.6f, 0)).AddComponent<ParticleSystem>();
        pickup.Duration = 1.5f;
        var ground = PitchChild(body, "GroundGlow", Vector3.Zero).AddComponent<ParticleSystem>();
        ground.Loop = true;
        ground.PlayOnEnable = true;
        kind.HighlightMessage = message;
        kind.Renderer = renderer;
        kind.Parent = root.Transform;
        kind.PickupParticleSystem = pickup;
        kind.GroundParticleSystem = ground;
        kind.PickupSound = new AudioClip("PowerUpPickup", 0.8f);
        return kind;
    }

    // ---- spiked spheres ----

    static void BuildDeathSpheres(SceneObject root)
    {
        var container = root.AddComponent<K_PowerUpDeathSphereContainer>();
        var trail = PitchChild(root, "Trail", new Vector3(0, 1, 0)).AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        container.Trail = trail;
        // Out and back once a second, each sphere a quarter beat after the one before.
        var swing = new Curve(new CurveKey(0, 0), new CurveKey(0.5f, 1), new CurveKey(1, 0));
        for (int i = 0; i < PickupLayout.SphereCount; i++)
        {
            float angle = 2 * MathF.PI * i / PickupLayout.SphereCount;
            var outward = new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle));
            var sphere = PitchChild(root, "Sphere" + i, outward * PickupLayout.SphereRing + new Vector3(0, 1, 0));
            var trigger = sphere.AddComponent<SphereCollider>();
            trigger.IsTrigger = true;
            trigger.Radius = PickupLayout.SphereRadius;
            var body = sphere.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            sphere.AddComponent<MeshRenderer>();
            var s = sphere.AddComponent<K_PowerUpDeathSphere>();
            s.Direction = outward * PickupLayout.SphereSwing;
            s.MovementCurve = swing;
            s.Offset = (float)i / PickupLayout.SphereCount;
        }
    }

    // ---- coins ----

    // A coin's shape and sound hold nothing but their names: one of each serves every coin of every world.
    static readonly Mesh CoinMesh = new("CogWheel");
    static readonly AudioClip CoinPickupSound = new("CoinPickup", 0.3f);

    static void BuildCoin(SceneObject root, Template sparkle)
    {
        root.Layer = PickupLayout.CoinLayer;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 0.05f;
        body.Drag = PickupLayout.CoinDrag;
        var solid = root.AddComponent<SphereCollider>();
        solid.Radius = PickupLayout.CoinRadius;
        solid.Material = new PhysicsMaterial(0.3f, 0.6f);
        var reach = root.AddComponent<SphereCollider>();
        reach.Radius = PickupLayout.CoinTriggerRadius;
        reach.IsTrigger = true;
        var rotator = PitchChild(root, "Rotator", Vector3.Zero);
        rotator.AddComponent<SimpleRotate>().Speed = new Vector3(0, PickupLayout.CoinSpin, 0);
        rotator.AddComponent<MeshFilter>().Mesh = CoinMesh;
        var coinRenderer = rotator.AddComponent<MeshRenderer>();
        var trail = PitchChild(root, "Trail", Vector3.Zero).AddComponent<TrailRenderer>();
        trail.Time = 0.3f;
        var shadow = PitchChild(root, "Shadow", Vector3.Zero).AddComponent<MeshRenderer>();
        var coin = root.AddComponent<K_CogWheelPickup>();
        coin.CoinRenderer = coinRenderer;
        coin.TrailRenderer = trail;
        coin.ShadowRenderer = shadow;
        coin.PickupSound = CoinPickupSound;
        coin.PickupParticle = sparkle;
    }
}
