using Kestra.Game.Catalogue;
using Kestra.Game.Managers;

namespace Kestra.Game.Player;

/// <summary>One AI opponent: its names, stat points per difficulty and outfit. A designer record, not a component.</summary>
public sealed class K_EnemyCharacter
{
    /// <summary>The record's asset name ("Genzo" for the boss); its printed form is built from it.</summary>
    public string AssetName = "";

    public int Id { get; set; }
    public string Name = "";
    /// <summary>Two parts separated by ";", shown as stored.</summary>
    public string ArabicName = "";
    public string Bio = "";
    public string DES = "";
    public DifficultySetting EasyDifficulty = new(), MediumDifficulty = new(), HardDifficulty = new();
    public ShopItemInfo? Hair;
    public Color HairColor = Color.Black;
    public ShopItemInfo? Shirt, Shorts, Shoes, Skin, Socks;
    public ShopItemInfo? Headgear, Prop1, Prop2, Prop3;
    public ShopItemInfo[] Drops = [];

    DifficultySetting? Current => Grid.GameManager.OfflineDifficulty switch
    {
        AIDifficulty.Easy => EasyDifficulty,
        AIDifficulty.Normal => MediumDifficulty,
        AIDifficulty.Hard => HardDifficulty,
        _ => null,
    };

    public int DifficultyBasedStrength => Current?.Strength ?? 0;
    public int DifficultyBasedSpeed => Current?.Speed ?? 0;
    public int DifficultyBasedPrecision => Current?.Precision ?? 0;
    public int DifficultyBasedStamina => Current?.Stamina ?? 0;

    public override string ToString() => AssetName + " (K_EnemyCharacter)";
}
