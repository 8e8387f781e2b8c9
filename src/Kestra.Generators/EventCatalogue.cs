/*
 * Reads the event catalogue line by line into events with their fields. An unindented line must be
 * an event header and becomes the current event; indented lines add documentation or fields to it,
 * with WireForm supplying each field's form. A faulty line adds an error to the caller's list and
 * reading goes on, so one pass can report many problems and still return the events that were
 * accepted.
 */
using System;
using System.Collections.Generic;

namespace Kestra.Generators;

/// <summary>One field of a network event: its property name and how it travels.</summary>
internal sealed class EventField(string name, WireForm form)
{
    public string Name { get; } = name;
    public WireForm Form { get; } = form;
}

/// <summary>One network event of the catalogue.</summary>
internal sealed class CatalogueEvent(string name, int id, string route, string delivery, bool serverRaisesOnly, int line)
{
    public string Name { get; } = name;
    public int Id { get; } = id;
    public string Route { get; } = route;
    public string Delivery { get; } = delivery;
    public bool ServerRaisesOnly { get; } = serverRaisesOnly;
    public int Line { get; } = line;
    /// <summary>
    /// Stays empty without a doc line; a later doc line replaces an earlier one.
    /// </summary>
    public string Doc { get; set; } = "";
    public List<EventField> Fields { get; } = [];
}

/// <summary>A line of the catalogue that could not be read.</summary>
internal readonly struct CatalogueError(int line, string message)
{
    public int Line { get; } = line;
    public string Message { get; } = message;
}

/// <summary>
/// Reads the catalogue text: "event NAME ID ROUTE DELIVERY [server-raises-only]", then indented "doc TEXT" and
/// "FIELD WIRE-FORM" lines; "#" starts a comment line. Every problem is reported with its line, none is skipped
/// silently, so a typo cannot drop an event from the protocol.
/// </summary>
internal static class EventCatalogue
{
    /// <summary>
    /// Routes and deliveries are matched whole and by exact case.
    /// </summary>
    static readonly string[] Routes = ["ClientToServer", "ServerToClients", "Everyone", "EveryoneButRaiser"];
    static readonly string[] Deliveries = ["Reliable", "Unreliable"];

    public static List<CatalogueEvent> Parse(string text, List<CatalogueError> errors)
    {
        var events = new List<CatalogueEvent>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        var ids = new HashSet<int>();
        CatalogueEvent? current = null;
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNumber = i + 1;
            // Drops the carriage return of a Windows line ending but keeps leading white space,
            // which decides below whether the line is indented.
            string raw = lines[i].TrimEnd('\r');
            string line = raw.Trim();
            // Blank and comment lines do not end the current event, so they may stand between its
            // fields.
            if (line.Length == 0 || line.StartsWith("#", StringComparison.Ordinal)) continue;
            string[] words = line.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            bool indented = raw.Length > 0 && char.IsWhiteSpace(raw[0]);

            if (!indented)
            {
                // Cleared before the header is checked: the lines under a faulty header are then
                // reported too, instead of joining the event before it.
                current = null;
                // Five words without the flag, as in "event Hit 7 Everyone Reliable", or six with
                // it.
                if (words[0] != "event" || words.Length is < 5 or > 6)
                {
                    errors.Add(new(lineNumber, "expected 'event NAME ID ROUTE DELIVERY [server-raises-only]'"));
                    continue;
                }
                if (!IsIdentifier(words[1])) { errors.Add(new(lineNumber, $"'{words[1]}' is not a type name")); continue; }
                // The id must fit an unsigned 16-bit number: 65535 is taken, 65536 and -1 are
                // refused.
                if (!int.TryParse(words[2], out int id) || id is < 0 or > ushort.MaxValue) { errors.Add(new(lineNumber, $"'{words[2]}' is not an event id (0 to 65535)")); continue; }
                if (Array.IndexOf(Routes, words[3]) < 0) { errors.Add(new(lineNumber, $"unknown route '{words[3]}'")); continue; }
                if (Array.IndexOf(Deliveries, words[4]) < 0) { errors.Add(new(lineNumber, $"unknown delivery '{words[4]}'")); continue; }
                if (words.Length == 6 && words[5] != "server-raises-only") { errors.Add(new(lineNumber, $"unknown flag '{words[5]}'")); continue; }
                // The duplicate checks come last, so a header refused for another reason does not
                // reserve its name or id.
                if (!names.Add(words[1])) { errors.Add(new(lineNumber, $"event '{words[1]}' is declared twice")); continue; }
                if (!ids.Add(id)) { errors.Add(new(lineNumber, $"event id {id} is used twice")); continue; }
                // A sixth word can only be the flag by now, so the word count alone sets it.
                current = new CatalogueEvent(words[1], id, words[3], words[4], words.Length == 6, lineNumber);
                events.Add(current);
                continue;
            }

            if (current is null) { errors.Add(new(lineNumber, "a field or doc line outside an event")); continue; }
            // The word is tested before the field form, so no field can be named "doc".
            if (words[0] == "doc")
            {
                current.Doc = line.Substring(3).Trim();
                continue;
            }
            if (words.Length != 2 || !IsIdentifier(words[0]))
            {
                errors.Add(new(lineNumber, "expected 'FIELD WIRE-FORM'"));
                continue;
            }
            // After this test the form is not null, which the field added below relies on.
            if (!WireForm.TryGet(words[1], out var form)) { errors.Add(new(lineNumber, $"unknown wire form '{words[1]}'")); continue; }
            if (current.Fields.Exists(f => f.Name == words[0])) { errors.Add(new(lineNumber, $"field '{words[0]}' is declared twice in {current.Name}")); continue; }
            current.Fields.Add(new EventField(words[0], form!));
        }
        return events;
    }

    /// <summary>
    /// The same rule serves event and field names: "Hit_2" passes, "2Hit" does not.
    /// </summary>
    static bool IsIdentifier(string word)
    {
        if (word.Length == 0 || !(char.IsLetter(word[0]) || word[0] == '_')) return false;
        foreach (char c in word)
            if (!(char.IsLetterOrDigit(c) || c == '_')) return false;
        return true;
    }
}
