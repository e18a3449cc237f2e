namespace Ludo.Desktop.Rendering;

/// <summary>
/// Places a rounded rectangle's outline inside its edge. Raylib draws an outline outside the
/// rectangle it is given, so it is given the rectangle shrunk by the line's width, with the
/// corner radius shrunk by the same amount: outer edge and outer corners then match the fill.
/// </summary>
public static class OutlineGeometry
{
    /// <summary>The inner rectangle (offset from the outer corner), its roundness in Raylib's sense, and the line's width.</summary>
    public static ((float X, float Y, float Width, float Height) Inner, float Roundness, float Thickness) Inside(float width, float height, float roundness, float thickness)
    {
        var shorter = Math.Min(width, height);
        thickness = Math.Clamp(thickness, 0f, shorter / 2f);
        var radius = Math.Clamp(roundness, 0f, 1f) * shorter / 2f;
        var innerWidth = Math.Max(0f, width - (2 * thickness));
        var innerHeight = Math.Max(0f, height - (2 * thickness));
        var innerShorter = Math.Min(innerWidth, innerHeight);
        var innerRadius = Math.Max(0f, radius - thickness);
        var innerRoundness = innerShorter > 0 ? Math.Clamp(innerRadius / (innerShorter / 2f), 0f, 1f) : 0f;
        return ((thickness, thickness, innerWidth, innerHeight), innerRoundness, thickness);
    }
}
