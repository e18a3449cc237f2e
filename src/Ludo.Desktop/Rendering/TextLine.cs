using System.Numerics;

namespace Ludo.Desktop.Rendering;

/// <summary>One laid-out line: its text, its width and its top-left corner in the box's local units (origin at the box centre, y up).</summary>
public readonly record struct TextLine(string Text, float Width, Vector2 TopLeft);
