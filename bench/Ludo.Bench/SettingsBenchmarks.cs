using BenchmarkDotNet.Attributes;
using Ludo.Game.Statistics;
using Ludo.Platform.Logging;
using Ludo.Platform.Storage;

namespace Ludo.Bench;

/// <summary>
/// Counting rolls into the dice history kept in a real settings file: one roll saved at once (what
/// every roll cost before the history waited for the end of the turn), one roll counted for later,
/// and a turn of three rolls counted and then saved.
/// </summary>
[MemoryDiagnoser]
public class SettingsBenchmarks
{
    private string folder = null!;
    private SettingsStore store = null!;

    [GlobalSetup]
    public void SetUp()
    {
        folder = Directory.CreateTempSubdirectory("ludo-bench-settings-").FullName;
        store = new SettingsStore(Path.Combine(folder, "settings.json"), Log.Silent);
        store.SetString("playerName", "You");
        store.SetInt("coin", 500);
    }

    [GlobalCleanup]
    public void CleanUp() => Directory.Delete(folder, recursive: true);

    [Benchmark(Baseline = true)]
    public void RollSavedAtOnce()
    {
        var key = DiceHistory.Key(0, 6);
        store.SetInt(key, store.GetInt(key) + 1);
    }

    [Benchmark]
    public void RollCountedForLater() => DiceHistory.Add(store, 0, 6);

    [Benchmark]
    public void TurnOfThreeRollsThenSaved()
    {
        DiceHistory.Add(store, 0, 6);
        DiceHistory.Add(store, 0, 6);
        DiceHistory.Add(store, 0, 3);
        store.Flush();
    }
}
