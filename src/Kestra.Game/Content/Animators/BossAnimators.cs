namespace Kestra.Game.Content.Animators;

/// <summary>The boss fight's animations: the boss and its moves, its eyes, the ground wave, the opening film and the skip overlay.</summary>
public static class BossAnimators
{
    public const float IntroLength = 3, DamageLength = 1.5f, NoDamageLength = 0.8f, ReappearLength = 1.5f;
    public const float FilmLength = 8, SkipLength = 0.3f;
    /// <summary>Where the film's camera ends its flight.</summary>
    public static readonly Vector3 FilmEndAt = new(0, 18, -30);

    /// <summary>Punch: the fist locks on the target early, lands half-way and the arm is back by the end.</summary>
    public const float PunchLength = 2.4f, PunchStartAt = 0.1f, PunchImpactAt = 0.5f, PunchEndAt = 0.95f;
    /// <summary>Swing: a long wind-up, then the hand sweeps at the player, reaching in full at 60%.</summary>
    public const float SwingLength = 2.6f, SwingStartAt = 0.1f, SwingEndAt = 0.95f;
    /// <summary>The beat between a move and the idle loop in which the boss notes that it is at rest.</summary>
    public const float RecoverLength = 0.1f;
    /// <summary>The ground wave: how far it spreads, and over how long it spreads and fades.</summary>
    public const float ShockwaveRadius = 8, ShockwaveLength = 1.4f, ShockwaveSpreadTo = 0.8f, ShockwaveCompleteAt = 0.9f;

    // The parameters, before the controllers that are built from them.
    /// <summary>"Intro" plays the boss's entrance, and on the film the flight.</summary>
    public static readonly AnimatorTrigger Intro = new("Intro"), Damage = new("Damage"), NoDamage = new("NoDamage"), Reappear = new("Reappear");
    public static readonly AnimatorTrigger SwingLeft = new("SwingLeft"), SwingRight = new("SwingRight"), PunchLeft = new("PunchLeft"), PunchRight = new("PunchRight");
    /// <summary>How far the boss's hand reaches for its target, from its moves' curves.</summary>
    public static readonly AnimatorFloat IKCurve = new("IKCurve");
    public static readonly AnimatorTrigger Fire = new("Fire");
    /// <summary>The ground wave's look as it plays, from its curves.</summary>
    public static readonly AnimatorFloat OpacityCurve = new("ShockwaveOpacity"), RadiusCurve = new("ShockwaveRadius");
    public static readonly AnimatorTrigger Green = new("Green"), Yellow = new("Yellow"), Red = new("Red");
    /// <summary>"Skip" cuts the film short, and plays the skip overlay.</summary>
    public static readonly AnimatorTrigger SkipIntro = new("Skip");
    /// <summary>Where the film's camera is, from the flight's curves.</summary>
    public static readonly AnimatorFloat FilmX = new("FilmX"), FilmY = new("FilmY"), FilmZ = new("FilmZ");

    static readonly AnimatorTrigger[] Moves = [SwingLeft, SwingRight, PunchLeft, PunchRight];
    static readonly AnimatorTrigger[] EyeColours = [Green, Yellow, Red];

    public static readonly AnimatorController Boss = BuildBoss();
    public static readonly AnimatorController Eyes = BuildEyes();
    public static readonly AnimatorController Film = BuildFilm();
    public static readonly AnimatorController Skip = BuildSkip();
    public static readonly AnimatorController Shockwave = BuildShockwave();

