/*
 * Tells a sound's recorded start from its explicit stop; running out records nothing.
 */
namespace Ludo.Platform.Audio;

public enum SoundEventKind
{
    Started,
    Stopped,
}
