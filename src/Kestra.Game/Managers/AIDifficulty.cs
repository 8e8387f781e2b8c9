/*
 * Names three difficulty levels, numbered from 0 for Easy to 2 for Hard.
 */
namespace Kestra.Game.Managers;

public enum AIDifficulty { Easy, Normal, Hard }
