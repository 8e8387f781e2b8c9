/*
 * Assembles the keeper's attacks from code: object templates, the pitch's list of what to place,
 * and the components that tie them together. RegisterAttackTemplates must fill the world's catalog
 * first, because the placements, the scheduler and some of the builders look templates up there by
 * name. The arena, cutouts, fire wall and rockets are placed with the pitch, while strikes, rings
 * and mines are only handed to the scheduler as templates. Positions and sizes shared between the
 * pieces come from AttackLayout, so that rockets, silos, boards and flames line up.
 */
using Kestra.Game.Content.Animators;
using Kestra.Game.Genzo.Attacks;
using Kestra.Game.Managers;

namespace Kestra.Game.Content;

/// <summary>
/// The keeper's attacks: the scheduler on the keeper, the strike, ring, rocket, mine and explosion templates, and
/// what the pitch carries for them (the attack area, silos, guns, cutouts, the fire wall and the rockets).
/// </summary>
public static partial class GameContent
{
    public const string ThunderboltTemplate = "Thunderbolt";
    public const string ShockwaveRingTemplate = "GenzoShockwave";
    public const string RocketTemplate = "GenzoRocket";
    public const string RocketExplosionTemplate = "RocketExplosion";
    public const string CutoutsTemplate = "Cutouts";
    public const string FirewallTemplate = "Firewall";
    public const string AttackArenaTemplate = "AttackArena";
    public const string LandmineTemplate = "Landmine";
    public const string GenzoMugName = "GenzoMug";

    /// <summary>
    /// The explosion is added before the rocket and the mine, since both builders look it up by
    /// name. Keep that order, so that it is there whenever they run.
    /// </summary>
    static void RegisterAttackTemplates(TemplateCatalog t)
    {
        t.Add(ThunderboltTemplate, BuildThunderbolt);
        t.Add(ShockwaveRingTemplate, BuildShockwaveRing);
        t.Add(RocketExplosionTemplate, root => Effect(root, 1.2f));
        t.Add(RocketTemplate, BuildRocket);
        t.Add(CutoutsTemplate, BuildCutouts);
        t.Add(FirewallTemplate, BuildFirewall);
        t.Add(AttackArenaTemplate, BuildAttackArena);
        t.Add(LandmineTemplate, BuildLandmine);
    }

    /// <summary>The pitch's placements for the attacks; the networked ones the server makes and the clients receive.</summary>
    static K_PlayingField.TemplateInformation[] AttackPlacements(World world)
    {
        // The rocket's template is placed twice, at the very points where BuildAttackArena puts
        // the silos, so each rocket rests in its own. Move a silo through AttackLayout and both
        // follow. The fire wall alone among these does not turn SpawnOnBoss off, and the arena
        // alone is not marked as a server object.
        var t = world.Templates;
        return
        [
            new() { Template = t.Get(AttackArenaTemplate), SpawnOnBoss = false },
            new() { Template = t.Get(CutoutsTemplate), ServerObject = true, SpawnOnBoss = false },
            new() { Template = t.Get(FirewallTemplate), Location = AttackLayout.FirewallRest, ServerObject = true },
            new() { Template = t.Get(RocketTemplate), Location = AttackLayout.SiloLeft, ServerObject = true, SpawnOnBoss = false },
            new() { Template = t.Get(RocketTemplate), Location = AttackLayout.SiloRight, ServerObject = true, SpawnOnBoss = false },
        ];
    }

    /// <summary>The scheduler and its values on the keeper.</summary>
    static void AddGenzoAttacks(SceneObject keeper)
    {
        // The templates come from the catalog of the keeper's own world, so they have to be
        // registered there before the keeper is dressed.
        var t = keeper.World.Templates;
        var attacks = keeper.AddComponent<K_GenzoAttacks>();
        attacks.LightningTemplate = t.Find(ThunderboltTemplate);
        attacks.ShockwaveTemplate = t.Find(ShockwaveRingTemplate);
        attacks.LandmineTemplate = t.Find(LandmineTemplate);
        attacks.ThunderStartSound = new AudioClip("ThunderStart", 2.5f);
        attacks.ShockWaveSound = new AudioClip("ShockWave", 1.5f);
    }

    /// <summary>The keeper's warning face, shown over the match for a moment before each attack.</summary>
    static void BuildAttackOverlay(World world)
    {
        var mug = world.CreateObject(GenzoMugName);
        mug.AddComponent<Animator>().Controller = AttackAnimators.Mug;
    }

