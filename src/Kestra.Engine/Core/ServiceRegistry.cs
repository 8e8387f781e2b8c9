namespace Kestra.Engine;

/// <summary>The platform stand-ins of one world, by interface type.</summary>
public sealed class ServiceRegistry
{
    readonly Dictionary<Type, object> _services = [];

    public void Register<T>(T service) where T : class => _services[typeof(T)] = service;
    public T? Find<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public T Get<T>() where T : class => Find<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} service is registered.");

    /// <summary>The registered service, or one made by <paramref name="create"/> and registered now.</summary>
    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        if (Find<T>() is { } s) return s;
        var made = create();
        Register(made);
        return made;
    }
}
