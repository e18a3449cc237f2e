/*
 * Checks the sounds that SoundLibrary renders by measuring their samples: length, peak, average,
 * quiet edges and the seam of the loop. Most tests read the shared Rendered set, which is made on
 * first use at the default rate and must not be altered by a test. The repeatability and sample
 * rate tests render again and compare with that set. A new sound needs a row in Expected, a name
 * in AllNames and an arm in the switch over names.
 */
using Ludo.Game.Assets.Sounds;
using Ludo.Platform.Audio;

namespace Ludo.Game.Tests.Assets.Sounds;

[Collection(NothingShared.Name)]
public class SoundLibraryTests
{
    // Rendered once for the whole class: the checks below only read the samples.
    private static readonly Lazy<IReadOnlyDictionary<string, SoundEntry>> Rendered = new(() => SoundLibrary.All());

    public static TheoryData<string, double, double, double, double, bool> Expected => new()
    {
        // name, shortest and longest duration (s), lowest and highest peak, loops
        { "diceRoll", 0.7, 0.9, 0.6, 0.85, false },
        { "backgroundMusic", 16, 32, 0.3, 0.5, true },
        { "pieceMove", 0.08, 0.12, 0.6, 0.85, false },
        { "victoryMusic", 3, 4, 0.6, 0.85, false },
        { "stopPoint", 0.5, 0.8, 0.6, 0.85, false },
        { "playerKill", 0.5, 0.8, 0.6, 0.85, false },
        { "playerHome", 0.8, 1.2, 0.6, 0.85, false },
    };

    /// <summary>
    /// Written out here and not read from the library, so a sound added, dropped or renamed there
    /// fails the first test.
    /// </summary>
    private static readonly string[] AllNames =
        ["diceRoll", "backgroundMusic", "pieceMove", "victoryMusic", "stopPoint", "playerKill", "playerHome"];

    public static TheoryData<string> Names => [.. AllNames];

    [Fact]
    public void TheLibraryHoldsExactlyTheSevenNamedSoundsAtTheDefaultRate()
    {
        Assert.Equal(AllNames.Order(), Rendered.Value.Keys.Order());
        Assert.All(Rendered.Value, pair =>
        {
            Assert.Equal(pair.Key, pair.Value.Clip.Name);
            Assert.Equal(SoundClip.DefaultSampleRate, pair.Value.Clip.SampleRate);
        });
    }

    [Theory]
    [MemberData(nameof(Expected))]
    public void EachSoundHasItsLengthLevelAndLoopSetting(string name, double shortest, double longest, double lowestPeak, double highestPeak, bool loops)
    {
        var entry = Rendered.Value[name];
        var samples = entry.Clip.Samples;

        Assert.InRange(entry.Clip.DurationSeconds, shortest, longest);
        Assert.Equal(loops, entry.Loops);
        // NaN would slip through a plain peak comparison, so each sample must be finite as well as
        // within full scale.
        Assert.All(samples, value => Assert.True(float.IsFinite(value) && Math.Abs(value) <= 1f, $"sample {value}"));
        Assert.InRange(samples.Max(Math.Abs), lowestPeak, highestPeak);
        // An average away from zero is a constant offset, which wastes headroom and can click when
        // playback starts or stops.
        Assert.InRange(samples.Average(value => (double)value), -0.01, 0.01);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void EachSoundStartsAndEndsWithoutAClick(string name)
    {
        var clip = Rendered.Value[name].Clip;
        var samples = clip.Samples;
        // Integer division gives the whole samples in a millisecond, for example 22 at a rate of
        // 22050.
        var millisecond = clip.SampleRate / 1000;

        // Even the loop starts from near silence, so its first play has no tick either.
        Assert.InRange(samples[0], -0.001f, 0.001f);
        Assert.True(samples[..millisecond].Max(Math.Abs) < 0.1f, "the first millisecond jumps in");
        // A loop's end runs on into its start, so it need not fall silent; the seam test checks
        // that join instead.
        if (Rendered.Value[name].Loops)
        {
            return;
        }

        Assert.InRange(samples[^1], -0.001f, 0.001f);
        Assert.True(samples[^millisecond..].Max(Math.Abs) < 0.1f, "the last millisecond is cut off");
    }

    [Fact]
    public void TheBackgroundLoopJoinsItsEndToItsStartWithoutAJump()
    {
        var samples = Rendered.Value[SoundLibrary.BackgroundMusicName].Clip.Samples;
        var steps = new double[samples.Length - 1];
        for (var i = 1; i < samples.Length; i++)
        {
            steps[i - 1] = Math.Abs(samples[i] - samples[i - 1]);
        }

        Array.Sort(steps);
        // The step at the 90th percentile: of 1000 sorted steps, the one at index 900. The join
        // from last sample to first may be no larger, so it hides among the music's ordinary
        // movement. The largest step would be too lenient a limit, as one sharp attack could set
        // it.
        var typicalStep = steps[steps.Length * 9 / 10];
        var seam = Math.Abs(samples[0] - samples[^1]);

        Assert.True(seam <= typicalStep, $"seam jump {seam} against a typical step of {typicalStep}");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void EachSoundMethodRendersTheSameSamplesAsTheLibraryEveryTime(string name)
    {
        Func<SoundClip> render = name switch
        {
            "diceRoll" => () => SoundLibrary.DiceRoll(),
            "backgroundMusic" => () => SoundLibrary.BackgroundMusic(),
            "pieceMove" => () => SoundLibrary.PieceMove(),
            "victoryMusic" => () => SoundLibrary.VictoryMusic(),
            "stopPoint" => () => SoundLibrary.StopPoint(),
            "playerKill" => () => SoundLibrary.PlayerKill(),
            "playerHome" => () => SoundLibrary.PlayerHome(),
            _ => throw new ArgumentOutOfRangeException(nameof(name)),
        };

        var clip = render();

        Assert.Equal(name, clip.Name);
        // Equality is exact, sample by sample, so any noise in a sound has to come from a
        // repeatable sequence.
        Assert.Equal(Rendered.Value[name].Clip.Samples, clip.Samples);
    }

    [Fact]
    public void AtALowerSampleRateTheSoundsKeepTheirLengthsAndStayInRange()
    {
        const int rate = 22050;
        var lower = SoundLibrary.All(rate);

        Assert.All(lower, pair =>
        {
            Assert.Equal(rate, pair.Value.Clip.SampleRate);
            // Compared to three decimals because a length must be a whole number of samples, which
            // rounds differently at each rate; one sample at 22050 lasts about 0.045 ms.
            Assert.Equal(Rendered.Value[pair.Key].Clip.DurationSeconds, pair.Value.Clip.DurationSeconds, 3);
            Assert.All(pair.Value.Clip.Samples, value => Assert.True(float.IsFinite(value) && Math.Abs(value) <= 1f));
            Assert.True(pair.Value.Clip.Samples.Max(Math.Abs) > 0.3f, $"{pair.Key} is nearly silent");
        });
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4000)]
    public void ASampleRateTooLowToCarryTheSoundsIsRefused(int rate)
    {
        // A rate carries only frequencies below half its value, so 4000 leaves nothing from 2000
        // Hz up. Both the whole library and a single sound must refuse when called, before any
        // samples are read.
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundLibrary.All(rate));
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundLibrary.StopPoint(rate));
    }
}
