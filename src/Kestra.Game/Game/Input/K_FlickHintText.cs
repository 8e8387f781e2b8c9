#pragma warning disable CS0169, CS0649, CS0414 // surface only; bodies follow
namespace Kestra.Game;

/// <summary>The label that tells the local player what a flick does now.</summary>
public class K_FlickHintText : Component
{
    K_PlayerController? _player;

    public Text? Label, labelArabic;
    public string HasBallText = "Flick To Shoot";
    public string NoBallText = "Flick To Slide";
    public string BossShootText = "Flick To Fire!";
    public string HasBallText_Arabic = "", NoBallText_Arabic = "", BossShootText_Arabic = "";
    public Image? ChargeImage;
    public Animator? CircleAnimator;
}
