namespace Kestra.Net;

/// <summary>
/// The entries of a registry in registration order, each found by its type, which comes once: the state factories
/// and the event handlers are kept in one.
/// </summary>
sealed class TypeTable<T> where T : class
{
    readonly List<T> _entries = [];
    readonly Dictionary<Type, T> _byType = [];

    public IReadOnlyList<T> Entries => _entries;

    /// <summary>Adds <paramref name="entry"/> under <paramref name="type"/>; a second entry for a type is refused
    /// (<paramref name="kind"/> names it in the error) and nothing is added.</summary>
    public void Add(Type type, T entry, string kind, string paramName)
    {
        if (!_byType.TryAdd(type, entry)) throw new ArgumentException($"{kind} type {type.Name} is registered twice", paramName);
        _entries.Add(entry);
    }

    public T? Find(Type type) => _byType.GetValueOrDefault(type);
}
