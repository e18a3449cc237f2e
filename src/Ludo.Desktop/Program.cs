Console.WriteLine(Ludo.Game.GameInfo.Title);
