namespace Ludo.Platform.Scenes;

/// <summary>
/// A component held in a list of the scene's hot paths. Storing a subclass into an array of
/// <see cref="Component"/> makes the runtime check the store's type each time (the array could be
/// of a narrower type); an array of this struct needs no such check, and the lists refilled and
/// packed every frame store thousands of components a match.
/// </summary>
internal readonly struct ComponentSlot(Component component)
{
    public readonly Component Component = component;

    public static implicit operator ComponentSlot(Component component) => new(component);
}
