using Ludo.Game.Preferences;

namespace Ludo.Game.Net.Lockstep;

/// <summary>
/// What the host's Start sets for every device besides the players: the host's game speed (an
/// index into the speeds on offer, the low four bits) and whether everyone may ask for a hint
/// (the bit above them), in the one byte the start input carries.
/// </summary>
public readonly record struct StartTerms(int SpeedIndex, bool HintsAllowed)
{
    private const int HintsBit = 0x10;

    /// <summary>The byte the start input carries.</summary>
    public int Value => Math.Clamp(SpeedIndex, 0, PlayerPreferences.Speeds.Length - 1) | (HintsAllowed ? HintsBit : 0);

    /// <summary>The game speed in percent of the normal pace.</summary>
    public int Speed => PlayerPreferences.Speeds[Math.Clamp(SpeedIndex, 0, PlayerPreferences.Speeds.Length - 1)];

    /// <summary>The terms a start input's byte carries, or null for a byte that carries none (a speed not on offer, an unknown bit).</summary>
    public static StartTerms? Read(int value) =>
        (value & ~(HintsBit | 0x0F)) == 0 && (value & 0x0F) < PlayerPreferences.Speeds.Length ? new StartTerms(value & 0x0F, (value & HintsBit) != 0) : null;

    public override string ToString() => $"speed {PlayerPreferences.SpeedText(Speed)}{(HintsAllowed ? ", hints allowed" : string.Empty)}";
}
