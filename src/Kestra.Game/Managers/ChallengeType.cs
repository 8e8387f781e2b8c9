namespace Kestra.Game;

public enum ChallengeType { NoJump, NoEnemyGoal, NoSlide, NoPowerup, Allpowerups, NoDamage, LessBallPossession, NoEnemyShot }
