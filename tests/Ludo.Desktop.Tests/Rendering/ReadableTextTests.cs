using System.Numerics;
using Ludo.Desktop.Rendering;
using Ludo.Game;
using Ludo.Game.Match;
using Ludo.Game.Statistics;
using Ludo.Platform.Drawing;
using Ludo.Platform.Drawing.UI;
using Ludo.Platform.Hosting;
using SkiaSharp;

namespace Ludo.Desktop.Tests.Rendering;

/// <summary>
/// Every text of every screen, laid out as the window lays it out (with the game's own font), is at
/// least 11 pixels high in the smallest window and stands out from what lies behind it by the usual
/// accessibility ratio of 4.5 to 1, in the portrait view and in the wide one.
/// </summary>
public sealed class ReadableTextTests : IDisposable
{
    /// <summary>The smallest window the game opens: its view is exactly this size.</summary>
    private const int SmallestWidth = 360;

    private const int SmallestHeight = 640;

    /// <summary>The smallest wide view the game shows: as high as the smallest window, and no narrower than 4:3.</summary>
    private const int SmallestWideWidth = 854;

    private const float SmallestPixels = 11;
    private const double LeastContrast = 4.5;

    private readonly SKTypeface? regular = Face(bold: false);
    private readonly SKTypeface? bold = Face(bold: true);

    public void Dispose()
    {
        regular?.Dispose();
        bold?.Dispose();
    }

    private static readonly string[] ScreenNames =
    [
        "menu", "quit question", "settings", "dice statistics",
        "computer match panel", "pass-and-play panel", "networked panel",
        "computer match", "pass-and-play match", "pause menu", "leave question", "winner panel",
        "interstitial advertisement", "rewarded advertisement",
    ];

