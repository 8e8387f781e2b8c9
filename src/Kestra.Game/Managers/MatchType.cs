namespace Kestra.Game;

public enum MatchType { SingleMatch, Campaign, Challenge }
