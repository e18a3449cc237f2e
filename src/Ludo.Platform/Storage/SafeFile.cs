namespace Ludo.Platform.Storage;

/// <summary>The settings store's way of replacing a file, for the game's other files: a temporary beside it, flushed to disk and renamed over it, so a reader sees the old file or the new one and never half of one.</summary>
public static class SafeFile
{
    /// <summary>Replaces (or makes) <paramref name="path"/> with <paramref name="content"/> atomically; the temporary is the owner's alone and never a name that is already there.</summary>
    public static void Replace(string path, byte[] content) => SettingsFile.WriteAtomically(path, content);
}
