namespace Ludo.Platform.Scenes;

/// <summary>
/// The objects shown or hidden since the interface last looked, up to a few: the interface's
/// elements are worked out again only if they depend on one of them. Past the few, it only says
/// that there were too many to keep.
/// </summary>
internal sealed class ShownOrHiddenLog
{
    private const int MostKept = 32;
    private readonly List<SceneObject> objects = [];
    private bool tooMany;

    /// <summary>The objects shown or hidden since <see cref="Forget"/>, or null when there were too many to keep.</summary>
    public List<SceneObject>? Since => tooMany ? null : objects;

    public void Note(SceneObject o)
    {
        if (tooMany)
        {
            return;
        }

        if (objects.Count < MostKept)
        {
            objects.Add(o);
        }
        else
        {
            tooMany = true;
            objects.Clear();
        }
    }

    public void Forget()
    {
        objects.Clear();
        tooMany = false;
    }
}