    // ---- templates ----

    // The strikes' and rings' shapes and sound hold nothing but their names: one of each serves every instance of every world.
    static readonly Mesh StrikeCircle = new("Circle");
    static readonly AudioClip StrikeBoom = new("ThunderBoom", 1.8f);
    static readonly Mesh ShockRingMesh = new("ShockRing");

    static void BuildThunderbolt(SceneObject root)
    {
        var bolt = root.AddComponent<K_Thunderbolt>();
        var circle = PitchChild(root, "Indicator", Vector3.Zero);
        // StrikeRange is a radius and the scale a full width: 2 × 1.2 = 2.4, so a circle mesh one
        // unit across marks the struck ground.
        circle.Transform.LocalScale = new Vector3(2 * AttackLayout.StrikeRange);
        circle.AddComponent<MeshFilter>().Mesh = StrikeCircle;
        // Alpha 0 keeps the warning circle invisible until its colour is raised.
        circle.AddComponent<MeshRenderer>().Material.Color = new Color(1, 0.85f, 0.2f, 0);
        bolt.Indicator = circle.Transform;
        var effect = PitchChild(root, "Bolt", Vector3.Zero).AddComponent<ParticleSystem>();
        effect.Duration = 0.8f;
        bolt.ThunderboltParticle = effect;
        bolt.BoomSound = StrikeBoom;
    }

    static void BuildShockwaveRing(SceneObject root)
    {
        var body = root.AddComponent<Rigidbody>();
        // Kinematic and without gravity, the ring goes only where code moves it, and as a trigger
        // its box notices players without pushing them.
        body.IsKinematic = true;
        body.UseGravity = false;
        var box = root.AddComponent<BoxCollider>();
        box.Size = AttackLayout.RingSize;
        box.IsTrigger = true;
        var ring = root.AddComponent<K_Shockwave>();
        var parts = PitchChild(root, "Parts", Vector3.Zero);
        ring.PartsContainer = parts.Transform;
        // The three parts share one mesh and stand 0.1 apart in depth, so they do not lie in the
        // same plane. The middle one's speed has the opposite sign, so it turns against its
        // neighbours.
        ring.Front = RingPart(parts, "Front", 0.1f);
        ring.Middle = RingPart(parts, "Middle", 0);
        ring.Back = RingPart(parts, "Back", -0.1f);
        ring.FrontSpeed = 120;
        ring.MiddleSpeed = -90;
        ring.BackSpeed = 60;
    }

    static Transform RingPart(SceneObject parent, string name, float z)
    {
        var part = PitchChild(parent, name, new Vector3(0, 0, z));
        part.AddComponent<MeshFilter>().Mesh = ShockRingMesh;
        part.AddComponent<MeshRenderer>();
        return part.Transform;
    }

    static void BuildRocket(SceneObject root)
    {
        root.Tag = "GenzoRocket";
        var body = root.AddComponent<Rigidbody>();
        // As with the ring, code alone moves the rocket, and its trigger sphere detects a hit
        // without a physical bounce.
        body.IsKinematic = true;
        body.UseGravity = false;
        var sphere = root.AddComponent<SphereCollider>();
        sphere.Radius = AttackLayout.RocketRadius;
        sphere.IsTrigger = true;
        var rocket = root.AddComponent<K_GenzoRocket>();
        var model = PitchChild(root, "RocketBody", Vector3.Zero);
        model.AddComponent<MeshFilter>().Mesh = new Mesh("Rocket");
        var renderer = model.AddComponent<MeshRenderer>();
        // The rocket waits in its silo undrawn, until its component's RocketRenderer is enabled.
        renderer.Enabled = false;
        rocket.RocketBody = model.Transform;
        rocket.RocketRenderer = renderer;
        rocket.Jets = [Jet(model, "JetLeft", -0.3f), Jet(model, "JetRight", 0.3f)];
        rocket.FireParticles = Exhaust(model, "Fire");
        rocket.SmokeParticles = Exhaust(model, "Smoke");
        rocket.ExplosionTemplate = root.World.Templates.Find(RocketExplosionTemplate);
        rocket.ExplosionSound = new AudioClip("RocketBoom", 1.6f);
        rocket.moveSound = new AudioClip("RocketMove", 3f);
        rocket.SpeedCurve = AttackLayout.RocketSpeedCurve();
        // The scale starts at nothing, is full halfway along the curve and is back to nothing at
        // its end.
        rocket.ScaleCurve = Curve.ThroughPoints(new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(1, 0));
        // A turn rate in degrees per second: at 80, coming fully about (180°) takes 2.25 s. A
        // lower value makes the rocket easier to outrun round a corner.
        rocket.FollowPrecision = AttackLayout.RocketTurnRate;
    }

