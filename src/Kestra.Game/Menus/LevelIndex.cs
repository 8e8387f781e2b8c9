namespace Kestra.Game.Menus;

/// <summary>Scene indices; scene 0 is the first screen.</summary>
public enum LevelIndex { Bootstrap = 1, Title = 2, Game = 3, Status = 4, Shop = 5, Training = 6, CampaignBrowser = 7, Credits = 8, Challenges = 9 }
