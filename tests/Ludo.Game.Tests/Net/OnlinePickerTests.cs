using Ludo.Game.Net;
using Ludo.Game.Simulation;
using Ludo.Platform.Hosting;
using Ludo.Platform.Randomness;

namespace Ludo.Game.Tests.Net;

/// <summary>The online lobby's card: the code typed into its field, and what a person at it taps.</summary>
public sealed class OnlinePickerTests
{
    /// <summary>Opens the networked scene as <c>--online</c> does, on a server nothing listens at (the card sends nothing until asked).</summary>
    private static (HeadlessHost Host, OnlinePicker Picker) Open(string? settingsPath = null)
    {
        var host = new HeadlessHost(settingsPath: settingsPath);
        LudoGame.Register(host.Engine);
        host.Engine.Services.Set(new NetworkLaunch { Server = "127.0.0.1:9", Name = "Ann" });
        host.Load(LudoGame.NetworkedScene);
        host.Step(2);
        var picker = host.Scene.FindFirst<OnlinePicker>()!;
        Assert.True(picker.card!.ActiveInHierarchy);
        return (host, picker);
    }

    /// <summary>
    /// The window's autoplay asks the person policy where to tap every frame and taps there: with the
    /// card over the board, a tap at the die or the panel beneath landed on the card and took the
    /// keyboard from the code field, so the characters typed after it were lost.
    /// </summary>
    [Fact]
    public void APersonAtTheCardTapsNothingBeneathItSoEveryCharacterTypedReachesTheField()
    {
        var (host, picker) = Open();
        var person = new PersonPolicy(new SeededRandom(1));
        Assert.True(picker.code!.IsEditing);

        foreach (var typed in "HUZESJ")
        {
            // Slower than a person types, so that a tap would fall between two characters.
            for (var frame = 0; frame < 60; frame++)
            {
                if (person.NextTap(host.Engine) is { } point)
                {
                    host.TapAt(point);
                }

                host.Step();
            }

            host.Type(typed.ToString());
            host.Step();
        }

        Assert.Equal("HUZESJ", picker.code.Text);
        Assert.True(picker.code.IsEditing);
    }

    /// <summary>The Join button takes the keyboard from the field; when it turns the code down the field has it back, so what is typed next puts the code right.</summary>
    [Fact]
    public void AfterJoinTurnsAShortCodeDownTypingGoesOnInTheField()
    {
        var (host, picker) = Open();
        host.Type("HUZES");
        host.Step();
        host.Tap(host.Scene.FindObject("joinCode")!);
        host.Step();
        Assert.Equal("A code is six letters and digits, such as 4KX9TZ.", picker.hint!.Text);

        host.Type("J");
        host.Step();
        Assert.Equal("HUZESJ", picker.code!.Text);
        Assert.True(picker.code.IsEditing);
    }
}
