using Ludo.Platform.Networking;

namespace Ludo.Platform.Tests.Networking;

/// <summary>A networked component with two requests, as a home base has; it counts what ran on this device.</summary>
public sealed class TestHome : NetworkBehaviour
{
    static TestHome()
    {
        NetworkRequests.Register(typeof(TestHome), "ShowDice", (target, _, _) => ((TestHome)target).Shown++);
        NetworkRequests.Register(typeof(TestHome), "HideDice", (target, _, _) => ((TestHome)target).Hidden++);
    }

    public int Shown { get; private set; }

    public int Hidden { get; private set; }

    public bool ShowDice() => Send("ShowDice");

    public bool HideDice() => Send("HideDice");

    private bool Send(string name)
    {
        var writer = WriterPool.Get();
        try
        {
            return SendRequest(name, writer);
        }
        finally
        {
            WriterPool.Return(writer);
        }
    }

    /// <summary>Makes sure the requests are registered before any traffic arrives for them.</summary>
    public static void EnsureRegistered() => System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(TestHome).TypeHandle);
}
