using System.Numerics;
using Ludo.Platform.Drawing;

namespace Ludo.Desktop.Rendering;

/// <summary>
/// The layouts of the texts drawn lately, so that a text drawn frame after frame is broken into
/// lines and measured once. A layout not asked for in <see cref="GraceFrames"/> frames is let go.
/// </summary>
internal sealed class TextLayoutCache(FontLibrary fonts)
{
    public const int GraceFrames = 600;

    private readonly Dictionary<Key, Entry> layouts = [];
    private readonly List<Key> stale = [];
    private readonly Func<string, float, float> measureRegular = (s, size) => fonts.MeasureWidth(false, s, size);
    private readonly Func<string, float, float> measureBold = (s, size) => fonts.MeasureWidth(true, s, size);
    private long lastSweep;

    /// <summary>The layout of a text command (one with text), made on first use.</summary>
    public TextLayout For(in DrawCommand command, long frame)
    {
        var key = new Key(command.Text!, command.FontSize, command.BoxSize, command.Align, command.Bold);
        if (!layouts.TryGetValue(key, out var entry))
        {
            entry = new Entry(TextLayout.Create(key.Text, key.FontSize, key.Box, key.Align, key.Bold ? measureBold : measureRegular));
            layouts.Add(key, entry);
        }

        entry.LastUsed = frame;
        return entry.Layout;
    }

    /// <summary>Lets go of the layouts not asked for lately; cheap to call every frame.</summary>
    public void EndFrame(long frame)
    {
        if (frame - lastSweep < GraceFrames)
        {
            return;
        }

        lastSweep = frame;
        foreach (var (key, entry) in layouts)
        {
            if (frame - entry.LastUsed > GraceFrames)
            {
                stale.Add(key);
            }
        }

        foreach (var key in stale)
        {
            layouts.Remove(key);
        }

        stale.Clear();
    }

    private readonly record struct Key(string Text, float FontSize, Vector2 Box, TextAlign Align, bool Bold);

    private sealed class Entry(TextLayout layout)
    {
        public TextLayout Layout { get; } = layout;

        public long LastUsed { get; set; }
    }
}
