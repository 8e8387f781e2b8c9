/*
 * Labels an item's kind.
 */
namespace Kestra.Game.Managers;

/// <summary>
/// Numbered by position, Outfit 0 to Prop 8; reordering changes values.
/// </summary>
public enum ItemCategory { Outfit, Skin, Shorts, Socks, Shoes, Haircut, Decal, BallEffect, Prop }
