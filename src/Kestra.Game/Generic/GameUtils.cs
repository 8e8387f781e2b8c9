namespace Kestra.Game.Generic;

/// <summary>Game-flavoured random draws and the hex colour codec.</summary>
public static class GameUtils
{
    const string HexDigits = "0123456789ABCDEF";

    /// <summary>One chance in <paramref name="OneInThisMuch"/>; always for 1, never for 0 or less.</summary>
    public static bool Chance(int OneInThisMuch)
    {
        if (OneInThisMuch == 1) return true;
        if (OneInThisMuch <= 0) return false;
        return GameRandom.Shared.Range(0, OneInThisMuch) == 1;
    }

    /// <summary>True with probability <paramref name="chancePercent"/>, a fraction in 0..1.</summary>
    public static bool Chance(float chancePercent) => chancePercent >= GameRandom.Shared.Range(0f, 1f);

    public static T GetRandomEnum<T>() where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        return values[GameRandom.Shared.Range(0, values.Length)];
    }

    public static T GetRandomArrayValue<T>(T[] array) => array[GameRandom.Shared.Range(0, array.Length)];

    /// <summary>Six upper-case hex digits for red, green and blue; channels are clamped to 0..1.</summary>
    public static string RGBToHex(Color colour)
    {
        Span<char> text = stackalloc char[6];
        WriteChannel(text[0..], colour.R);
        WriteChannel(text[2..], colour.G);
        WriteChannel(text[4..], colour.B);
        return new string(text);

        static void WriteChannel(Span<char> at, float c)
        {
            int v = (int)MathF.Round(Mathx.Clamp01(float.IsNaN(c) ? 0 : c) * 255, MidpointRounding.ToEven);
            at[0] = HexDigits[v / 16];
            at[1] = HexDigits[v % 16];
        }
    }

    public static string GetHex(int num) => HexDigits[num].ToString();

    /// <summary>
    /// Reads "RRGGBB" (more characters are ignored). The text comes from the save file and from peers, so text
    /// that is too short or not upper-case hex gives opaque black instead of failing.
    /// </summary>
    public static Color HexToRGB(string? text)
    {
        if (text is null || text.Length < 6) return Color.Black;
        Span<int> digits = stackalloc int[6];
        for (int i = 0; i < 6; i++)
        {
            digits[i] = HexToInt(text[i]);
            if (digits[i] < 0) return Color.Black;
        }
        return new Color((16 * digits[0] + digits[1]) / 255f, (16 * digits[2] + digits[3]) / 255f, (16 * digits[4] + digits[5]) / 255f, 1);
    }

    public static int HexToInt(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    public static Vector2 GetPerlinVector(float StepX, float StepY) => new(Mathx.PerlinNoise(StepX, 0), Mathx.PerlinNoise(0, StepY));

    /// <summary>The angle between two vectors in degrees, negative when b lies clockwise of a seen from above.</summary>
    public static float SignedAngle(Vector3 a, Vector3 b)
    {
        float lengths = a.Length() * b.Length();
        if (lengths < 1e-15f) return 0;
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / lengths, -1f, 1f)) * 57.29578f;
        return a.Z * b.X - a.X * b.Z < 0 ? -angle : angle;
    }
}
