namespace Ludo.Platform.Drawing;

/// <summary>How a sprite is shaded: for this engine a named tint that multiplies the renderer's colour.</summary>
public sealed class Material(string name, Color tint)
{
    public string Name { get; } = name;

    public Color Tint { get; } = tint;

    public override string ToString() => $"material '{Name}'";
}
