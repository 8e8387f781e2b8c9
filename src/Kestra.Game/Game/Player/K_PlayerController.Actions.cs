/*
 * Gives the player's jump, slide, stagger, knockback and ball-loss entry points, which animation,
 * input and match code can call.
 */
namespace Kestra.Game;

public partial class K_PlayerController
{
    public void AttemptToJump() { }
    public void AnimateJump(int id) { }
    /// <summary>
    /// OnPlayerFlick comes here when the flick cannot be a shot, with 180 as the angle if the
    /// record has none, and ignores the result.
    /// </summary>
    public bool AttemptToSlide(float angle) => false;
    public void Slide(int id, float angle) { }
    public void AnimateSlide(int id) { }
    public void AnimateTakeBall(int id) { }
    public void AnimateStagger(int id) { }
    public void AnimateLandmineStagger(int id) { }
    public void AnimatePunchKnockback(int id) { }
    public void AnimateZap(int id) { }
    public void AttackHit(DamageType type) { }
    public void CalculateDropBall() { }
    public void DropBall(Vector2 offset) { }
    public void BarfCoins(int seed) { }
    public void Knockback(Vector3 position) { }
    public void LandmineFlyStart() { }
    public void SendDecalEvent() { }
    public void SpawnDecal(string name) { }
}
