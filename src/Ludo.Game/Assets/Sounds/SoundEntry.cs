using Ludo.Platform.Audio;

namespace Ludo.Game.Assets.Sounds;

/// <summary>One of the game's synthesised sounds and whether its source plays it in a loop.</summary>
public sealed record SoundEntry(SoundClip Clip, bool Loops);
