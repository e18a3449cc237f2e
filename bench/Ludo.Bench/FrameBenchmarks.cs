using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ludo.Game;
using Ludo.Platform.Drawing;
using Ludo.Platform.Drawing.UI;
using Ludo.Platform.Hosting;

namespace Ludo.Bench;

/// <summary>
/// The engine's per-frame work on a set-up match scene (board, tokens, dice and the match's
/// interface): building the draw list a window would draw, routing one tap that lands on nothing
/// but the board, and asking whether the interface covers that point.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private readonly DrawList list = new();
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void SetUp()
    {
        host = new HeadlessHost(1, captureLog: false);
        LudoGame.Register(host.Engine);
        host.Load(LudoGame.ComputerMatchScene);
        host.Click(host.Scene.FindObject("next")!.GetComponent<Button>()!);
        host.RunFor(3);
    }

    /// <summary>The host of the set-up match (for the quick looks of Program).</summary>
    internal HeadlessHost Host => host;

    [Benchmark]
    public int DrawList()
    {
        host.Engine.BuildDrawList(list);
        return list.Commands.Count;
    }

    [Benchmark]
    public object? TapOnTheBoardCentre() => host.Engine.DeliverTap(Vector2.Zero);

    /// <summary>What a simulated person asks before each tap: whether the interface covers the point.</summary>
    [Benchmark]
    public object? InterfaceOverTheBoardCentre() => host.Engine.InterfaceAt(Vector2.Zero);
}
