/*
 * Names the challenge kinds, numbered from 0 in the declared order.
 */
namespace Kestra.Game.Managers;

public enum ChallengeType { NoJump, NoEnemyGoal, NoSlide, NoPowerup, Allpowerups, NoDamage, LessBallPossession, NoEnemyShot }