    /// <summary>
    /// A short burst at one side of the model, unlike the exhausts, which loop.
    /// </summary>
    static ParticleSystem Jet(SceneObject model, string name, float x)
    {
        var jet = PitchChild(model, name, new Vector3(x, 0, -0.4f)).AddComponent<ParticleSystem>();
        jet.Duration = 0.3f;
        return jet;
    }

    /// <summary>
    /// Fire and smoke both leave from the same point, further back on the model than the jets.
    /// </summary>
    static ParticleSystem Exhaust(SceneObject model, string name)
    {
        var p = PitchChild(model, name, new Vector3(0, 0, -0.8f)).AddComponent<ParticleSystem>();
        p.Loop = true;
        return p;
    }

    /// <summary>The boards, hidden below the pitch in front of the goal.</summary>
    static void BuildCutouts(SceneObject root)
    {
        for (int i = 0; i < AttackLayout.CutoutX.Length; i++)
        {
            // Each board starts 5.38 below the pitch and pops up by that same distance, to end at
            // ground level. Its box reaches 4.85 above its origin, so at rest its top is at −0.53,
            // out of sight and out of the way. A taller board needs a larger CutoutRise.
            var board = PitchChild(root, "Cutout" + i, new Vector3(AttackLayout.CutoutX[i], -AttackLayout.CutoutRise, AttackLayout.CutoutZ));
            board.Tag = "GenzoCutout";
            var box = board.AddComponent<BoxCollider>();
            box.Center = AttackLayout.CutoutBoardCenter;
            box.Size = AttackLayout.CutoutBoardSize;
            var cutout = board.AddComponent<K_Cutout>();
            // The ID is the board's index in CutoutX, so it counts up from the lowest x.
            cutout.ID = i;
            cutout.DistanceToPop = AttackLayout.CutoutRise;
            cutout.PopupCurve = Curve.EaseInOut(0, 0, 1, 1);
            // The explosion comes first among the board's effects: the board plays its first one when knocked down.
            var explosion = PitchChild(board, "Explosion", AttackLayout.CutoutBoardCenter).AddComponent<ParticleSystem>();
            explosion.Duration = 1;
            var anchor = PitchChild(board, "Billboard", Vector3.Zero);
            anchor.AddComponent<MeshFilter>().Mesh = new Mesh("GenzoCutout");
            anchor.AddComponent<MeshRenderer>();
            cutout.BillboardAnchor = anchor.Transform;
            var dust = PitchChild(board, "Dust", Vector3.Zero).AddComponent<ParticleSystem>();
            // The dust loops and goes into ParticleList; the explosion is kept out of that list.
            dust.Loop = true;
            cutout.ParticleList.Add(dust);
        }
    }

    /// <summary>The fire wall: a row of flames along z, resting below the pitch until a sweep.</summary>
    static void BuildFirewall(SceneObject root)
    {
        root.Tag = "AoEFirewall";
        var body = root.AddComponent<Rigidbody>();
        // The flames' trigger boxes are children of this one kinematic body, so moving the root
        // sweeps the whole row.
        body.IsKinematic = true;
        body.UseGravity = false;
        var flames = new ParticleSystem[AttackLayout.FlameCount];
        for (int i = 0; i < flames.Length; i++)
        {
            // Spreads the flames evenly about the row's centre. With 12 of them, i = 0 gives 2 −
            // 5.5 × 3 = −14.5 and i = 11 gives 18.5, relative to the wall. The division must stay
            // in floats, or the row would shift by half a spacing. Boxes 3 deep at a spacing of 3
            // touch, which leaves no gap to slip through.
            float z = AttackLayout.FlameRowCenterZ + (i - (flames.Length - 1) / 2f) * AttackLayout.FlameSpacing;
            var flame = PitchChild(root, "Flame" + i, new Vector3(0, 0, z));
            var p = flame.AddComponent<ParticleSystem>();
            p.Loop = true;
            var box = flame.AddComponent<BoxCollider>();
            // The box hangs from the wall's origin down to 8 below it, so at the resting height of
            // −10 it lies wholly under the pitch.
            box.Center = AttackLayout.FlameBoxCenter;
            box.Size = AttackLayout.FlameBoxSize;
            box.IsTrigger = true;
            flame.AddComponent<K_GenzoFirewallFlame>();
            flames[i] = p;
        }
        var wall = root.AddComponent<K_Firewall>();
        wall.Flames = flames;
        wall.LeftPosition = AttackLayout.FirewallLeft;
        wall.RightPosition = AttackLayout.FirewallRight;
    }

