/*
 * Holds the balance values for stamina, damage, base stats, experience and coins as compile-time
 * constants, beside account identifiers that are read from the settings on each access.
 * EndGameRules takes its match-end coins from here, and K_AdManager its ad units when it starts.
 */
using Kestra.Game.Settings;

namespace Kestra.Game.Managers;

/// <summary>The fixed numbers the rules of play share (stamina and damage on the player's 0..100 scale).</summary>
public static class K_Constants
{
    public const float STAMINA_FOR_SHOT = 20;
    public const float STAMINA_FOR_SLIDE = 10;
    public const float STAMINA_FOR_STEAL = 10;
    public const float STAMINA_FOR_JUMP = 30;
    public const float BASE_DAMAGE_PER_STEAL = 40;
    public const float BASE_DAMAGE_PER_SLIDE = 45;
    public const float BASE_DAMAGE_PER_ATTACK_HIT = 50;
    public const float BASE_STR = 40;
    public const float BASE_SPEED = 60;
    public const float BASE_PRECISION = 70;
    public const float BASE_STAMINA = 50;
    public const int EXP_PER_WIN = 100;
    public const int EXP_PER_LOSS = 50;
    public const int EXP_PER_GOAL = 30;
    public const int EXP_PER_ENEMY_GOAL = 10;
    public const float EXP_DELTA = 0.1f;
    public const int COINS_PER_GOAL = 30;
    public const int COINS_PER_WIN = 100;
    /// <summary>
    /// Also paid for a draw, since EndGameRules.MatchEndCoins only asks whether the match was won.
    /// </summary>
    public const int COINS_PER_LOSS = 50;

    // Account values of the deployment: settings, never built in.
    public static string FB_ICON => GameSettings.Get("FbIcon");
    public static string INTERSTITIAL_AD_ID => GameSettings.Get("InterstitialAdUnit");
    public static string BANNER_AD_ID => GameSettings.Get("BannerAdUnit");
}
