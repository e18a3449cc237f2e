using Ludo.Platform.Drawing;

namespace Ludo.Game.Statistics;

/// <summary>One die's group of bars in a <see cref="DiceChart"/>: its title, its colour and how often each face came up.</summary>
public sealed record DiceChartRow(string Title, Color Color, IReadOnlyList<int> Faces);
