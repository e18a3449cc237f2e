using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Ludo.Game.Computer;
using Ludo.Game.Dice;
using Ludo.Game.Simulation;

namespace Ludo.Desktop.CommandLine;

/// <summary>The "simulate" subcommand: whole matches played headless on the virtual clock, with no window.</summary>
internal static class SimulateCommand
{
    public const string Name = "simulate";

    public static Command Create(Func<SimulationOptions, TextWriter, TextWriter, int> run)
    {
        var matches = new Option<int>("--matches")
        {
            Description = "How many matches to play.",
            HelpName = "N",
            DefaultValueFactory = _ => 1,
            CustomParser = r => Positive(r, "--matches"),
        };
        var seed = new Option<int>("--seed")
        {
            Description = "The seed every draw of the run follows; the same seed plays the same matches again.",
            HelpName = "S",
            DefaultValueFactory = _ => Hosting.SimulationRunner.DefaultSeed,
        };
        var modes = string.Join(", ", MatchMode.All.Select(m => m.Name));
        var mode = new Option<string>("--mode")
        {
            Description = $"The match to play: {modes}, or all (cycle through them).",
            HelpName = "MODE",
            DefaultValueFactory = _ => "all",
        };
        mode.Validators.Add(r =>
        {
            var value = r.GetValueOrDefault<string>();
            if (value != "all" && MatchMode.Find(value) is null)
            {
                r.AddError($"--mode must be one of {modes} or all, not '{value}'.");
            }
        });
        var events = new Option<string?>("--events")
        {
            Description = "Write every match event to this file as JSON lines.",
            HelpName = "FILE",
        };

        var dice = new Option<string>("--dice")
        {
            Description = "The dice: designed (the game's own, weighted) or fair (every die even over 1 to 6).",
            HelpName = "designed|fair",
            DefaultValueFactory = _ => DiceSetting.Name(DiceRules.Designed),
        };
        dice.AcceptOnlyFromAmong(DiceSetting.Name(DiceRules.Designed), DiceSetting.Name(DiceRules.Fair));

        var computer = new Option<string>("--computer")
        {
            Description = "The computer: designed (the game's own order of preference) or strong (it looks a few rolls ahead).",
            HelpName = "designed|strong",
            DefaultValueFactory = _ => ComputerSetting.Name(ComputerKind.Designed),
        };
        computer.AcceptOnlyFromAmong(ComputerSetting.Name(ComputerKind.Designed), ComputerSetting.Name(ComputerKind.Strong));

        var people = new Option<string>("--people")
        {
            Description = "Who chooses the people's tokens: policy (one the roll can move, drawn from the seed), designed or strong (as that computer would).",
            HelpName = "policy|designed|strong",
            DefaultValueFactory = _ => SimulationOptions.PeopleName(PeoplePlay.Policy),
        };
        people.AcceptOnlyFromAmong([.. Enum.GetValues<PeoplePlay>().Select(SimulationOptions.PeopleName)]);

        var command = new Command(Name, "Play whole matches headless and print a summary. Exit codes: 0 every match ended, 1 a match did not end, 2 the command line was wrong, 3 the events or the summary could not be written.")
        {
            matches, seed, mode, events, dice, computer, people,
        };
        command.SetAction(result => run(
            new SimulationOptions(result.GetValue(matches), result.GetValue(seed), result.GetValue(mode)!, result.GetValue(events), DiceSetting.Parse(result.GetValue(dice)) ?? DiceRules.Designed,
                ComputerSetting.Parse(result.GetValue(computer)) ?? ComputerKind.Designed, SimulationOptions.ParsePeople(result.GetValue(people)) ?? PeoplePlay.Policy),
            result.InvocationConfiguration.Output,
            result.InvocationConfiguration.Error));
        return command;
    }

    private static int Positive(ArgumentResult result, string name)
    {
        // Anything but exactly one token becomes empty text, which fails the parse below.
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : string.Empty;
        // NumberStyles.None takes digits only: "12" gives 12, while "+5", "-1" and " 5" fail, as
        // does "3000000000", which overflows int. "0" parses but fails the range test.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value > 0)
        {
            return value;
        }

        result.AddError($"{name} must be a whole number above 0, not '{text}'.");
        // Only a placeholder: the recorded error keeps the command's action from running with it.
        return 0;
    }
}
