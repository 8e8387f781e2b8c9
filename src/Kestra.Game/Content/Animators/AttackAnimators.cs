using Kestra.Game.Generic;

namespace Kestra.Game.Content.Animators;

/// <summary>The animators of the keeper's guns and of its warning face. Clip lengths and event times are designer data.</summary>
internal static class AttackAnimators
{
    public const float GunUpLength = 1, GunShootLength = 0.5f, MugLength = 1.5f;

    // The parameters, before the controllers that are built from them.
    public static readonly AnimatorTrigger GunUp = new("GunUp"), Shoot = new("Shoot");

    public static readonly AnimatorController Gun = BuildGun();
    public static readonly AnimatorController Mug = BuildMug();

    static AnimatorController BuildGun()
    {
        var c = new AnimatorController("GenzoGun").Add(GunUp).Add(Shoot);
        var layer = c.AddLayer("Base");
        layer.AddState("Down", 1, loop: true);
        layer.AddState("Up", GunUpLength).AddEvent(0.95f, "OnDeploy").AddTransition("Deployed").ExitAt(1);
        layer.AddState("Deployed", 1, loop: true).AddTransition("Shoot").When(Shoot);
        layer.AddState("Shoot", GunShootLength).AddTransition("Deployed").ExitAt(1);
        layer.AddAnyStateTransition("Up").When(GunUp);
        return c;
    }

    static AnimatorController BuildMug()
    {
        var c = new AnimatorController("GenzoMug").Add(SharedParameters.Show);
        var layer = c.AddLayer("Base");
        layer.AddState("Hidden", 1, loop: true).AddTransition("Show").When(SharedParameters.Show);
        layer.AddState("Show", MugLength).AddTransition("Hidden").ExitAt(1);
        return c;
    }
}
