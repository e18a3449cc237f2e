using System.Globalization;
using Ludo.Game.Statistics;
using Ludo.Platform.Logging;
using Ludo.Platform.Storage;

// Counts rolls into a settings file as a match does: each roll into the dice history, a save when
// the turn passes. Run as "SettingsCopy SETTINGS START TURNS SEED": it opens the settings, says
// "ready", waits for the file START to appear (so that two copies count at the same time), plays
// TURNS turns of one to three rolls and says "counted N" for the N rolls it counted.
if (args.Length != 4 || !int.TryParse(args[2], CultureInfo.InvariantCulture, out var turns) || !int.TryParse(args[3], CultureInfo.InvariantCulture, out var seed))
{
    Console.Error.WriteLine("usage: SettingsCopy SETTINGS START TURNS SEED");
    return 2;
}

var log = new Log();
log.AddSink(new ErrorsOnlySink(TextWriterLogSink.Console()));
var settings = new SettingsStore(args[0], log);
Console.WriteLine("ready");
for (var waited = 0; !File.Exists(args[1]); waited++)
{
    if (waited > 12_000)
    {
        Console.Error.WriteLine($"{args[1]} never appeared");
        return 1;
    }

    Thread.Sleep(5);
}

var random = new Random(seed);
var counted = 0;
for (var turn = 0; turn < turns; turn++)
{
    var colour = turn % 4;
    for (var roll = random.Next(1, 4); roll > 0; roll--)
    {
        DiceHistory.Add(settings, colour, random.Next(1, 7));
        counted++;
    }

    settings.Flush();
}

Console.WriteLine($"counted {counted}");
return 0;
