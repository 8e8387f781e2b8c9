using System.Text;

namespace Kestra.Game.Profile;

/// <summary>
/// Writes one flat JSON object with no white space, members in the order they are added. One writer is kept and
/// started again for each text, so a save builds no text of its own.
/// </summary>
internal sealed class JsonObjectWriter(int capacity)
{
    readonly StringBuilder _text = new(capacity);
    bool _first = true;

    /// <summary>The text so far; whole once <see cref="Close"/> has run.</summary>
    public StringBuilder Written => _text;

    /// <summary>Starts a new object, forgetting the last one.</summary>
    public void Start()
    {
        _text.Clear().Append('{');
        _first = true;
    }

    public void Number(string key, int value) => SaveStateText.AppendWhole(Key(key), value);

    public void Number(string key, double value) => SaveStateText.AppendNumber(Key(key), value);

    /// <summary>A text member; null is written as "".</summary>
    public void Text(string key, string? value)
    {
        var text = Key(key).Append('"');
        foreach (char c in value ?? "")
        {
            switch (c)
            {
                case '"': text.Append("\\\""); break;
                case '\\': text.Append("\\\\"); break;
                case '\n': text.Append("\\n"); break;
                case '\r': text.Append("\\r"); break;
                case '\t': text.Append("\\t"); break;
                case < ' ': SaveStateText.AppendWhole(text.Append("\\u"), c, "x4"); break;
                default: text.Append(c); break;
            }
        }
        text.Append('"');
    }

    /// <summary>
    /// A text member whose content <paramref name="encode"/> appends: only digits, signs, letters, '.', ',' and ';'
    /// (packed numbers), which JSON takes as they are.
    /// </summary>
    public void Packed<T>(string key, T value, Action<StringBuilder, T> encode)
    {
        var text = Key(key).Append('"');
        encode(text, value);
        text.Append('"');
    }

    public void Close() => _text.Append('}');

    StringBuilder Key(string key)
    {
        if (!_first) _text.Append(',');
        _first = false;
        return _text.Append('"').Append(key).Append("\":");
    }
}
