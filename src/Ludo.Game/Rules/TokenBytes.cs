using System.Runtime.CompilerServices;

namespace Ludo.Game.Rules;

/// <summary>One byte for each of the sixteen tokens, colour by colour, held inside the position itself.</summary>
[InlineArray(16)]
internal struct TokenBytes
{
    private sbyte first;
}
