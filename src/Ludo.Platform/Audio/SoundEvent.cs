namespace Ludo.Platform.Audio;

/// <summary>A start or stop of a clip, at a game time.</summary>
public readonly record struct SoundEvent(double Time, string Clip, SoundEventKind Kind);
