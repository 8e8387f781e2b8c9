namespace Kestra.Services;

/// <summary>
/// The few bytes an identity is made of (a random id, a secret, a hash) as text: lower-case hexadecimal, and URL-safe
/// base64 without padding. The framework's own encoders are vectorised, and those paths are compiled at a fresh
/// process's first use, on the way to its first match, for a handful of bytes; these loops are precompiled with the
/// game. They give exactly what <c>Convert.ToHexStringLower</c> and <c>Convert.ToBase64String</c> (then '=' dropped,
/// '+' as '-', '/' as '_') give.
/// </summary>
public static class ByteText
{
    const string HexDigits = "0123456789abcdef";
    const string UrlDigits = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_";

    /// <summary>Two lower-case hexadecimal digits a byte, high half first.</summary>
    public static string Hex(ReadOnlySpan<byte> bytes)
    {
        if (bytes.IsEmpty) return "";
        Span<char> text = bytes.Length <= 256 ? stackalloc char[2 * bytes.Length] : new char[2 * bytes.Length];
        for (int i = 0; i < bytes.Length; i++)
        {
            text[2 * i] = HexDigits[bytes[i] >> 4];
            text[2 * i + 1] = HexDigits[bytes[i] & 0xF];
        }
        return new string(text);
    }

    /// <summary>URL-safe base64 without padding: six bits a character, the last group cut to the bits it holds.</summary>
    public static string Base64Url(ReadOnlySpan<byte> bytes)
    {
        if (bytes.IsEmpty) return "";
        int length = (bytes.Length * 8 + 5) / 6;
        Span<char> text = length <= 512 ? stackalloc char[length] : new char[length];
        int at = 0, i = 0;
        for (; i + 3 <= bytes.Length; i += 3)
        {
            int group = bytes[i] << 16 | bytes[i + 1] << 8 | bytes[i + 2];
            text[at++] = UrlDigits[group >> 18];
            text[at++] = UrlDigits[(group >> 12) & 63];
            text[at++] = UrlDigits[(group >> 6) & 63];
            text[at++] = UrlDigits[group & 63];
        }
        int left = bytes.Length - i;
        if (left > 0)
        {
            int group = bytes[i] << 16 | (left == 2 ? bytes[i + 1] << 8 : 0);
            text[at++] = UrlDigits[group >> 18];
            text[at++] = UrlDigits[(group >> 12) & 63];
            if (left == 2) text[at++] = UrlDigits[(group >> 6) & 63];
        }
        return new string(text[..at]);
    }
}
