/*
 * Builds the boss fight's four animator controllers once, when the class is first used, each by
 * its own private method, and shares them as read-only fields. Code drives them by firing triggers
 * by name, and the clips answer through named events. Lengths are in seconds, while event and exit
 * times are fractions of a clip, so 1 is its end.
 */
namespace Kestra.Game;

/// <summary>The boss fight's animations: the boss, its eyes, the opening film and the skip overlay.</summary>
public static class BossAnimators
{
    public const float IntroLength = 3, DamageLength = 1.5f, NoDamageLength = 0.8f, ReappearLength = 1.5f;
    public const float FilmLength = 8, SkipLength = 0.3f;

    public static readonly AnimatorController Boss = BuildBoss();
    public static readonly AnimatorController Eyes = BuildEyes();
    public static readonly AnimatorController Film = BuildFilm();
    public static readonly AnimatorController Skip = BuildSkip();

    /// <summary>
    /// A state and the trigger that plays it share one name, so the loop at the end can wire all
    /// four from one list. Damage runs on into Down, which has no exit of its own: only another
    /// trigger, normally Reappear, gets the boss up.
    /// </summary>
    static AnimatorController BuildBoss()
    {
        var c = new AnimatorController("GenzoBoss").AddTrigger("Intro").AddTrigger("Damage").AddTrigger("NoDamage").AddTrigger("Reappear");
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", 2, loop: true);
        layer.AddState("Intro", IntroLength).AddTransition("Idle").ExitAt(1);
        // Knocked down until it comes back.
        layer.AddState("Damage", DamageLength).AddTransition("Down").ExitAt(1);
        layer.AddState("Down", 2, loop: true);
        layer.AddState("NoDamage", NoDamageLength).AddTransition("Idle").ExitAt(1);
        layer.AddState("Reappear", ReappearLength).AddTransition("Idle").ExitAt(1);
        foreach (var t in new[] { "Intro", "Damage", "NoDamage", "Reappear" })
            layer.AddAnyStateTransition(t).When(t, AnimatorConditionMode.If);
        return c;
    }

    /// <summary>
    /// Nothing leads back to Off: once lit, the eyes keep a colour until another colour's trigger
    /// replaces it.
    /// </summary>
    static AnimatorController BuildEyes()
    {
        var c = new AnimatorController("GenzoBossEyes").AddTrigger("Green").AddTrigger("Yellow").AddTrigger("Red");
        var layer = c.AddLayer("Base");
        layer.AddState("Off", 1, loop: true);
        foreach (var colour in new[] { "Green", "Yellow", "Red" })
        {
            layer.AddState(colour, 1, loop: true);
            layer.AddAnyStateTransition(colour).When(colour, AnimatorConditionMode.If);
        }
        return c;
    }

    static AnimatorController BuildFilm()
    {
        var c = new AnimatorController("BossIntroFilm").AddTrigger("Intro").AddTrigger("Skip");
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", 1, loop: true).AddTransition("Intro").When("Intro", AnimatorConditionMode.If);
        // Over 8 s the events fall at 0.8, 2.8, 4.8, 6 and 8 s. Skip jumps to Done from any state,
        // so the events still ahead, IntroComplete among them, are passed over.
        layer.AddState("Intro", FilmLength)
            .AddEvent(0.1f, "ToggleDebris").AddEvent(0.35f, "StartGenzoIntro").AddEvent(0.6f, "ToggleDebris")
            .AddEvent(0.75f, "OnEyesOn").AddEvent(1, "IntroComplete")
            .AddTransition("Done").ExitAt(1);
        layer.AddState("Done", 1, loop: true);
        layer.AddAnyStateTransition("Done").When("Skip", AnimatorConditionMode.If);
        return c;
    }

    static AnimatorController BuildSkip()
    {
        var c = new AnimatorController("BossIntroSkip").AddTrigger("Skip");
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", 1, loop: true).AddTransition("Skip").When("Skip", AnimatorConditionMode.If);
        // OnSkip comes at the clip's end, 0.3 s after the trigger, and Done has no way back, so
        // the overlay plays once.
        layer.AddState("Skip", SkipLength).AddEvent(1, "OnSkip").AddTransition("Done").ExitAt(1);
        layer.AddState("Done", 1, loop: true);
        return c;
    }
}
