namespace Ludo.Game.Dice;

/// <summary>Which value rules the dice of a match follow.</summary>
public enum DiceRules
{
    /// <summary>The game's own dice: a person's die is weighted towards high faces, and red's and blue's computer dice roll high.</summary>
    Designed,

    /// <summary>Every die, a person's and the computer's, is a fair six-sided die; two counted sixes still rule out a third.</summary>
    Fair,
}
