using System.Globalization;
using System.Text;

namespace Kestra.Game.Profile;

/// <summary>Writes one flat JSON object with no white space, members in the order they are added.</summary>
internal sealed class JsonObjectWriter(int capacity)
{
    readonly StringBuilder _text = new StringBuilder(capacity).Append('{');
    bool _first = true;

    public void Number(string key, int value) => Key(key).Append(value.ToString(CultureInfo.InvariantCulture));

    public void Number(string key, double value) => Key(key).Append(SaveStateText.FormatNumber(value));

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
                case < ' ': text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture)); break;
                default: text.Append(c); break;
            }
        }
        text.Append('"');
    }

    public string Finish() => _text.Append('}').ToString();

    StringBuilder Key(string key)
    {
        if (!_first) _text.Append(',');
        _first = false;
        return _text.Append('"').Append(key).Append("\":");
    }
}
