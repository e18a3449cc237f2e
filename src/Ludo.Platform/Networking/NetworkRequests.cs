namespace Ludo.Platform.Networking;

/// <summary>
/// The registry of client-to-server requests, by the component class and the request's name.
/// Things to know:
/// <list type="bullet">
/// <item>A class registers its requests once per run, usually from its static constructor, so they
/// exist before its first request is sent or received.</item>
/// <item>A request registered for a class also serves its subclasses, unless a subclass registers
/// the same name itself.</item>
/// <item>With <c>requiresOwner</c> on, the server runs the request only when its sender's player
/// object is the object the request is for (or holds it).</item>
/// </list>
/// </summary>
public static class NetworkRequests
{
    private static readonly Dictionary<(Type Type, string Name), Registration> Registered = [];
    private static readonly Lock Gate = new();

    /// <summary>Registers <paramref name="handler"/> for requests named <paramref name="name"/> to components of <paramref name="componentType"/>; false when that pair is already registered.</summary>
    public static bool Register(Type componentType, string name, RequestHandler handler, bool requiresOwner = true)
    {
        ArgumentNullException.ThrowIfNull(componentType);
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(handler);
        if (!typeof(NetworkBehaviour).IsAssignableFrom(componentType))
        {
            throw new ArgumentException($"{componentType.Name} is not a networked component", nameof(componentType));
        }

        lock (Gate)
        {
            return Registered.TryAdd((componentType, name), new Registration(handler, requiresOwner));
        }
    }

    /// <summary>Finds the registration serving a request of this name to a component of this type.</summary>
    internal static Registration? Find(Type componentType, string name)
    {
        lock (Gate)
        {
            for (var t = componentType; t is not null && t != typeof(NetworkBehaviour); t = t.BaseType)
            {
                if (Registered.TryGetValue((t, name), out var found))
                {
                    return found;
                }
            }
        }

        return null;
    }

    internal sealed record Registration(RequestHandler Handler, bool RequiresOwner);
}
