using System.Text.Json;

namespace Kestra.Engine;

/// <summary>Parsers for <see cref="SafeFile.Load{T}"/> of files that hold one JSON value.</summary>
public static class JsonFileParser
{
    /// <summary>
    /// Reads the file as a <typeparamref name="T"/>; a file that is not JSON, holds null (<paramref name="nothing"/>
    /// says so) or fails <paramref name="check"/> (which gives the problem, or null when the value is good) is damaged.
    /// </summary>
    public static FileParser<T> For<T>(JsonSerializerOptions? options, string nothing, Func<T, string?>? check = null) where T : class =>
        (byte[] bytes, out T value, out string error) =>
        {
            value = null!;
            try
            {
                var read = JsonSerializer.Deserialize<T>(bytes, options);
                error = read is null ? nothing : check?.Invoke(read) ?? "";
                if (error.Length > 0) return false;
                value = read!;
                return true;
            }
            catch (JsonException e)
            {
                error = e.Message;
                return false;
            }
        };
}
