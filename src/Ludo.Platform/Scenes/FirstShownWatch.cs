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
    private readonly ShowOrHideWatch watch = new() { Changed = true };
    private Scene? scene;
    private int treeVersion = -1;
    private T? first;

    /// <summary>The first shown component of the type in <paramref name="of"/>, or null when none is shown.</summary>
    public T? In(Scene of)
    {
        if (!ReferenceEquals(of, scene) || of.TreeVersion != treeVersion)
        {
            Watch(of);
            watch.Changed = true;
        }

        if (watch.Changed)
        {
            first = of.FindFirst<T>();
            watch.Changed = false;
        }

        return first;
    }

    /// <summary>Watches the object of every component of the type, shown or not, and each object above it, in the tree as it stands.</summary>
    private void Watch(Scene of)
    {
        watch.Clear();
        foreach (var component in of.Tracked<T>())
        {
            watch.Add(component.Object);
        }

        scene = of;
        treeVersion = of.TreeVersion;
    }
}
