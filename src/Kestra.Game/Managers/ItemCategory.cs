namespace Kestra.Game;

public enum ItemCategory { Outfit, Skin, Shorts, Socks, Shoes, Haircut, Decal, BallEffect, Prop }
