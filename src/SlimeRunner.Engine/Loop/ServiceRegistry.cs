namespace SlimeRunner.Engine;

/// <summary>
/// Platform services by type (haptics, packaged files, app paths). A host installs the ones it offers;
/// <see cref="Get{T}"/> gives null for one it does not.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = [];

    public void Set<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"The platform offers no {typeof(T).Name} service.");
}
