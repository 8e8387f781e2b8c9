using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kestra.Integration.Tests.Match;

/// <summary>
/// Everything reachable from a root, field by field, written as lines: each object gets a number in the order it is
/// first reached, and each field shows its value or the number of the object it holds. Two graphs that give the same
/// lines hold the same values in the same shape. Collections are written as their elements in their own order (not
/// their buckets, which follow identity hashes that differ from run to run).
/// </summary>
sealed class ObjectGraph
{
    readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
    readonly Queue<object> _todo = new();
    readonly Func<FieldInfo, bool> _skip;

    public List<string> Lines { get; } = [];
    /// <summary>How each numbered object was first reached, for the report of a difference.</summary>
    public List<string> Paths { get; } = [];

    ObjectGraph(Func<FieldInfo, bool> skip) => _skip = skip;

    public static ObjectGraph Of(object root, Func<FieldInfo, bool> skip)
    {
        var g = new ObjectGraph(skip);
        g.Ref(root, "root");
        while (g._todo.TryDequeue(out var o)) g.Write(o);
        return g;
    }

    /// <summary>Null when both give the same lines; else the first line that differs, with where its object was reached.</summary>
    public static string? FirstDifference(ObjectGraph a, ObjectGraph b)
    {
        int n = Math.Min(a.Lines.Count, b.Lines.Count);
        for (int i = 0; i < n; i++)
        {
            if (a.Lines[i] == b.Lines[i]) continue;
            return $"line {i}: '{a.Lines[i]}' against '{b.Lines[i]}', in {Where(a, a.Lines[i])} / {Where(b, b.Lines[i])}";
        }
        return a.Lines.Count == b.Lines.Count ? null : $"{a.Lines.Count} lines against {b.Lines.Count}";
    }

    static string Where(ObjectGraph g, string line)
    {
        int dot = line.IndexOfAny(['.', ' ', '[']);
        return int.TryParse(line.AsSpan(1, Math.Max(0, dot - 1)), out int id) && id < g.Paths.Count ? g.Paths[id] : "?";
    }

    string Ref(object? o, string path)
    {
        if (o is null) return "null";
        if (_ids.TryGetValue(o, out int id)) return "#" + id;
        id = _ids.Count;
        _ids.Add(o, id);
        Paths.Add(path + " (" + o.GetType().Name + ")");
        _todo.Enqueue(o);
        return "#" + id;
    }

    static bool Opaque(Type t) =>
        typeof(MemberInfo).IsAssignableFrom(t) || typeof(Assembly).IsAssignableFrom(t) || typeof(Module).IsAssignableFrom(t)
        || typeof(Thread).IsAssignableFrom(t) || typeof(Task).IsAssignableFrom(t) || typeof(WaitHandle).IsAssignableFrom(t)
        || typeof(System.Runtime.InteropServices.SafeHandle).IsAssignableFrom(t) || typeof(Stream).IsAssignableFrom(t)
        || t == typeof(SemaphoreSlim) || t == typeof(ManualResetEventSlim) || t == typeof(CancellationTokenSource)
        || t == typeof(WeakReference) || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(WeakReference<>))
        || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(ConditionalWeakTable<,>))
        || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(ThreadLocal<>))
        || t.FullName?.StartsWith("System.Diagnostics.", StringComparison.Ordinal) == true;

    void Write(object o)
    {
        string me = "#" + _ids[o];
        var t = o.GetType();
        Lines.Add($"{me} {t.FullName}");
        if (Opaque(t)) return;
        switch (o)
        {
            case string s: Lines.Add($"{me} = {Text(s)}"); return;
            case Delegate d:
                foreach (var (one, k) in d.GetInvocationList().Select((x, k) => (x, k)))
                    Lines.Add($"{me}[{k}] {one.Method.DeclaringType?.FullName}.{one.Method.Name} on {Ref(one.Target, me + " target")}");
                return;
            case Array a:
                var element = t.GetElementType()!;
                if (element.IsPrimitive || element.IsEnum)
                {
                    var hash = new HashCode();
                    foreach (var x in a) hash.Add(x);
                    Lines.Add($"{me} {a.Length} values {hash.ToHashCode()}");
                    return;
                }
                int i = 0;
                foreach (var x in a) Lines.Add($"{me}[{i}] = {Value(x, element, $"{Paths[_ids[o]]}[{i++}]")}");
                return;
        }
        if (t.Namespace?.StartsWith("System.Collections", StringComparison.Ordinal) == true && o is IEnumerable items)
        {
            int i = 0;
            foreach (var x in items) Lines.Add($"{me}[{i}] = {Value(x, x?.GetType() ?? typeof(object), $"{Paths[_ids[o]]}[{i++}]")}");
            Lines.Add($"{me} {i} items");
            return;
        }
        Fields(o, t, me, Paths[_ids[o]]);
    }

    void Fields(object o, Type t, string me, string path)
    {
        for (var at = t; at is not null && at != typeof(object); at = at.BaseType)
            foreach (var f in at.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).OrderBy(f => f.MetadataToken))
            {
                if (_skip(f)) continue;
                Lines.Add($"{me}.{f.Name} = {Value(f.GetValue(o), f.FieldType, path + "." + f.Name)}");
            }
    }

    string Value(object? v, Type declared, string path)
    {
        if (v is null) return "null";
        var t = v.GetType();
        switch (v)
        {
            case string s: return Text(s);
            case float x: return "f" + BitConverter.SingleToInt32Bits(x);
            case double x: return "d" + BitConverter.DoubleToInt64Bits(x);
            case IntPtr or UIntPtr: return "ptr";
        }
        if (t.IsPrimitive || t.IsEnum || t == typeof(decimal) || t == typeof(DateTime) || t == typeof(TimeSpan) || t == typeof(Guid)) return v.ToString()!;
        if (t.IsValueType && !declared.IsInterface && declared != typeof(object))
        {
            // A struct held in place: its fields written out under the holder's line.
            var inner = new List<string>();
            for (var at = t; at is not null && at != typeof(ValueType); at = at.BaseType)
                foreach (var f in at.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).OrderBy(f => f.MetadataToken))
                    if (!_skip(f)) inner.Add($"{f.Name}:{Value(f.GetValue(v), f.FieldType, path + "." + f.Name)}");
            return "{" + string.Join(", ", inner) + "}";
        }
        return Ref(v, path);
    }

    static string Text(string s) => s.Length <= 80 ? "\"" + s + "\"" : $"text of {s.Length} ({s.GetHashCode()})";
}
