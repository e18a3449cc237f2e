namespace Ludo.Game.Computer;

/// <summary>
/// The numbers the strong computer's judgement of a position is made of, counted in steps of the
/// route (what a token still has to walk): each is a choice that was measured against the others
/// in whole matches, not a rule of the game.
/// </summary>
/// <param name="BaseCost">What a token waiting in its base costs beyond the 57 steps it has to walk: the sixes it must wait for.</param>
/// <param name="DangerCost">How much of what a token would lose if captured (its steps walked and the wait to come out again) counts for each unit of the chance that it is.</param>
/// <param name="Temperature">How many steps of lead make one colour about e times as likely to win as another.</param>
/// <param name="LastStepsCost">What each token still on its way to the final square costs once it stands in its own column, where only an exact roll brings it in.</param>
/// <param name="MovingFirst">How much of the danger counts for the tokens of the colour about to roll, which move before anyone can hit them.</param>
/// <param name="Later">How much of the danger counts from a colour that rolls after another has had its turn.</param>
public readonly record struct StrongWeights(float BaseCost, float DangerCost, float Temperature, float LastStepsCost, float MovingFirst, float Later)
{
    /// <summary>The weights the game plays with.</summary>
    public static StrongWeights Standard { get; } = new(BaseCost: 12f, DangerCost: 1f, Temperature: 30f, LastStepsCost: 1f, MovingFirst: 0.5f, Later: 0.8f);
}
