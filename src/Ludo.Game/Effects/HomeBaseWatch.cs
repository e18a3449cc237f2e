using Ludo.Game.Match;

namespace Ludo.Game.Effects;

/// <summary>
/// Hangs a wake-up on the showing and hiding of each colour's home base, as the match manager comes
/// to know them: a base joins or leaves the match only that way, so what follows the seats in play
/// can sleep once every base is watched.
/// </summary>
internal sealed class HomeBaseWatch(Action wake)
{
    private readonly List<SceneObject> watched = [];

    /// <summary>Watches the bases of colours 0 to <paramref name="colours"/> - 1 not watched yet; answers whether every one was found.</summary>
    public bool Watch(GameManager gm, int colours)
    {
        var allFound = true;
        for (var colour = 0; colour < colours; colour++)
        {
            if (gm.HomeOf(colour)?.Object is not { } home)
            {
                allFound = false;
            }
            else if (!watched.Contains(home))
            {
                watched.Add(home);
                home.ActiveSelfChanged += wake;
            }
        }

        return allFound;
    }

    /// <summary>Takes the wake-up off every base watched.</summary>
    public void Stop()
    {
        foreach (var home in watched)
        {
            home.ActiveSelfChanged -= wake;
        }

        watched.Clear();
    }
}
