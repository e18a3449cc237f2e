using Ludo.Platform.Logging;

namespace Ludo.Platform.Scenes;

/// <summary>Runs a component's lifecycle hook so that a hook that throws is logged and the scene goes on.</summary>
internal static class Hooks
{
    public static void Run(Log log, Component c, string hook, Action<Component> run)
    {
        try
        {
            run(c);
        }
        catch (Exception ex)
        {
            log.Error($"{hook} of {c} failed: {ex.GetType().Name}: {ex.Message}");
        }
    }
}