    public static TheoryData<string, bool> Screens
    {
        get
        {
            var screens = new TheoryData<string, bool>();
            foreach (var wide in new[] { false, true })
            {
                foreach (var screen in ScreenNames)
                {
                    screens.Add(screen, wide);
                }
            }

            return screens;
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryTextIsLargeEnoughAndStandsOutFromItsBackground(string screen, bool wide)
    {
        Assert.True(regular is not null && bold is not null, "DejaVu Sans is not installed (fonts-dejavu-core)");
        var host = Show(screen, wide);
        var list = host.Render();
        var pixelsPerUnit = SmallestHeight / (2 * list.OrthographicSize);
        var faults = new List<string>();
        var texts = 0;
        for (var i = 0; i < list.Commands.Count; i++)
        {
            var text = list.Commands[i];
            if (text.Kind != DrawKind.Text || string.IsNullOrWhiteSpace(text.Text) || text.Color.A <= 0.01f || Covered(list, i))
            {
                continue;
            }

            texts++;
            var scale = new Vector2(text.Transform.M11, text.Transform.M12).Length();
            var face = text.Bold ? bold! : regular!;
            var laidOut = TextLayout.Create(text.Text, text.FontSize, text.BoxSize, text.Align, (s, size) => Measure(face, s, size));
            var pixels = laidOut.FontSize * scale * pixelsPerUnit;
            if (pixels < SmallestPixels - 0.05f)
            {
                faults.Add($"\"{text.Text}\" ({text.Source}) is {pixels:0.0} px high");
            }

            if (Behind(list, i) is { } background)
            {
                var ratio = text.Color.Over(background).ContrastWith(background);
                if (ratio < LeastContrast)
                {
                    faults.Add($"\"{text.Text}\" ({text.Source}) has a contrast of {ratio:0.00}");
                }
            }
        }

        Assert.True(texts > 3, $"the {screen} showed {texts} texts");
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
    }

    /// <summary>Loads the game on a headless host and brings up one screen as a player would.</summary>
    private static HeadlessHost Show(string screen, bool wide)
    {
        var host = new HeadlessHost(seed: 3);
        host.ShowIn(wide ? SmallestWideWidth : SmallestWidth, SmallestHeight);
        LudoGame.Register(host.Engine);
        var scene = screen switch
        {
            "menu" or "quit question" or "settings" or "dice statistics" => LudoGame.MenuScene,
            "pass-and-play panel" or "pass-and-play match" => LudoGame.PassAndPlayScene,
            "networked panel" => LudoGame.NetworkedScene,
            _ => LudoGame.ComputerMatchScene,
        };
        if (screen == "dice statistics")
        {
            // Four-figure counts, as a player of many matches has.
            for (var colour = 0; colour < 4; colour++)
            {
                for (var face = 1; face <= 6; face++)
                {
                    host.Engine.Settings.SetInt(DiceHistory.Key(colour, face), 1000 + (colour * 100) + (face * 37));
                }
            }
        }

        host.Load(scene);
        host.StepToNextDue(0);
        void Click(string name) => host.Click(host.Scene.FindObject(name)!.GetComponentInChildren<Button>()!);
        switch (screen)
        {
            case "quit question":
                host.Press(Ludo.Platform.Input.Key.Escape);
                break;
            case "settings":
                Click("OpenSetting");
                break;
            case "dice statistics":
                Click("OpenSetting");
                Click("diceStatistics");
                break;
            case "computer match" or "pause menu" or "leave question" or "winner panel":
                Click("computer1");
                Click("next");
                CloseAdvertisement(host);
                Play(host);
                break;
            case "pass-and-play match":
                // Two players: the wide view's last moves take the room of the two rows left empty.
                Click("next");
                CloseAdvertisement(host);
                Play(host);
                break;
        }

        var gm = host.Scene.MatchManager();
        switch (screen)
        {
            case "pause menu":
                host.Press(Ludo.Platform.Input.Key.Escape);
                break;
            case "leave question":
                Click("BackToMainMenu");
                Click("Leave");
                break;
            case "interstitial advertisement" or "rewarded advertisement":
                CloseAdvertisement(host);
                Assert.True(host.RunUntil(() => !Ludo.Platform.Services.Ads.HouseAdsClient.AnyShowing(host.Engine) && Loaded(host, screen), 30), "the advertisement never loaded");
                var ads = Ludo.Game.Frontend.ADManager.GetInstance(host.Engine);
                if (screen.StartsWith("interstitial", StringComparison.Ordinal))
                {
                    ads.IntertetialAdShow();
                }
                else
                {
                    ads.ShowRewardAd();
                }

                host.StepToNextDue(0);
                Assert.True(Ludo.Platform.Services.Ads.HouseAdsClient.AnyShowing(host.Engine), "no advertisement came up");
                break;
            case "winner panel":
                gm!.HomeListOf(Colours.Green)!.AddRange([1, 2, 3, 4]);
                gm.stepToMove = 0;
                CloseAdvertisement(host);
                break;
        }

        host.StepToNextDue(0);
        return host;
    }

    /// <summary>
    /// Plays the match until the wide view's last moves are a full list with every colour in play in
    /// it, the people tapping as the built-in policy would.
    /// </summary>
    private static void Play(HeadlessHost host)
    {
        var gm = host.Scene.MatchManager()!;
        var seats = Enumerable.Range(0, 4).Count(gm.InPlay);
        var moves = new List<int>();
        gm.TokenMoved += (colour, _, _, _) => moves.Add(colour);
        gm.TokenEntered += (colour, _) => moves.Add(colour);
        var policy = new Ludo.Game.Simulation.PersonPolicy(new Ludo.Platform.Randomness.SeededRandom(7));
        var shown = host.Scene.FindFirst<Ludo.Game.SidePanel.MoveList>(includeInactive: true)!.lines.Count(l => l.Object.ActiveSelf);
        Assert.True(host.RunUntil(() =>
        {
            if (!Ludo.Platform.Services.Ads.HouseAdsClient.AnyShowing(host.Engine) && policy.NextTap(host.Engine) is { } at)
            {
                host.TapAt(at);
            }

            return moves.Count >= shown && moves.TakeLast(shown).Distinct().Count() == seats;
        }, 3600), "the match did not fill the last moves with every colour");
    }

    private static bool Loaded(HeadlessHost host, string screen)
    {
        var ads = Ludo.Game.Frontend.ADManager.GetInstance(host.Engine);
        return screen.StartsWith("interstitial", StringComparison.Ordinal) ? ads.interAd?.IsLoaded() == true : ads.rewardAd?.IsLoaded() == true;
    }

    private static void CloseAdvertisement(HeadlessHost host)
    {
        // A rewarded advertisement counts down before Escape may close it.
        for (var i = 0; i < 60 && Ludo.Platform.Services.Ads.HouseAdsClient.AnyShowing(host.Engine); i++)
        {
            host.Press(Ludo.Platform.Input.Key.Escape);
            host.RunFor(0.5);
        }

        Assert.False(Ludo.Platform.Services.Ads.HouseAdsClient.AnyShowing(host.Engine), "the advertisement did not close");
    }

    /// <summary>Whether a dialog's dimming (or anything else mostly opaque) is drawn over the text: a screen behind an open one is not read.</summary>
    private static bool Covered(DrawList list, int index)
    {
        var at = list.Commands[index].Centre;
        for (var i = index + 1; i < list.Commands.Count; i++)
        {
            var c = list.Commands[i];
            if (c.Kind != DrawKind.Text && c.Color.A >= 0.5f && Under(c, at))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Under(DrawCommand c, Vector2 at)
    {
        if (!Matrix3x2.Invert(c.Transform, out var toUnit))
        {
            return false;
        }

        var local = Vector2.Transform(at, toUnit);
        return MathF.Abs(local.X) <= 0.5f && MathF.Abs(local.Y) <= 0.5f;
    }

    /// <summary>The colour behind a text: every rectangle drawn before it under its centre, laid over the background.</summary>
    private static Color? Behind(DrawList list, int index)
    {
        var at = list.Commands[index].Centre;
        var colour = list.Background with { A = 1 };
        for (var i = 0; i < index; i++)
        {
            var c = list.Commands[i];
            if (c.Kind is DrawKind.Text || c.Color.A <= 0.01f || !Under(c, at))
            {
                continue;
            }

            if (c.Kind != DrawKind.Rect)
            {
                // A picture under the text: its colours are not known here.
                return null;
            }

            colour = c.Color.Over(colour);
        }

        return colour;
    }

    private static float Measure(SKTypeface face, string text, float size)
    {
        using var font = new SKFont(face, size);
        return font.MeasureText(text);
    }

    private static SKTypeface? Face(bool bold) => FontLocator.Find(bold) is { } path ? SKTypeface.FromFile(path) : null;
}
