/*
 * Turns an animator controller into JSON text and back. FromJson parses the text, walks it from
 * the root down through parameters, layers, states and transitions with a Reader, filling a new
 * controller as it goes, and returns it only if Validate finds no problems. The Reader holds no
 * data of its own: a path string is passed down and grows at each level, so that an error can say
 * where it is. ToJson walks the finished controller in the same order with static writers. Member
 * names, kind names and mode names are spelt separately on the two sides, so a change to one needs
 * the same change to the other.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Kestra.Engine;

// The text form of a controller:
// { "name": "Keeper",
//   "parameters": [ { "name": "Speed", "type": "float", "default": 0 }, { "name": "Rage", "type": "trigger" } ],
//   "layers": [ { "name": "Base", "defaultState": "Idle", "ikPass": true,
//     "states": [ { "name": "Idle", "length": 1.2, "loop": true, "speed": 1, "rootMotion": [0, 0, 0],
//                   "events": [ { "time": 0.5, "function": "GenzoOnIdle", "int": 1 } ],
//                   "curves": { "IKCurve": [ [0, 0], [0.5, 1], [1, 0] ] },
//                   "transitions": [ { "to": "Rage", "exitTime": 0.9,
//                                      "conditions": [ { "parameter": "Rage", "mode": "if" } ] } ] } ],
//     "anyState": [ { "to": "Idle", "canTransitionToSelf": false, "conditions": [ ... ] } ] } ] }
// Parameter types: float, int, bool, trigger. Modes: if, ifNot, greater, less, equals, notEquals (with "threshold").
// An event has at most one of "string", "int" and "float". Unknown members are errors, so a misspelt key is caught.
public sealed partial class AnimatorController
{
    /// <summary>Reads a controller from its text form; a <see cref="FormatException"/> says what is wrong and where.</summary>
    public static AnimatorController FromJson(string json)
    {
        // Declared outside the try so that only syntax errors are rewrapped. The FormatExceptions
        // thrown by the Reader further down already carry a path and pass through unchanged.
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException ex) { throw new FormatException($"Animator controller: not valid JSON ({ex.Message})", ex); }
        // The elements read below are views into the document and stop working once it is
        // disposed, so all reading has to finish inside this block. The names kept by the
        // controller are strings of their own and outlive it.
        using (doc)
        {
            var root = doc.RootElement;
            var r = new Reader();
            r.Object(root, "controller", "name", "parameters", "layers");
            var controller = new AnimatorController(r.String(root, "controller", "name"));
            foreach (var (p, path) in r.Items(root, "controller", "parameters", required: false))
                controller.Add(r.Parameter(p, path));
            foreach (var (l, path) in r.Items(root, "controller", "layers", required: true))
                r.Layer(controller, l, path);
            // Runs after everything has been added, because a transition may name a state that
            // comes later in the text. A Reader check stops at the first fault, but the problems
            // found here are joined with "; " into one message.
            var problems = controller.Validate();
            if (problems.Count > 0) throw new FormatException($"Animator controller '{controller.Name}': {string.Join("; ", problems)}.");
            return controller;
        }
    }

    /// <summary>
    /// Writes names, kinds and modes in the spellings that FromJson accepts, and leaves out
    /// optional members that are empty or unset. A NaN or infinite float makes Utf8JsonWriter
    /// throw, since JSON has no number for it.
    /// </summary>
    public string ToJson()
    {
        using var stream = new MemoryStream();
        // The writer buffers its output, and disposing it flushes the rest to the stream. The
        // block therefore has to close before the stream's bytes are taken; otherwise the end of
        // the text would be missing.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("name", Name);
            w.WriteStartArray("parameters");
            foreach (var p in _parameters)
            {
                w.WriteStartObject();
                w.WriteString("name", p.Name);
                w.WriteString("type", KindName(p.Kind));
                // A trigger matches no case and gets no default, which the reader would refuse on
                // a trigger.
                switch (p.Kind)
                {
                    case AnimatorParameterKind.Float: w.WriteNumber("default", p.DefaultFloat); break;
                    case AnimatorParameterKind.Int: w.WriteNumber("default", p.DefaultInt); break;
                    case AnimatorParameterKind.Bool: w.WriteBoolean("default", p.DefaultBool); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("layers");
            foreach (var layer in _layers) WriteLayer(w, layer);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Leaves out rootMotion, events and curves when there is nothing to say, as the reader treats
    /// them as optional. The states array is written even when empty, because the reader requires
    /// it.
    /// </summary>
    static void WriteLayer(Utf8JsonWriter w, AnimatorLayer layer)
    {
        w.WriteStartObject();
        w.WriteString("name", layer.Name);
        // Written only if it was set explicitly, so a layer that relies on the implied default
        // still does so after a round trip.
        if (layer.HasExplicitDefault) w.WriteString("defaultState", layer.DefaultState);
        w.WriteBoolean("ikPass", layer.IKPass);
        w.WriteStartArray("states");
        foreach (var s in layer.States)
        {
            w.WriteStartObject();
            w.WriteString("name", s.Name);
            w.WriteNumber("length", s.Length);
            w.WriteBoolean("loop", s.Loop);
            w.WriteNumber("speed", s.Speed);
            if (s.RootMotion != Vector3.Zero)
            {
                w.WriteStartArray("rootMotion");
                w.WriteNumberValue(s.RootMotion.X); w.WriteNumberValue(s.RootMotion.Y); w.WriteNumberValue(s.RootMotion.Z);
                w.WriteEndArray();
            }
            if (s.Events.Count > 0)
            {
                w.WriteStartArray("events");
                foreach (var e in s.Events)
                {
                    w.WriteStartObject();
                    w.WriteNumber("time", e.Time);
                    w.WriteString("function", e.Function);
                    // The member's name carries the argument's type: int 1 and float 1 both print
                    // as the number 1, and only "int" or "float" tells the reader which to make. A
                    // null argument matches no case and writes nothing.
                    switch (e.Argument)
                    {
                        case string text: w.WriteString("string", text); break;
                        case int i: w.WriteNumber("int", i); break;
                        case float f: w.WriteNumber("float", f); break;
                    }
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            if (s.Curves.Count > 0)
            {
                w.WriteStartObject("curves");
                foreach (var (name, curve) in s.Curves)
                {
                    w.WriteStartArray(name);
                    foreach (var k in curve.Keys) { w.WriteStartArray(); w.WriteNumberValue(k.Time); w.WriteNumberValue(k.Value); w.WriteEndArray(); }
                    w.WriteEndArray();
                }
                w.WriteEndObject();
            }
            WriteTransitions(w, "transitions", s.Transitions);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        WriteTransitions(w, "anyState", layer.AnyStateTransitions);
        w.WriteEndObject();
    }

    /// <summary>
    /// Serves both a state's own transitions and a layer's any-state ones, under the given member
    /// name. The list's order is kept.
    /// </summary>
    static void WriteTransitions(Utf8JsonWriter w, string name, IReadOnlyList<AnimatorTransition> transitions)
    {
        if (transitions.Count == 0) return;
        w.WriteStartArray(name);
        foreach (var t in transitions)
        {
            w.WriteStartObject();
            w.WriteString("to", t.Destination);
            // An exit time of 0 is still written; only an unset one is left out, so the two stay
            // distinct when read back.
            if (t.ExitTime is { } e) w.WriteNumber("exitTime", e);
            // The reader knows this member only on any-state transitions and would reject it as
            // unknown on a state's own.
            if (t.FromAnyState) w.WriteBoolean("canTransitionToSelf", t.CanTransitionToSelf);
            if (t.Conditions.Count > 0)
            {
                w.WriteStartArray("conditions");
                foreach (var c in t.Conditions)
                {
                    w.WriteStartObject();
                    w.WriteString("parameter", c.Parameter);
                    w.WriteString("mode", ModeName(c.Mode));
                    // The flag tests compare with nothing, so their threshold is dropped. The
                    // other modes must have one, as the reader insists on it.
                    if (c.Mode is not (AnimatorConditionMode.If or AnimatorConditionMode.IfNot)) w.WriteNumber("threshold", c.Threshold);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>
    /// The last arm takes whatever is not listed, so a new kind needs an arm here and a case in
    /// Reader.Parameter, or it would be written as a trigger.
    /// </summary>
    static string KindName(AnimatorParameterKind kind) => kind switch
    {
        AnimatorParameterKind.Float => "float",
        AnimatorParameterKind.Int => "int",
        AnimatorParameterKind.Bool => "bool",
        _ => "trigger",
    };

    /// <summary>
    /// As with the kinds, a mode without an arm would be written as "notEquals". The spellings must
    /// match the switch in Reader.Conditions.
    /// </summary>
    static string ModeName(AnimatorConditionMode mode) => mode switch
    {
        AnimatorConditionMode.If => "if",
        AnimatorConditionMode.IfNot => "ifNot",
        AnimatorConditionMode.Greater => "greater",
        AnimatorConditionMode.Less => "less",
        AnimatorConditionMode.Equals => "equals",
        _ => "notEquals",
    };

    /// <summary>Reads the text form, naming the path of whatever is wrong.</summary>
    sealed class Reader
    {
        /// <summary>
        /// Has to come before other reads of an element, because TryGetProperty throws its own
        /// exception, without a path, on anything but an object. The allowed list is the whole set
        /// of members for that place, so a new member must be added to it as well as read.
        /// </summary>
        public void Object(JsonElement e, string path, params string[] allowed)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Bad(path, "must be an object");
            foreach (var p in e.EnumerateObject())
                if (Array.IndexOf(allowed, p.Name) < 0) throw Bad(path, $"has an unknown member '{p.Name}'");
        }

        /// <summary>
        /// Missing, null, empty and non-string values all fail, so callers can use the result
        /// without testing it.
        /// </summary>
        public string String(JsonElement e, string path, string name)
        {
            if (!e.TryGetProperty(name, out var v)) throw Bad(path, $"needs \"{name}\"");
            if (v.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(v.GetString())) throw Bad($"{path}.{name}", "must be a non-empty string");
            return v.GetString()!;
        }

        /// <summary>
        /// The fallback stands in only for a missing member. One that is present but null or of
        /// another type is an error, not a default.
        /// </summary>
        public float Number(JsonElement e, string path, string name, float fallback, bool required = false)
        {
            if (!e.TryGetProperty(name, out var v))
                return required ? throw Bad(path, $"needs \"{name}\"") : fallback;
            return Number(v, $"{path}.{name}");
        }

        public static float Number(JsonElement v, string path)
        {
            // The kind is tested first because TryGetSingle throws on anything but a number. The
            // finite test catches numbers too large for a float: 1e40 is valid JSON but would
            // become infinity.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f)) throw Bad(path, "must be a finite number");
            return f;
        }

        public bool Bool(JsonElement e, string path, string name, bool fallback)
        {
            if (!e.TryGetProperty(name, out var v)) return fallback;
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Bad($"{path}.{name}", "must be true or false"),
            };
        }

        /// <summary>
        /// An iterator, so its checks run when the caller's loop starts, not at the call. Each item
        /// comes with its indexed path; with the names added by Layer and State, a bad speed is
        /// reported at "controller.layers[0] ('Base').states[1] ('Run').speed".
        /// </summary>
        public IEnumerable<(JsonElement, string)> Items(JsonElement e, string path, string name, bool required)
        {
            if (!e.TryGetProperty(name, out var v))
            {
                if (required) throw Bad(path, $"needs \"{name}\"");
                yield break;
            }
            if (v.ValueKind != JsonValueKind.Array) throw Bad($"{path}.{name}", "must be an array");
            int i = 0;
            foreach (var item in v.EnumerateArray()) yield return (item, $"{path}.{name}[{i++}]");
        }

        public AnimatorParameter Parameter(JsonElement p, string path)
        {
            Object(p, path, "name", "type", "default");
            string name = String(p, path, "name");
            // From here on errors give the parameter's name as well as its index; the name itself
            // had to be read under the bare path.
            path = $"{path} ('{name}')";
            string type = String(p, path, "type");
            bool hasDefault = p.TryGetProperty("default", out var d);
            switch (type)
            {
                case "float":
                    return new AnimatorParameter(name, AnimatorParameterKind.Float, DefaultFloat: hasDefault ? Number(d, path + ".default") : 0);
                case "int":
                    // TryGetInt32 refuses fractions and values outside the int range, so 1.5 and
                    // 3000000000 both end here, and the GetInt32 below cannot fail.
                    if (hasDefault && !(d.ValueKind == JsonValueKind.Number && d.TryGetInt32(out _))) throw Bad(path + ".default", "must be a whole number");
                    return new AnimatorParameter(name, AnimatorParameterKind.Int, DefaultInt: hasDefault ? d.GetInt32() : 0);
                case "bool":
                    return new AnimatorParameter(name, AnimatorParameterKind.Bool, DefaultBool: Bool(p, path, "default", false));
                case "trigger":
                    // Even a default of false is refused, as the test is for the member's presence
                    // and not its value.
                    if (hasDefault) throw Bad(path, "a trigger has no default");
                    return new AnimatorParameter(name, AnimatorParameterKind.Trigger);
                default:
                    throw Bad(path + ".type", $"'{type}' is not one of float, int, bool, trigger");
            }
        }

        /// <summary>
        /// Adds the layer to the controller at once and fills it in place. If something further
        /// down throws, the half-filled controller is dropped with the exception, as FromJson has
        /// not returned it.
        /// </summary>
        public void Layer(AnimatorController controller, JsonElement l, string path)
        {
            Object(l, path, "name", "defaultState", "ikPass", "states", "anyState");
            var layer = controller.AddLayer(String(l, path, "name"));
            path = $"{path} ('{layer.Name}')";
            if (l.TryGetProperty("defaultState", out _)) layer.DefaultState = String(l, path, "defaultState");
            layer.IKPass = Bool(l, path, "ikPass", true);
            foreach (var (s, sp) in Items(l, path, "states", required: true)) State(layer, s, sp);
            foreach (var (t, tp) in Items(l, path, "anyState", required: false))
            {
                // There is no exitTime in this list, so giving one on an any-state transition is
                // reported as an unknown member.
                Object(t, tp, "to", "canTransitionToSelf", "conditions");
                var tr = layer.AddAnyStateTransition(String(t, tp, "to"));
                tr.CanTransitionToSelf = Bool(t, tp, "canTransitionToSelf", false);
                Conditions(tr, t, tp);
            }
        }

        void State(AnimatorLayer layer, JsonElement s, string path)
        {
            Object(s, path, "name", "length", "loop", "speed", "rootMotion", "events", "curves", "transitions");
            string name = String(s, path, "name");
            path = $"{path} ('{name}')";
            // The 0 is never used, because a required number that is missing throws instead of
            // falling back.
            var state = layer.AddState(name, Number(s, path, "length", 0, required: true), Bool(s, path, "loop", false));
            state.Speed = Number(s, path, "speed", 1);
            if (s.TryGetProperty("rootMotion", out var rm))
            {
                var v = Vector(rm, path + ".rootMotion", 3);
                state.RootMotion = new Vector3(v[0], v[1], v[2]);
            }
            foreach (var (e, ep) in Items(s, path, "events", required: false))
            {
                Object(e, ep, "time", "function", "string", "int", "float");
                object? arg = null;
                int given = 0;
                // Read directly and not through String, so an empty text is a valid argument here.
                // Null is not: leaving the member out is the way to have no argument.
                if (e.TryGetProperty("string", out var sv)) { given++; arg = sv.ValueKind == JsonValueKind.String ? sv.GetString() : throw Bad(ep + ".string", "must be a string"); }
                if (e.TryGetProperty("int", out var iv)) { given++; arg = iv.ValueKind == JsonValueKind.Number && iv.TryGetInt32(out int i) ? i : throw Bad(ep + ".int", "must be a whole number"); }
                if (e.TryGetProperty("float", out var fv)) { given++; arg = Number(fv, ep + ".float"); }
                // Counts members, not values, so "int": 1 beside "float": 2 gives 2 and fails.
                // Each has passed its type check by now, so a wrong type is reported first.
                if (given > 1) throw Bad(ep, "has more than one argument");
                state.AddEvent(Number(e, ep, "time", 0, required: true), String(e, ep, "function"), arg);
            }
            if (s.TryGetProperty("curves", out var curves))
            {
                if (curves.ValueKind != JsonValueKind.Object) throw Bad(path + ".curves", "must be an object of curves by name");
                // Curve names are free, so they cannot be checked against an allowed list as other
                // members are.
                foreach (var c in curves.EnumerateObject())
                {
                    string cp = $"{path}.curves.{c.Name}";
                    if (c.Value.ValueKind != JsonValueKind.Array || c.Value.GetArrayLength() == 0) throw Bad(cp, "must be a non-empty array of [time, value] keys");
                    var keys = new List<Vector2>();
                    int k = 0;
                    foreach (var key in c.Value.EnumerateArray())
                    {
                        var kv = Vector(key, $"{cp}[{k++}]", 2);
                        keys.Add(new Vector2(kv[0], kv[1]));
                    }
                    // EnumerateObject yields a repeated name twice, so the second is caught here
                    // with its path before it reaches AddCurve.
                    if (state.Curves.ContainsKey(c.Name)) throw Bad(cp, "is declared twice");
                    state.AddCurve(c.Name, Curve.ThroughPoints([.. keys]));
                }
            }
            foreach (var (t, tp) in Items(s, path, "transitions", required: false))
            {
                Object(t, tp, "to", "exitTime", "conditions");
                var tr = state.AddTransition(String(t, tp, "to"));
                // Left unset when the member is missing, which is not the same as 0.
                if (t.TryGetProperty("exitTime", out var et)) tr.ExitTime = Number(et, tp + ".exitTime");
                Conditions(tr, t, tp);
            }
        }

        /// <summary>
        /// Shared by both kinds of transition. Without the member, or with an empty array, the
        /// transition is left with no conditions.
        /// </summary>
        void Conditions(AnimatorTransition tr, JsonElement t, string path)
        {
            foreach (var (c, cp) in Items(t, path, "conditions", required: false))
            {
                Object(c, cp, "parameter", "mode", "threshold");
                string mode = String(c, cp, "mode");
                var m = mode switch
                {
                    "if" => AnimatorConditionMode.If,
                    "ifNot" => AnimatorConditionMode.IfNot,
                    "greater" => AnimatorConditionMode.Greater,
                    "less" => AnimatorConditionMode.Less,
                    "equals" => AnimatorConditionMode.Equals,
                    "notEquals" => AnimatorConditionMode.NotEquals,
                    _ => throw Bad(cp + ".mode", $"'{mode}' is not one of if, ifNot, greater, less, equals, notEquals"),
                };
                bool needsThreshold = m is not (AnimatorConditionMode.If or AnimatorConditionMode.IfNot);
                // "greater" without a threshold fails, while "if" without one gets 0. A threshold
                // given with "if" must still be a finite number, though ToJson will not write it
                // again.
                tr.When(String(c, cp, "parameter"), m, Number(c, cp, "threshold", 0, required: needsThreshold));
            }
        }

        /// <summary>
        /// The length must match exactly, so callers can index the result freely: 3 for root
        /// motion, 2 for a curve key.
        /// </summary>
        static float[] Vector(JsonElement v, string path, int length)
        {
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != length) throw Bad(path, $"must be an array of {length} numbers");
            var result = new float[length];
            int i = 0;
            foreach (var item in v.EnumerateArray()) { result[i] = Number(item, $"{path}[{i}]"); i++; }
            return result;
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so that callers can write "throw Bad(...)"
        /// inside conditional and switch expressions, where the compiler needs to see the throw.
        /// </summary>
        static FormatException Bad(string path, string what) => new($"Animator controller: {path} {what}.");
    }
}
