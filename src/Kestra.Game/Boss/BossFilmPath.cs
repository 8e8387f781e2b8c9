using Kestra.Game.Content.Animators;

namespace Kestra.Game.Boss;

/// <summary>
/// The opening film's camera flight: while the film plays, its animator's curves place the camera, which keeps the
/// boss's head in view.
/// </summary>
public sealed class BossFilmPath : Component
{
    public const string FlightState = "Intro";

    public Animator? Film;
    public Vector3 LookAt;

    protected override void OnCreate() => Film ??= GetComponent<Animator>();

    // After the animator: this frame's point of the flight.
    protected override void OnLateFrame()
    {
        if (Film is null || !Film.GetCurrentState(0).IsName(FlightState)) return;
        Transform.Position = new Vector3(Film.GetFloat(BossAnimators.FilmX), Film.GetFloat(BossAnimators.FilmY), Film.GetFloat(BossAnimators.FilmZ));
        Transform.LookAt(LookAt);
    }
}
