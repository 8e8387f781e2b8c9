/*
 * Tags each ShopItemInfo with its kind; an unset Category reads as Outfit, value 0.
 */
namespace Kestra.Game.Catalogue;

public enum ItemCategory { Outfit, Skin, Shorts, Socks, Shoes, Haircut, Decal, BallEffect, Prop }
