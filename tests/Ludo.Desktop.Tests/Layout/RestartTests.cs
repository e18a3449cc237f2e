/*
 * Drives the game through headless hosts to check that settings reach a JSON file, come back in a
 * later run and take effect. The first test presses the settings screen's arrows in one host, then
 * builds a second host on the same path, so the file is the only thing that links the two runs.
 * The second sets the preferences directly and watches the sound sources and the engine clock. In
 * both, the game is registered on the engine before a scene is loaded, and the temporary folder
 * lasts until the test ends.
 */
using Ludo.Desktop.Layout;
using Ludo.Desktop.Tests.Hosting;
using Ludo.Game;
using Ludo.Game.Controls;
using Ludo.Game.Preferences;
using Ludo.Platform.Audio;
using Ludo.Platform.Drawing.UI;
using Ludo.Platform.Hosting;
using Ludo.Platform.Input;
using Ludo.Platform.Logging;
using Ludo.Platform.Storage;

namespace Ludo.Desktop.Tests.Layout;

public class RestartTests
{
    [Fact]
    public void EverySettingAndTheWindowsPlaceSurviveARestartThroughTheSettingsFile()
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.json");
        var first = new HeadlessHost(settingsPath: path, captureLog: false);
        LudoGame.Register(first.Engine);
        first.Load(LudoGame.ComputerMatchScene);
        first.Click(Button(first, "next"));
        first.Press(Key.Escape);
        first.Click(Button(first, "Settings"));
        var settings = first.Scene.FindFirst<SettingsScreen>()!;
        Assert.True(settings.IsOpen);

        // Each press on the screen is in the file at once.
        (int Row, string Arrow, int Times, string Key, int Stored)[] presses =
        [
            (0, "less", 3, PlayerPreferences.MusicVolumeKey, 50),
            (1, "less", 1, PlayerPreferences.EffectsVolumeKey, 90),
            (2, "more", 1, PlayerPreferences.MuteKey, 1),
            (3, "more", 3, PlayerPreferences.SpeedKey, 300),
            (4, "more", 1, PlayerPreferences.AutoMoveKey, 1),
            (5, "more", 1, PlayerPreferences.AutoRollKey, 1),
            (8, "more", 1, PlayerPreferences.TurnClockKey, 45),
            (9, "more", 1, PlayerPreferences.HostAllowsHintsKey, 1),
            (10, "more", 1, PlayerPreferences.ColourMarksKey, 0),
            (11, "more", 1, PlayerPreferences.SmoothEdgesKey, 1),
        ];
        foreach (var (row, arrow, times, key, stored) in presses)
        {
            // As a player scrolls a line into view before pressing its arrows.
            settings.ShowRow(row);
            for (var i = 0; i < times; i++)
            {
                // Every row has children with the same names, "less" and "more", so the arrow is
                // looked up under its own row and not across the whole scene.
                first.Click(first.Scene.FindObject($"row{row}")!.FindChild(arrow)!.GetComponent<Button>()!);
            }

            // A new store is opened on the path for each check, so the value must come from the
            // file and not from the running host's memory. The fallback of -1 equals none of the
            // expected values, so a key that was not written fails the test.
            Assert.Equal(stored, new SettingsStore(path, Log.Silent).GetInt(key, -1));
        }

        // The dice are kept by name; the match under way keeps the dice it began with.
        settings.ShowRow(6);
        first.Click(first.Scene.FindObject("row6")!.FindChild("more")!.GetComponent<Button>()!);
        Assert.Equal("fair", new SettingsStore(path, Log.Silent).GetString(Ludo.Game.Dice.DiceSetting.Key));
        // The running match is reached through a static, so this must be read before the second
        // host loads its own match.
        Assert.Equal(Ludo.Game.Dice.DiceRules.Designed, Ludo.Game.Match.GameManager.gm!.DiceRules);

        // So is the computer, and the match under way keeps the computer it began with too.
        settings.ShowRow(7);
        first.Click(first.Scene.FindObject("row7")!.FindChild("more")!.GetComponent<Button>()!);
        Assert.Equal("strong", new SettingsStore(path, Log.Silent).GetString(Ludo.Game.Computer.ComputerSetting.Key));
        Assert.Equal(Ludo.Game.Computer.ComputerKind.Designed, Ludo.Game.Match.GameManager.gm!.ComputerKind);

