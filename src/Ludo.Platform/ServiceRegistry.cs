using System.Diagnostics.CodeAnalysis;

namespace Ludo.Platform;

/// <summary>Shared services reached by type; the host registers the real ones, a test its own.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> services = [];

    public void Set<T>(T service)
        where T : class => services[typeof(T)] = service ?? throw new ArgumentNullException(nameof(service));

    public T? Get<T>()
        where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public bool TryGet<T>([NotNullWhen(true)] out T? service)
        where T : class
    {
        service = Get<T>();
        return service is not null;
    }
}
