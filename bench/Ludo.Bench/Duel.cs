using System.Diagnostics;
using System.Globalization;
using Ludo.Game.Computer;
using Ludo.Game.Dice;
using Ludo.Game.Rules;
using Ludo.Game.Simulation;
using Ludo.Platform.Randomness;

namespace Ludo.Bench;

/// <summary>
/// Whole matches by the rules alone, many at once on every core, to set one way of choosing for the
/// people's seats against the designed computer quickly: the strong computer at any depth, budget and
/// weights, the designed order of preference, or an even draw among the tokens that may move. The
/// game's own measure is <c>simulate</c>, through the scene; this one is for trying the alternatives
/// (a c1-1 match by the rules takes microseconds besides the choices).
/// </summary>
internal static class Duel
{
    /// <summary>Runs a duel as the arguments after "duel" ask, and prints the people's share of wins.</summary>
    public static void Run(string[] args)
    {
        string Get(string name, string fallback)
        {
            var at = Array.IndexOf(args, "--" + name);
            return at >= 0 && at + 1 < args.Length ? args[at + 1] : fallback;
        }

        float Weight(string name, float standard) => float.Parse(Get(name, standard.ToString(CultureInfo.InvariantCulture)), CultureInfo.InvariantCulture);

        var mode = MatchMode.Find(Get("mode", "c1-1")) ?? throw new ArgumentException("no such mode");
        var matches = int.Parse(Get("matches", "10000"), CultureInfo.InvariantCulture);
        var seed = int.Parse(Get("seed", "1"), CultureInfo.InvariantCulture);
        var dice = Get("dice", "fair") == "fair" ? DiceRules.Fair : DiceRules.Designed;
        var people = Get("people", "strong");
        var depth = int.Parse(Get("depth", StrongComputer.MaxDepth.ToString(CultureInfo.InvariantCulture)), CultureInfo.InvariantCulture);
        var budget = int.Parse(Get("budget", StrongComputer.DefaultBudget.ToString(CultureInfo.InvariantCulture)), CultureInfo.InvariantCulture);
        var s = StrongWeights.Standard;
        var weights = new StrongWeights(Weight("base", s.BaseCost), Weight("danger", s.DangerCost), Weight("temperature", s.Temperature),
            Weight("last", s.LastStepsCost), Weight("first", s.MovingFirst), Weight("later", s.Later));
        var jobs = int.Parse(Get("jobs", Environment.ProcessorCount.ToString(CultureInfo.InvariantCulture)), CultureInfo.InvariantCulture);

        var wins = 0;
        var started = Stopwatch.GetTimestamp();
        Parallel.For(0, matches, new ParallelOptions { MaxDegreeOfParallelism = jobs }, () => new StrongComputer(dice, weights, budget, depth), (i, _, strong) =>
        {
            var position = mode.StartPosition();
            var random = new SeededRandom(unchecked((seed * 100_003) + i));
            var draws = new SeededRandom(unchecked((seed * 7) + (i * 31) + 5));
            while (!position.IsOver)
            {
                var roll = position.Roll(MatchDice.Draw(position, dice, random));
                if (!roll.Dropped)
                {
                    position.Move(position.IsComputer(roll.Colour) ? ComputerPlayer.Choose(position) : people switch
                    {
                        "strong" => strong.Choose(position),
                        "designed" => ComputerPlayer.Choose(position),
                        _ => SelfPlay.PersonChoice(roll.Movable, draws),
                    });
                }
            }

            if (position.Finisher(0) == 0)
            {
                Interlocked.Increment(ref wins);
            }

            return strong;
        }, _ => { });

        var who = people == "strong" ? $"strong (depth up to {depth}, budget {budget}, {weights})" : people;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{mode.Name}, {DiceSettingName(dice)} dice, people {who}, {matches} matches: yellow won {wins} ({SimulationSummary.Share(wins, matches)}) in {Stopwatch.GetElapsedTime(started).TotalSeconds:0.0} s"));
    }

    private static string DiceSettingName(DiceRules dice) => dice == DiceRules.Fair ? "fair" : "designed";
}
