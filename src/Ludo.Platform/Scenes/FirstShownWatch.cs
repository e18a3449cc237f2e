namespace Ludo.Platform.Scenes;

/// <summary>
/// The first component of a type, in scene order, whose object is shown, kept between asks.
/// Things to know: which one it is changes only with the tree or when the object of such a
/// component, or an object above one, is shown or hidden; the watch listens to exactly those
/// objects, so the many shows and hides elsewhere in a match (a die's faces, a turn's marks) cost
/// it nothing. The frame asks for the camera and for an open dialog this way.
/// </summary>
internal sealed class FirstShownWatch<T>
    where T : Component
{
    private readonly List<SceneObject> watched = [];
    private readonly Action shownOrHidden;
    private Scene? scene;
    private int treeVersion = -1;
    private bool stale = true;
    private T? first;

    public FirstShownWatch() => shownOrHidden = () => stale = true;

    /// <summary>The first shown component of the type in <paramref name="of"/>, or null when none is shown.</summary>
    public T? In(Scene of)
    {
        if (!ReferenceEquals(of, scene) || of.TreeVersion != treeVersion)
        {
            Watch(of);
            stale = true;
        }

        if (stale)
        {
            first = of.FirstShown<T>();
            stale = false;
        }

        return first;
    }

    /// <summary>Watches the object of every component of the type, shown or not, and each object above it, in the tree as it stands.</summary>
    private void Watch(Scene of)
    {
        foreach (var o in watched)
        {
            o.ActiveSelfChanged -= shownOrHidden;
        }

        watched.Clear();
        foreach (var component in of.Tracked<T>())
        {
            for (var o = component.Object; o is not null && !watched.Contains(o); o = o.Parent)
            {
                watched.Add(o);
                o.ActiveSelfChanged += shownOrHidden;
            }
        }

        scene = of;
        treeVersion = of.TreeVersion;
    }
}
