namespace Kestra.Game.Network.States;

/// <summary>
/// What a client may say of its own player: it stands on its pitch (within a margin for a knock-back at the
/// edge), plays its animations at a speed the game can give, and keeps the match, slot and stats it was taken
/// in with. A proxy refuses any other update whole, so a forged value never reaches the match or the partner.
/// </summary>
public static class PlayerStateRules
{
    /// <summary>Half the pitch's width (x) and length (z) about its centre, as the landmine flight clamps them.</summary>
    public const float PitchHalfWidth = 24.5f, PitchHalfLength = 22.5f;

    /// <summary>How far past the pitch's edge a player may be reported.</summary>
    public const float PitchMargin = 5;

    /// <summary>The fastest playback a player's animations get: the top speed stat with a speed power-up, and then some.</summary>
    public const float MaxAnimationSpeed = 4;

    /// <summary>
    /// Null when the update may be taken, else why not. <paramref name="bits"/> are the groups the update carries,
    /// <paramref name="fixedBits"/> those of them an earlier update carried already: the match, slot and stats are
    /// set once.
    /// </summary>
    public static string? Fault(PlayerState.Frame frame, PlayerState.Frame previous, int fixedBits, int bits)
    {
        const int TransformBit = 1, GameIDBit = 4, PlayerIDBit = 8, AnimationSpeedBit = 16, StatsBit = 512;
        if ((bits & TransformBit) != 0)
        {
            var p = frame.Position;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Z) || MathF.Abs(p.X) > PitchHalfWidth + PitchMargin || MathF.Abs(p.Z) > PitchHalfLength + PitchMargin)
                return $"a player at ({p.X}, {p.Z}), off its pitch";
        }
        if ((bits & AnimationSpeedBit) != 0 && !(frame.AnimationSpeed is >= 0 and <= MaxAnimationSpeed))
            return $"a player animation speed of {frame.AnimationSpeed}, outside 0 .. {MaxAnimationSpeed}";
        if ((fixedBits & GameIDBit) != 0 && frame.GameID != previous.GameID)
            return $"a player moved from match {previous.GameID} to {frame.GameID}";
        if ((fixedBits & PlayerIDBit) != 0 && frame.PlayerID != previous.PlayerID)
            return $"a player moved from slot {previous.PlayerID} to {frame.PlayerID}";
        if ((fixedBits & StatsBit) != 0 && (frame.Strength != previous.Strength || frame.Speed != previous.Speed
                                       || frame.Precision != previous.Precision || frame.StaminaStat != previous.StaminaStat))
            return "a player's stats changed during the match";
        return null;
    }
}
