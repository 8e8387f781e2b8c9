using System.Globalization;
using System.Text;
using System.Text.Json;
using Kestra.Engine;

namespace Kestra.Services;

/// <summary>
/// The embedded analytics: each event is appended as one JSON line to "analytics.jsonl" in the data folder,
/// with the UTC time, the event, its parameter and value. Over-long texts are cut, as an analytics service would.
/// A line is built when the event comes and appended off the frame where the world writes in the background, in
/// the order the events came; the world's end waits for it.
/// </summary>
public sealed class LocalAnalytics(string dataPath) : IAnalytics, IQueuedWrite
{
    public const string FileName = "analytics.jsonl";
    public const int MaxNameLength = 40;
    public const int MaxValueLength = 100;

    // The lines built and not yet taken for writing.
    readonly object _gate = new();
    // The file and what its writes have learnt of it.
    readonly object _fileGate = new();
    bool _tailChecked, _failing;

    // Lines waiting, one after another, with each one's event and end; copied out by the writer, so that only
    // its thread grows the copies.
    byte[] _waiting = [], _taken = [];
    int _waitingLength;
    readonly List<(string Name, int End)> _waitingLines = [], _takenLines = [];
    readonly List<(LogLevel Level, string Text)> _toSay = [];

    public string FilePath { get; } = Path.Combine(dataPath, FileName);

    /// <summary>The time written with each event.</summary>
    public Func<DateTime> UtcNow { get; set; } = static () => DateTime.UtcNow;

    public void LogEvent(string name, string parameter, string value)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Warning("An analytics event without a name was dropped.");
            return;
        }
        lock (_gate)
        {
            var bytes = Line(name, parameter, value);
            if (_waiting.Length - _waitingLength < bytes.Length) Array.Resize(ref _waiting, Math.Max(Math.Max(_waiting.Length * 2, 256), _waitingLength + bytes.Length));
            bytes.CopyTo(_waiting.AsSpan(_waitingLength));
            _waitingLength += bytes.Length;
            _waitingLines.Add((name, _waitingLength));
        }
        SafeFile.WriteLater(FilePath, this);
    }

    bool IQueuedWrite.Write(IFileSystem files)
    {
        lock (_fileGate)
        {
            lock (_gate)
            {
                if (_taken.Length < _waitingLength) _taken = new byte[_waiting.Length];
                _waiting.AsSpan(0, _waitingLength).CopyTo(_taken);
                _takenLines.AddRange(_waitingLines);
                _waitingLines.Clear();
                _waitingLength = 0;
            }
            int start = 0;
            foreach (var (name, end) in _takenLines)
            {
                Append(files, name, _taken.AsSpan(start, end - start));
                start = end;
            }
            _takenLines.Clear();
            return _toSay.Count > 0;
        }
    }

    void IQueuedWrite.Report()
    {
        lock (_fileGate)
        {
            foreach (var (level, text) in _toSay) Log.Write(level, text);
            _toSay.Clear();
        }
    }

    // Under the file's gate. What it has to say waits for the report, made where the world's log is.
    void Append(IFileSystem files, string name, ReadOnlySpan<byte> bytes)
    {
        if (!_tailChecked && !_failing) SetAsideFolder(files);
        // One write per line. A line a crash cut short is ended first, so it never runs into the next one.
        bool ok = _tailChecked || EndsWhole(FilePath)
            ? SafeFile.TryAppend(files, FilePath, bytes, out var error)
            : SafeFile.TryAppend(files, FilePath, [(byte)'\n', .. bytes], out error);
        if (ok)
        {
            if (_failing) _toSay.Add((LogLevel.Warning, $"Analytics events are written to {FilePath} again."));
            _failing = false;
            _tailChecked = true;
            return;
        }
        _tailChecked = false;
        if (_failing) return;
        _failing = true;
        _toSay.Add((LogLevel.Warning, $"The analytics event \"{name}\" could not be written to {FilePath}: {error}. Events are dropped until a write goes through."));
    }

    // Events come at every match's end: the line is built in the same kept buffer each time.
    readonly KeptJsonWriter _line = new(256);

    static readonly JsonEncodedText TimeKey = JsonEncodedText.Encode("time");
    static readonly JsonEncodedText EventKey = JsonEncodedText.Encode("event");
    static readonly JsonEncodedText ParameterKey = JsonEncodedText.Encode("parameter");
    static readonly JsonEncodedText ValueKey = JsonEncodedText.Encode("value");

    /// <summary>The event's line, ended by a new line; valid until the next event. Called under the gate.</summary>
    ReadOnlySpan<byte> Line(string name, string? parameter, string? value)
    {
        Span<char> time = stackalloc char[40];
        if (!UtcNow().TryFormat(time, out int timeLength, "O", CultureInfo.InvariantCulture)) throw new FormatException("the time did not format");
        var json = _line.Begin();
        json.WriteStartObject();
        json.WriteString(TimeKey, time[..timeLength]);
        json.WriteString(EventKey, Cut(name, MaxNameLength));
        json.WriteString(ParameterKey, Cut(parameter, MaxNameLength));
        json.WriteString(ValueKey, Cut(value, MaxValueLength));
        json.WriteEndObject();
        return _line.End("\n"u8).Span;
    }

    /// <summary>A folder in the file's place would stop every event of every run: it is moved aside whole.</summary>
    void SetAsideFolder(IFileSystem files)
    {
        if (!Directory.Exists(FilePath)) return;
        string said = SafeFile.SetAside(files, FilePath, out var error) is { } aside ? $"it is kept as {aside} and events go to a new file" : $"it could not be kept aside ({error})";
        _toSay.Add((LogLevel.Error, $"The analytics file {FilePath} is a folder; {said}."));
    }

    /// <summary>The file is missing, empty or ends with a whole line.</summary>
    static bool EndsWhole(string path)
    {
        // A first event finds no file: asked first, that costs no exception.
        if (!Path.Exists(path)) return true;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (file.Length == 0) return true;
            file.Seek(-1, SeekOrigin.End);
            return file.ReadByte() == '\n';
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    static ReadOnlySpan<char> Cut(string? text, int max) => text is null ? "" : text.Length <= max ? text : text.AsSpan(0, max);

    /// <summary>The events written so far, oldest first (for tests and reports).</summary>
    public IReadOnlyList<(string Event, string Parameter, string Value)> ReadAll()
    {
        var list = new List<(string, string, string)>();
        SafeFile.Settle(FilePath);
        if (!File.Exists(FilePath)) return list;
        foreach (var text in File.ReadAllLines(FilePath, Encoding.UTF8))
        {
            if (text.Length == 0) continue;
            try
            {
                using var doc = JsonDocument.Parse(text);
                var root = doc.RootElement;
                list.Add((root.GetProperty("event").GetString()!, root.GetProperty("parameter").GetString()!, root.GetProperty("value").GetString()!));
            }
            // A line a crash cut short.
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException) { }
        }
        return list;
    }
}
