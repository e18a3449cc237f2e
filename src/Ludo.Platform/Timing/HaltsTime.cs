using Ludo.Platform.Scenes;

namespace Ludo.Platform.Timing;

/// <summary>
/// Put on a dialog's object: while that object is active in the hierarchy, game time stands still
/// (no wait in game seconds ends, no routine resumes, every-frame hooks see no time pass), so a match
/// is halted behind a pause menu or a question. Any number may be open; time runs again when none is.
/// </summary>
public sealed class HaltsTime : Component
{
}
