/*
 * Lists the kinds of match, with SingleMatch as the default value 0.
 */
using MatchType = Kestra.Game.Managers.MatchType;

namespace Kestra.Game.Managers;

public enum MatchType { SingleMatch, Campaign, Challenge }
