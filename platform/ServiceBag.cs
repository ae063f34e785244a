namespace Beatkeeper.Platform;

/// <summary>Services shared by the whole program (store, ad client, settings), one instance per type.</summary>
public sealed class ServiceBag
{
    private readonly Dictionary<Type, object> _services = new();

    public void Set<T>(T service) where T : class => _services[typeof(T)] = service;

    public T Get<T>() where T : class =>
        _services.TryGetValue(typeof(T), out var s) ? (T)s : throw new InvalidOperationException($"No {typeof(T).Name} service is set.");

    /// <summary>Forgets the <typeparamref name="T"/> service, if one is set.</summary>
    public bool Remove<T>() where T : class => _services.Remove(typeof(T));

    public T? TryGet<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
