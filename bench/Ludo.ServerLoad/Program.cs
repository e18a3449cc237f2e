using Ludo.Game.Net.Lockstep;

namespace Ludo.ServerLoad;

public static class Program
{
    public static int Main(string[] args)
    {
        var p = new HeadlessPlayer("Ann", RoomStep.Create(), 1);
        p.Connect("127.0.0.1", int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture));
        for (var i = 0; i < 300; i++)
        {
            p.Update(10);
            Thread.Sleep(10);
        }

        Console.WriteLine($"connected {p.Connected} code {p.Code} colour {p.MyColour} refusal {p.Refusal} disc {p.LastDisconnect}");
        return 0;
    }
}
