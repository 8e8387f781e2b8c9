/*
 * Holds the notifications file to what a source-generated System.Text.Json serializer writes and
 * reads for the same data. The writing test sends, updates and cancels notifications and compares
 * the file after each change. The reading test takes a large table of documents, most of them a
 * good one with a single thing altered, and turns what each reader made of it into a line of text.
 * The two lines must match, whether the file was accepted, refused or led to an exception. Small
 * helpers build the documents from raw JSON pieces, so broken values can be put in on purpose.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kestra.Services.Tests;

// What the notifications file was written with before: the hand writer must give the same bytes.
sealed class SerializedNotifications
{
    /// <summary>
    /// The property names and their order decide the layout of the expected JSON, so changing
    /// either changes what every comparison asks for.
    /// </summary>
    public int LastId { get; set; }
    public Dictionary<int, LocalNotifications.ScheduledNotification> Scheduled { get; set; } = [];
}

[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(SerializedNotifications))]
sealed partial class SerializerNotificationsJson : JsonSerializerContext;

public sealed class NotificationsFileTests : IDisposable
{
    readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The samples cover the three date kinds, both ends of DateTime and TimeSpan, a negative
    /// interval with each part set, control characters and other text that needs escaping, a null
    /// title, and the optional members both set and left out.
    /// </summary>
    static readonly LocalNotification[] Notifications =
    [
        new() { Title = "t", Text = "x", FireTime = new DateTime(2030, 1, 1) },
        new() { Title = "", Text = "", FireTime = DateTime.SpecifyKind(new DateTime(2031, 2, 3, 4, 5, 6).AddTicks(1234567), DateTimeKind.Utc), RepeatInterval = TimeSpan.FromDays(1), AutoCancel = true },
        new() { Title = "é \"<>&'+ \u2028 \ud83d\ude00 \\ /", Text = "\u0001\t\n\u007f", FireTime = DateTime.SpecifyKind(new DateTime(2029, 12, 31, 23, 59, 59, 999), DateTimeKind.Local), RepeatInterval = new TimeSpan(-1, -2, -3, -4, -5) },
        new() { Title = "a", Text = "b", FireTime = DateTime.MinValue, RepeatInterval = TimeSpan.FromTicks(1), SmallIcon = "icon_small", LargeIcon = "icon_large", IntentData = "{\"x\":1}" },
        new() { Title = "a", Text = "b", FireTime = DateTime.MaxValue, RepeatInterval = TimeSpan.MaxValue },
        new() { Title = null!, Text = "b", FireTime = new DateTime(2030, 6, 1, 12, 0, 0, DateTimeKind.Utc), RepeatInterval = TimeSpan.MinValue },
        new() { Title = "a", Text = "b", FireTime = new DateTime(2030, 6, 1), RepeatInterval = new TimeSpan(12, 30, 0) },
    ];

    [Fact]
    public void The_file_holds_what_the_serializer_wrote_through_sends_updates_and_cancels()
    {
        var notifications = new LocalNotifications(_folder.Path);
        string path = Path.Combine(_folder.Path, LocalNotifications.FileName);
        void Check()
        {
            // The last id is not public, so the highest scheduled id stands for it. That holds
            // only while the newest notification is still scheduled, which is why the test cancels
            // id 3 and not the last one.
            var expected = JsonSerializer.SerializeToUtf8Bytes(
                new SerializedNotifications { LastId = notifications.Scheduled.Keys.DefaultIfEmpty(0).Max(), Scheduled = new(notifications.Scheduled) },
                SerializerNotificationsJson.Default.SerializedNotifications);
            Assert.Equal(System.Text.Encoding.UTF8.GetString(expected), File.ReadAllText(path));
        }
        foreach (var n in Notifications)
        {
            // One sample goes out with an empty channel, the rest with a name whose quotes need
            // escaping.
            notifications.Send(n, n.Title is "" ? "" : "channel \"1\"");
            Check();
        }
        // An update replaces the notification and channel under an existing id, so the last id
        // must stay as it was.
        notifications.Update(2, Notifications[0], "other");
        Check();
        notifications.Cancel(3);
        Check();
        // A fresh instance reads the file back: seven were sent and one was cancelled, which
        // leaves six.
        Assert.Equal(Notifications.Length - 1, new LocalNotifications(_folder.Path).Scheduled.Count);
    }

    /// <summary>
    /// Deep(2) gives {"a":{"a":1}}, so levels is the number of objects around the 1.
    /// </summary>
    static string Deep(int levels) => string.Concat(Enumerable.Repeat("{\"a\":", levels)) + "1" + new string('}', levels);

    // One notification's members, with the given ones replaced, added or (null) left out.
    static string One(params (string Name, string? Json)[] changes)
    {
        // The values are raw JSON text, quotes included. Unchanged they make a valid notification,
        // so a difference in outcome comes from the altered member.
        var members = new List<(string Name, string? Json)>
        {
            ("Title", "\"t\""), ("Text", "\"x\""), ("FireTime", "\"2030-01-02T03:04:05.1234567+01:00\""), ("RepeatInterval", "\"2.00:00:00\""),
            ("SmallIcon", "\"s\""), ("LargeIcon", "\"l\""), ("IntentData", "\"{\\u0022a\\u0022: 1}\""), ("AutoCancel", "true"),
        };
        foreach (var change in changes)
        {
            // Names are matched exactly, so a change to "title" is added beside "Title" instead of
            // replacing it. A replaced member keeps its place and a new one goes to the end.
            int at = members.FindIndex(m => m.Name == change.Name);
            // A null text removes the member, so it makes sense only for one of the eight names
            // above. To write a JSON null, pass the text "null".
            if (at >= 0 && change.Json is null) members.RemoveAt(at);
            else if (at >= 0) members[at] = change;
            else members.Add(change);
        }
        return "{" + string.Join(",", members.Select(m => $"\"{m.Name}\":{m.Json}")) + "}";
    }

    /// <summary>
    /// Doubled braces stand for single ones in an interpolated string: Doc("{}") gives
    /// {"LastId":3,"Scheduled":{}}.
    /// </summary>
    static string Doc(string scheduled, string lastId = "3") => $"{{\"LastId\":{lastId},\"Scheduled\":{scheduled}}}";

    static string Entry(string notification, string key = "1", string channel = "\"c\"") =>
        $"{{\"{key}\":{{\"Notification\":{notification},\"ChannelId\":{channel}}}}}";

    public static TheoryData<byte[]> Files()
    {
        // These rows vary the outer layers: missing, repeated, unknown and wrongly cased members,
        // last ids that are negative, fractional or one past int.MaxValue, text after the end, and
        // entries lacking a notification or channel. Where a key repeats, the two values differ in
        // some rows, so the outcome shows which one was kept.
        var files = new List<string>
        {
            Doc(Entry(One())), " " + Doc(Entry(One())) + "\r\n", Doc("{}"), Doc("null"), "{\"LastId\":3}", "{\"Scheduled\":" + Entry(One()) + "}",
            Doc(Entry(One()), "0"), Doc(Entry(One()), "-5"), Doc(Entry(One()), "1.5"), Doc(Entry(One()), "2147483648"), Doc(Entry(One()), "\"3\""),
            Doc(Entry(One()), "null"), Doc(Entry(One()), "1e2"), Doc(Entry(One()), "3") + "x", Doc(Entry(One())) + " {}", Doc(Entry(One())).Replace("}}}", "}}},"),
            "{\"LastId\":1,\"LastId\":2,\"Scheduled\":{}}", "{\"lastId\":3,\"Scheduled\":" + Entry(One()) + "}", "{\"LastId\":3,\"scheduled\":" + Entry(One()) + "}",
            "{\"LastId\":3,\"Scheduled\":" + Entry(One()) + ",\"Scheduled\":" + Entry(One(("Title", "\"second\"")), "2") + "}",
            "{\"LastId\":3,\"Other\":[1,{\"a\":null}],\"Scheduled\":" + Entry(One()) + "}", Doc("[]"), Doc("1"), Doc(Entry(One())[..^1] + ",\"1\":null}"),
            Doc("{\"1\":" + "{\"Notification\":" + One() + ",\"ChannelId\":\"c\"}" + ",\"1\":" + "{\"Notification\":" + One(("Text", "\"again\"")) + ",\"ChannelId\":\"d\"}}"),
            Doc("{\"1\":" + "{\"Notification\":" + One() + ",\"ChannelId\":\"c\"}" + ",\"01\":" + "{\"Notification\":" + One(("Text", "\"again\"")) + ",\"ChannelId\":\"d\"}}"),
            Doc("{\"1\":{\"ChannelId\":\"c\"}}"), Doc("{\"1\":{\"Notification\":" + One() + "}}"), Doc("{\"1\":{}}"), Doc("{\"1\":{\"Notification\":null,\"ChannelId\":null}}"),
            Doc("{\"1\":{\"Notification\":[],\"ChannelId\":\"c\"}}"), Doc("{\"1\":{\"Notification\":" + One() + ",\"ChannelId\":3}}"),
            Doc("{\"1\":{\"notification\":" + One() + ",\"channelId\":\"c\"}}"), Doc("{\"1\":{\"Notification\":" + One() + ",\"ChannelId\":\"c\",\"More\":{\"x\":[]}}}"),
            Doc("{\"1\":{\"Notification\":" + One() + ",\"Notification\":" + One(("Title", "\"later\"")) + ",\"ChannelId\":\"c\"}}"),
            "{\"LastId\":3,\"Scheduled\":{\"1\":{\"Notification\":" + One() + ",\"ChannelId\":\"c\"}}}",
            Doc(Entry(One(), "\\u0031")), Doc(Entry("{\"\\u0054itle\":\"t\",\"Text\":\"x\",\"FireTime\":\"2030-01-01\"}")),
        };
        // Dictionary keys must be read as int. The list has both ends of the range and the first
        // value beyond each, then signs, leading zeros, spaces, other notations, a digit outside
        // ASCII and an escaped zero character.
        foreach (string key in new[] { "0", "-1", "+1", "01", "007", " 1", "1 ", "1.0", "1e2", "2147483647", "2147483648", "-2147483648", "-2147483649", "", "0x1", "\u0661", "a", "-", "+", "1\\u0000", "00000000000000000000000000000000000000000000000000000000000000000000000000000001" })
            files.Add(Doc(Entry(One(), key)));
        // Each pair alters one member of an otherwise good notification. Dates and intervals get
        // the most rows because their formats have the most edges: 10675199.02:48:05.4775807 is
        // TimeSpan.MaxValue, and the row ending in 808 without a minus sign is one tick too many.
        foreach (var change in new (string, string?)[]
        {
            ("Title", null), ("Text", null), ("FireTime", null), ("RepeatInterval", null), ("SmallIcon", null), ("LargeIcon", null), ("IntentData", null), ("AutoCancel", null),
            ("Title", "null"), ("Text", "null"), ("SmallIcon", "null"), ("LargeIcon", "null"), ("IntentData", "null"), ("Title", "1"), ("Title", "\"\\ud800\""), ("Text", "\"\\ud83d\\ude00 é \\u2028\""),
            ("AutoCancel", "false"), ("AutoCancel", "null"), ("AutoCancel", "1"), ("AutoCancel", "\"true\""), ("title", "\"t\""), ("Extra", "{\"FireTime\":1}"),
            ("FireTime", "null"), ("FireTime", "1"), ("FireTime", "\"\""), ("FireTime", "\"2030-01-01\""), ("FireTime", "\"2030-01-01T00:00:00Z\""), ("FireTime", "\"2030-01-01T00:00:00\""),
            ("FireTime", "\"2030-01-01T00:00:00.123456789+00:00\""), ("FireTime", "\"2030-01-01 00:00:00\""), ("FireTime", "\"0001-01-01T00:00:00\""), ("FireTime", "\"9999-12-31T23:59:59.9999999\""),
            ("FireTime", "\"0001-01-01T00:00:00+01:00\""), ("FireTime", "\"2030-02-30T00:00:00\""), ("FireTime", "\"2030-01-01T24:00:00\""), ("FireTime", "\"2030-01-01T00:00\""),
            ("FireTime", "\"2030-01-01T00:00:00-14:00\""), ("FireTime", "\"2030-01-01T00:00:00+15:00\""), ("FireTime", "\" 2030-01-01\""), ("FireTime", "\"2030-01-01T00:00:00z\""),
            ("FireTime", "\"\\u0032030-01-01T00:00:00\""), ("FireTime", "\"2030-1-1\""), ("FireTime", "\"2030-01-01T00:00:00,5\""),
            ("RepeatInterval", "null"), ("RepeatInterval", "1"), ("RepeatInterval", "\"\""), ("RepeatInterval", "\"1\""), ("RepeatInterval", "\"-1\""), ("RepeatInterval", "\"+1\""),
            ("RepeatInterval", "\" 1\""), ("RepeatInterval", "\"1 \""), ("RepeatInterval", "\"12:30:00\""), ("RepeatInterval", "\"12:30\""), ("RepeatInterval", "\"1.02:03:04.5\""),
            ("RepeatInterval", "\"-1.02:03:04.0000005\""), ("RepeatInterval", "\"10675199.02:48:05.4775807\""), ("RepeatInterval", "\"-10675199.02:48:05.4775808\""),
            ("RepeatInterval", "\"10675199.02:48:05.4775808\""), ("RepeatInterval", "\"1:2:3\""), ("RepeatInterval", "\"24:00:00\""), ("RepeatInterval", "\"00:60:00\""),
            ("RepeatInterval", "\"1.2:3:4.12345678\""), ("RepeatInterval", "\"1d\""), ("RepeatInterval", "\"P1D\""), ("RepeatInterval", "\"\\u0031.00:00:00\""),
            ("RepeatInterval", "\"00000000000000000000000000001\""), ("RepeatInterval", "\"" + new string('0', 160) + "1\""), ("RepeatInterval", "\"1:2:3:4\""),
            ("RepeatInterval", "\"1.2:3\""), ("RepeatInterval", "\"\\t1\""), ("RepeatInterval", "{}"), ("RepeatInterval", "true"),
        })
            files.Add(Doc(Entry(One(change))));
        // Whole documents, among them empty, cut short, commented and with a byte order mark.
        // Nesting is tried around the serializer's default limit of 64: Deep(63) inside the root
        // makes 64 levels and Deep(64) makes 65. An Extra member already lies inside four objects,
        // so Deep(59) and Deep(60) reach 63 and 64.
        files.AddRange(["{}", "null", " null ", "[]", "1", "\"s\"", "true", "", "  ", "{", Doc(Entry(One()))[..^1], "{/*c*/}", "\uFEFF" + Doc(Entry(One())), "{'LastId':1}",
            "{\"LastId\":3,\"a\":" + Deep(63) + "}", "{\"LastId\":3,\"a\":" + Deep(64) + "}", Doc(Entry(One(("Extra", Deep(59))))), Doc(Entry(One(("Extra", Deep(60)))))]);
        // The last row is put together from bytes because 0xFF never occurs in valid UTF-8 and so
        // cannot come from encoding a string. It takes the place of the document's last three
        // bytes, followed by a quote and three closing braces.
        return new(files.Select(System.Text.Encoding.UTF8.GetBytes)
            .Append([.. System.Text.Encoding.UTF8.GetBytes(Doc(Entry(One(("Title", "\"")))))[..^3], 0xFF, 0x22, 0x7D, 0x7D, 0x7D]));
    }

    // What the notifications file was read with before: the same outcome for every file, good or damaged.
    static string Outcome(int? lastId, IReadOnlyDictionary<int, LocalNotifications.ScheduledNotification>? scheduled) =>
        lastId is null ? "refused" : $"{lastId} " + (scheduled is null ? "null" : string.Join(" | ", scheduled.Select(p => p.Value is null ? $"{p.Key}=null"
            : $"{p.Key}={p.Value.ChannelId ?? "(null)"}:" + (p.Value.Notification is not { } n ? "null"
                : $"{n.Title ?? "(null)"};{n.Text ?? "(null)"};{n.FireTime.Ticks}/{n.FireTime.Kind};{n.RepeatInterval?.Ticks.ToString() ?? "-"};{n.SmallIcon ?? "(null)"};{n.LargeIcon ?? "(null)"};{n.IntentData ?? "(null)"};{n.AutoCancel}"))));

    /// <summary>
    /// An exception becomes part of the outcome under its type name, so the two readers must also
    /// agree on which files throw.
    /// </summary>
    static string SerializerOutcome(byte[] bytes)
    {
        try
        {
            var parse = Kestra.Engine.JsonFileParser.For<SerializedNotifications>(SerializerNotificationsJson.Default.Options, "nothing");
            // A parser that returns false has refused the file. Where Scheduled is absent or null
            // an empty list is used, as the notifications class starts with one too.
            return parse(bytes, out var stored, out _) ? Outcome(stored.LastId, stored.Scheduled ?? []) : "refused";
        }
        catch (Exception e) { return "threw " + e.GetType().Name; }
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void The_file_is_read_and_refused_as_the_serializer_read_and_refused_it(byte[] file)
    {
        string path = Path.Combine(_folder.Path, LocalNotifications.FileName);
        // The file is written as bytes so that byte order marks and invalid sequences arrive
        // unchanged.
        System.IO.File.WriteAllBytes(path, file);
        string outcome;
        try
        {
            var notifications = new LocalNotifications(_folder.Path);
            // A refused file is set aside and the list starts empty.
            if (!System.IO.File.Exists(path)) outcome = "refused";
            else
            {
                // The copy must be taken before LastIdOf runs, because that sends a notification.
                // With a stored last id of 0 the new one would get id 1 and overwrite the entry
                // under test.
                var scheduled = notifications.Scheduled.ToDictionary();
                // With a stored last id of 3 the extra notification gets id 4, and 4 - 1 gives
                // back the 3.
                outcome = Outcome(LastIdOf(notifications), scheduled);
            }
        }
        catch (Exception e) { outcome = "threw " + e.GetType().Name; }
        // The outcomes hold ticks, date kinds and a mark for null, so a date with the wrong kind
        // or an empty text in place of null counts as a difference.
        Assert.Equal(SerializerOutcome(file), outcome);
    }

    // The next id given out tells the stored last id.
    static int LastIdOf(LocalNotifications notifications) =>
        notifications.Send(new LocalNotification { Title = "", Text = "", FireTime = default }, "") - 1;
}
