using Kestra.Game.Catalogue;
using Kestra.Game.Generic;
using Kestra.Game.Network.States;

namespace Kestra.Game.Network.Entities;

/// <summary>What a player's replicated looks may name: the game's own items, by name, never a path.</summary>
public static class PlayerLooks
{
    /// <summary>The first look text that is no item of the game; null when all are known or empty.</summary>
    public static string? FirstUnknown(IPlayerState state)
    {
        if (!IsLook(state.Shirt)) return state.Shirt;
        if (!IsLook(state.Skin)) return state.Skin;
        if (!IsLook(state.Shorts)) return state.Shorts;
        if (!IsLook(state.Socks)) return state.Socks;
        if (!IsLook(state.Shoes)) return state.Shoes;
        if (!IsLook(state.Haircut)) return state.Haircut;
        if (!IsProp(state.Prop1)) return state.Prop1;
        if (!IsProp(state.Prop2)) return state.Prop2;
        if (!IsHairColour(state.HairColor)) return state.HairColor;
        return null;
    }

    static bool IsLook(string? name) => string.IsNullOrEmpty(name) || PlayerResources.IsItemName(name);

    static bool IsProp(string? name) => string.IsNullOrEmpty(name) || name == "None" || WearableProps.IsName(name);

    /// <summary>A colour code of up to eight hex digits, with or without its leading '#'.</summary>
    static bool IsHairColour(string? code)
    {
        if (string.IsNullOrEmpty(code)) return true;
        var digits = code.AsSpan(code[0] == '#' ? 1 : 0);
        if (digits.Length is 0 or > 8) return false;
        foreach (char c in digits)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }
}