        // The stored speed is a percentage and the clock takes a factor: 300 gives 3.
        Assert.Equal(3, first.Engine.Clock.Speed);
        // The left edge at 2000 lies beyond a monitor 1280 wide, which the last step of this test
        // relies on.
        var place = new WindowPlace(2000, 60, 470, 830, 1, true);
        WindowPlaceStore.Write(first.Engine.Settings, place);

        // The next run reads them all back and plays by them.
        var second = new HeadlessHost(settingsPath: path, captureLog: false);
        LudoGame.Register(second.Engine);
        second.Load(LudoGame.ComputerMatchScene);
        var preferences = PlayerPreferences.For(second.Engine);
        Assert.Equal((50, 90, true, 300, true, true), (preferences.MusicVolume, preferences.EffectsVolume, preferences.Muted, preferences.Speed, preferences.AutoMove, preferences.AutoRoll));
        Assert.Equal((Ludo.Game.Dice.DiceRules.Fair, false, true), (preferences.Dice, preferences.ColourMarks, preferences.SmoothEdges));
        // Unlike the match in the first run, this one began after the choice was stored, so it
        // plays with the fair dice.
        Assert.Equal(Ludo.Game.Dice.DiceRules.Fair, Ludo.Game.Match.GameManager.gm!.DiceRules);
        Assert.Equal((Ludo.Game.Computer.ComputerKind.Strong, true, 45), (preferences.Computer, preferences.HostAllowsHints, preferences.TurnClock));
        Assert.Equal(Ludo.Game.Computer.ComputerKind.Strong, Ludo.Game.Match.GameManager.gm!.ComputerKind);
        Assert.False(second.Scene.FindFirst<Ludo.Game.Board.ColourMarks>()!.Shown);
        Assert.Equal(3, second.Engine.Clock.Speed);
        Assert.True(second.Engine.Mix.Muted);
        var music = second.Scene.FindObject("backgroundMusic")!.GetComponent<SoundSource>()!;
        // Muting wins over the stored music volume of 50.
        Assert.Equal(0, music.EffectiveVolume);
        Assert.Equal(place, WindowPlaceStore.Read(new SettingsStore(path, Log.Silent)));

        // Its monitor is gone: the window opens centred on the one left, still fullscreen.
        var opened = WindowPlacement.Resolve(WindowPlaceStore.Read(second.Engine.Settings), [new MonitorArea(0, 0, 1280, 1024)]);
        // Centred by halving the space left over: (1280 - 470) / 2 = 405 and (1024 - 830) / 2 =
        // 97. The size is kept and the monitor index goes from 1 to 0.
        Assert.Equal(new WindowPlace(405, 97, 470, 830, 0, true), opened);
    }

    [Fact]
    public void EachChannelFollowsItsVolumeAndTheGameSpeedLastsAsLongAsTheMatch()
    {
        using var folder = new TempFolder();
        var host = new HeadlessHost(settingsPath: folder.File("settings.json"), captureLog: false);
        LudoGame.Register(host.Engine);
        // An empty scene gives the test somewhere to go when it leaves the match.
        host.Engine.Scenes.Register(42, "empty", _ => { });
        var preferences = PlayerPreferences.For(host.Engine);
        preferences.MusicVolume = 50;
        preferences.EffectsVolume = 20;
        preferences.Speed = 200;
        host.Load(LudoGame.ComputerMatchScene);
        var music = host.Scene.FindObject("backgroundMusic")!.GetComponent<SoundSource>()!;
        var roll = host.Scene.FindObject("diceRoll")!.GetComponent<SoundSource>()!;
        // The preference scales the source's own volume, so the expected value is worked out from
        // that volume and compared to five decimals.
        Assert.Equal(music.Volume * 0.5f, music.EffectiveVolume, 5);
        Assert.Equal(roll.Volume * 0.2f, roll.EffectiveVolume, 5);
        Assert.Equal(2, host.Engine.Clock.Speed);

        // A change during the match applies at once; leaving the match goes back to the normal pace.
        preferences.Speed = 150;
        Assert.Equal(1.5, host.Engine.Clock.Speed);
        host.Load(42);
        Assert.Equal(1, host.Engine.Clock.Speed);
        // With no match loaded, a new speed leaves the clock at 1.
        preferences.Speed = 300;
        Assert.Equal(1, host.Engine.Clock.Speed);
    }

    private static Button Button(HeadlessHost host, string name) => host.Scene.FindObject(name)!.GetComponent<Button>()!;
}