    /// <summary>The still parts: the attack area, the two silos and the two guns.</summary>
    static void BuildAttackArena(SceneObject root)
    {
        var area = PitchBox(root, "AoEArea", AttackLayout.AreaCenter, AttackLayout.AreaSize, trigger: true);
        area.Tag = "AoEArea";
        // Only its bounds are read: it takes no part in contacts.
        area.GetComponent<Collider>()!.Enabled = false;
        Silo(root, "SiloLeft", AttackLayout.SiloLeft);
        Silo(root, "SiloRight", AttackLayout.SiloRight);
        Gun(root, "GunLeft", AttackLayout.GunLeft);
        Gun(root, "GunRight", AttackLayout.GunRight);
    }

    /// <summary>
    /// Everything hangs from the silo's own object, so the position given moves the whole silo.
    /// </summary>
    static void Silo(SceneObject parent, string name, Vector3 at)
    {
        var silo = PitchChild(parent, name, at).AddComponent<K_RocketSilo>();
        silo.Cover = PitchChild(silo.SceneObject, "Cover", new Vector3(0, 0.1f, 0)).Transform;
        var baseObject = PitchChild(silo.SceneObject, "Base", Vector3.Zero);
        baseObject.AddComponent<MeshFilter>().Mesh = new Mesh("SiloBase");
        silo.Base = baseObject.AddComponent<MeshRenderer>();
        silo.NormalBase = new Texture("SiloBase", 256, 256);
        silo.GlowingBase = new Texture("SiloBaseGlow", 256, 256);
        // The base starts with its normal look; the glowing texture is held ready on the component
        // to be swapped in.
        silo.Base.Material.MainTexture = silo.NormalBase;
        silo.OpenCurve = Curve.EaseInOut(0, 0, 1, 1);
        // Closing also runs from 0 to 1: the curve gives progress, not how far the cover is open.
        silo.CloseCurve = Curve.EaseInOut(0, 0, 1, 1);
        silo.CoverSmoke = PitchChild(silo.SceneObject, "CoverSmoke", Vector3.Zero).AddComponent<ParticleSystem>();
        silo.LaunchSound = new AudioClip("SiloLaunch", 2f);
        silo.RocketStartSound = new AudioClip("RocketStart", 2f);
    }

    static void Gun(SceneObject parent, string name, Vector3 at)
    {
        var gun = PitchChild(parent, name, at);
        gun.Tag = "GenzoGun";
        var animator = gun.AddComponent<Animator>();
        animator.Controller = AttackAnimators.Gun;
        var canon = gun.AddComponent<K_GenzoCanon>();
        canon.Animator = animator;
        var barrel = PitchChild(gun, "Barrel", new Vector3(0, 1.5f, 0));
        barrel.AddComponent<MeshFilter>().Mesh = new Mesh("GunBarrel");
        barrel.AddComponent<MeshRenderer>();
        // Only the barrel, 1.5 above the ground, is handed over for aiming, so the gun's root can
        // keep its place and heading.
        canon.TargettingBone = barrel.Transform;
        canon.shootingSound = new AudioClip("GunShot", 1f);
    }

    static void BuildLandmine(SceneObject root)
    {
        var sphere = root.AddComponent<SphereCollider>();
        sphere.Radius = 0.7f;
        sphere.IsTrigger = true;
        var mine = root.AddComponent<K_LandMine>();
        var light = PitchChild(root, "Light", new Vector3(0, 0.2f, 0)).AddComponent<Light>();
        mine.MineLight = light;
        mine.Radar = PitchChild(root, "Radar", Vector3.Zero).Transform;
        // A quick flash: up to full at a fifth of the curve, then a slow fade to dark.
        mine.LightCurve = Curve.ThroughPoints(new Vector2(0, 0), new Vector2(0.2f, 1), new Vector2(1, 0));
        // The mine bursts with the rocket's explosion, so a change to that template alters both.
        mine.Explosion = root.World.Templates.Find(RocketExplosionTemplate);
        mine.BoomSound = new AudioClip("MineBoom", 1.4f);
    }
}
