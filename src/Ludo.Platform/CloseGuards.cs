namespace Ludo.Platform;

/// <summary>Whether the window may close now: the first <see cref="ICloseGuard"/> in the scene may put a question up first.</summary>
internal static class CloseGuards
{
    /// <summary>
    /// False when the active scene's guard put a question up. The guard is game code, so it is asked
    /// on the engine thread's context, as a frame would; one that fails is logged and lets the
    /// window close.
    /// </summary>
    public static bool MayClose(Engine engine)
    {
        using var onEngineThread = engine.Context.Install();
        try
        {
            return engine.ActiveScene?.FindFirst<ICloseGuard>()?.AskBeforeClosing() != true;
        }
        catch (Exception ex)
        {
            engine.Log.Error($"asking before closing failed: {ex.GetType().Name}: {ex.Message}");
            return true;
        }
    }
}
