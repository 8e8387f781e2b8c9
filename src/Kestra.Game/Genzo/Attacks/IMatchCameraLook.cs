namespace Kestra.Game.Genzo.Attacks;

/// <summary>
/// The colour looks of the match camera that the keeper's attacks ask for. The match's rail camera provides them;
/// without one the attacks play with the camera's default look.
/// </summary>
public interface IMatchCameraLook
{
    void SwitchToLightning(float seconds);
    void SwitchToFire(float seconds);
    void SwitchToDefault(float seconds);
    void BlendLUT(float seconds, bool reverse);

    /// <summary>
    /// The looks of the scene's main camera, found by its tag: the opening glide and the goal replay switch the
    /// camera itself off for a while, and it is still the match camera then.
    /// </summary>
    static IMatchCameraLook? Find() => SceneObject.FindWithTag(Camera.MainCameraTag)?.GetComponent<IMatchCameraLook>();
}