    static AnimatorController BuildBoss()
    {
        var c = new AnimatorController("GenzoBoss").Add(Intro).Add(Damage).Add(NoDamage).Add(Reappear);
        foreach (var move in Moves) c.Add(move);
        c.Add(IKCurve);
        var layer = c.AddLayer("Base");
        layer.IKPass = true;
        layer.AddState("Idle", 2, loop: true);
        // Every way back to rest passes here, once.
        layer.AddState("Recover", RecoverLength).AddEvent(1, "GenzoOnIdle").AddTransition("Idle").ExitAt(1);
        layer.AddState("Intro", IntroLength).AddTransition("Recover").ExitAt(1);
        // Knocked down until it comes back.
        layer.AddState("Damage", DamageLength).AddTransition("Down").ExitAt(1);
        layer.AddState("Down", 2, loop: true);
        layer.AddState("NoDamage", NoDamageLength).AddTransition("Recover").ExitAt(1);
        layer.AddState("Reappear", ReappearLength).AddTransition("Recover").ExitAt(1);
        var punchReach = Curve.ThroughPoints(new(0, 0), new(PunchStartAt, 0), new(PunchImpactAt - 0.05f, 1), new(0.65f, 1), new(PunchEndAt, 0), new(1, 0));
        var swingReach = Curve.ThroughPoints(new(0, 0), new(0.25f, 0), new(0.6f, 1), new(0.7f, 1), new(0.92f, 0), new(1, 0));
        foreach (var side in new[] { "Left", "Right" })
        {
            layer.AddState("Punch" + side, PunchLength)
                .AddEvent(PunchStartAt, "OnPunchStart").AddEvent(PunchImpactAt, "OnPunchImpact").AddEvent(PunchEndAt, "OnPunchEnd")
                .AddCurve(IKCurve, punchReach)
                .AddTransition("Recover").ExitAt(1);
            layer.AddState("Swing" + side, SwingLength)
                .AddEvent(SwingStartAt, "OnSwingStart").AddEvent(SwingEndAt, "OnSwingFinished")
                .AddCurve(IKCurve, swingReach)
                .AddTransition("Recover").ExitAt(1);
        }
        foreach (var t in new[] { Intro, Damage, NoDamage, Reappear })
            layer.AddAnyStateTransition(t.Name).When(t);
        foreach (var move in Moves)
            layer.AddAnyStateTransition(move.Name).When(move);
        return c;
    }

    static AnimatorController BuildShockwave()
    {
        var c = new AnimatorController("BossShockwave").Add(Fire).Add(OpacityCurve).Add(RadiusCurve);
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", 1, loop: true);
        layer.AddState("Fire", ShockwaveLength)
            .AddCurve(RadiusCurve, Curve.ThroughPoints(new(0, 0), new(ShockwaveSpreadTo, ShockwaveRadius), new(1, ShockwaveRadius)))
            .AddCurve(OpacityCurve, Curve.ThroughPoints(new(0, 1), new(ShockwaveSpreadTo, 0.3f), new(1, 0)))
            .AddEvent(ShockwaveCompleteAt, "OnShockwaveComplete")
            .AddTransition("Idle").ExitAt(1);
        layer.AddAnyStateTransition("Fire").When(Fire).CanTransitionToSelf = true;
        return c;
    }

    static AnimatorController BuildEyes()
    {
        var c = new AnimatorController("GenzoBossEyes").Add(Green).Add(Yellow).Add(Red);
        var layer = c.AddLayer("Base");
        layer.AddState("Off", 1, loop: true);
        foreach (var colour in EyeColours)
        {
            layer.AddState(colour.Name, 1, loop: true);
            layer.AddAnyStateTransition(colour.Name).When(colour);
        }
        return c;
    }

    static AnimatorController BuildFilm()
    {
        var c = new AnimatorController("BossIntroFilm").Add(Intro).Add(SkipIntro).Add(FilmX).Add(FilmY).Add(FilmZ);
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", 1, loop: true).AddTransition("Intro").When(Intro);
        // Low across the near corner, a sweep over the pitch, close under the wall as the debris falls and the boss
        // rises, back as its eyes light up, and out to the last framing.
        var flight = new (float T, Vector3 At)[]
        {
            (0, new(-20, 6, -18)), (0.3f, new(18, 10, -5)), (0.55f, new(0, 4, 10)), (0.75f, new(0, 12, -12)), (1, FilmEndAt),
        };
        var intro = layer.AddState("Intro", FilmLength);
        intro.AddCurve(FilmX, Curve.ThroughPoints(Array.ConvertAll(flight, k => new Vector2(k.T, k.At.X))))
            .AddCurve(FilmY, Curve.ThroughPoints(Array.ConvertAll(flight, k => new Vector2(k.T, k.At.Y))))
            .AddCurve(FilmZ, Curve.ThroughPoints(Array.ConvertAll(flight, k => new Vector2(k.T, k.At.Z))));
        intro
            .AddEvent(0.1f, "ToggleDebris").AddEvent(0.35f, "StartGenzoIntro").AddEvent(0.6f, "ToggleDebris")
            .AddEvent(0.75f, "OnEyesOn").AddEvent(1, "IntroComplete")
            .AddTransition("Done").ExitAt(1);
        layer.AddState("Done", 1, loop: true);
        layer.AddAnyStateTransition("Done").When(SkipIntro);
        return c;
    }

    static AnimatorController BuildSkip()
    {
        var c = new AnimatorController("BossIntroSkip").Add(SkipIntro);
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", 1, loop: true).AddTransition("Skip").When(SkipIntro);
        layer.AddState("Skip", SkipLength).AddEvent(1, "OnSkip").AddTransition("Done").ExitAt(1);
        layer.AddState("Done", 1, loop: true);
        return c;
    }
}
