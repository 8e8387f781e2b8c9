using System.Globalization;
using System.Text.Json;

namespace Kestra.Services.Tests.Analytics;

public sealed class LocalAnalyticsTests : IDisposable
{
    readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    // The line as the writer that built a new stream and texts per event wrote it.
    static byte[] OlderLine(DateTime time, string name, string? parameter, string? value)
    {
        static string Cut(string text, int max) => text.Length <= max ? text : text[..max];
        var line = new MemoryStream();
        using (var json = new Utf8JsonWriter(line))
        {
            json.WriteStartObject();
            json.WriteString("time", time.ToString("O", CultureInfo.InvariantCulture));
            json.WriteString("event", Cut(name, LocalAnalytics.MaxNameLength));
            json.WriteString("parameter", Cut(parameter ?? "", LocalAnalytics.MaxNameLength));
            json.WriteString("value", Cut(value ?? "", LocalAnalytics.MaxValueLength));
            json.WriteEndObject();
        }
        line.WriteByte((byte)'\n');
        return line.ToArray();
    }

    public static TheoryData<DateTime, string, string?, string?> Events() => new()
    {
        { new DateTime(2030, 1, 2, 3, 4, 5, 678, DateTimeKind.Utc).AddTicks(9), "Start", "game", "StartGame_Single" },
        { new DateTime(2030, 1, 2, 3, 4, 5, DateTimeKind.Local), "quote\"back\\slash\n<tag>&'", "Šorc 日本 \ud800", "+1 \u2028" },
        { new DateTime(2030, 1, 2, 3, 4, 5, DateTimeKind.Unspecified), new string('n', 55), null, new string('v', 130) },
        { DateTime.MaxValue, "e", "", null },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_line_is_byte_for_byte_the_one_the_older_writer_made(DateTime time, string name, string? parameter, string? value)
    {
        var analytics = new LocalAnalytics(_folder.Path) { UtcNow = () => time };
        // A long event first: the kept line must not leave its tail in a shorter one.
        analytics.LogEvent(new string('x', 40), new string('y', 40), new string('z', 100));
        analytics.LogEvent(name, parameter!, value!);

        byte[] expected = [.. OlderLine(time, new string('x', 40), new string('y', 40), new string('z', 100)), .. OlderLine(time, name, parameter, value)];
        Assert.Equal(expected, File.ReadAllBytes(analytics.FilePath));
    }
}
