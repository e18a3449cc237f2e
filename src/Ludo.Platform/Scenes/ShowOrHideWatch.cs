namespace Ludo.Platform.Scenes;

/// <summary>
/// Notes a show or hide of any of a set of objects or of an object above one of them: what is worked
/// out from whether those objects are shown then needs working out again, and the many shows and
/// hides elsewhere in the scene cost nothing.
/// Things to know: it follows the tree as it stood when the objects were added; whoever uses it
/// starts again (<see cref="Clear"/>, then <see cref="Add"/>) after the tree changed.
/// </summary>
internal sealed class ShowOrHideWatch
{
    private readonly List<SceneObject> watched = [];
    private readonly Action shownOrHidden;

    public ShowOrHideWatch() => shownOrHidden = () => Changed = true;

    /// <summary>Set when a watched object was shown or hidden; the user clears it once it has looked again.</summary>
    public bool Changed { get; set; }

    /// <summary>Watches <paramref name="o"/> and each object above it.</summary>
    public void Add(SceneObject o)
    {
        for (SceneObject? at = o; at is not null && !watched.Contains(at); at = at.Parent)
        {
            watched.Add(at);
            at.ActiveSelfChanged += shownOrHidden;
        }
    }

    /// <summary>Stops watching every object.</summary>
    public void Clear()
    {
        foreach (var o in watched)
        {
            o.ActiveSelfChanged -= shownOrHidden;
        }

        watched.Clear();
    }
}
