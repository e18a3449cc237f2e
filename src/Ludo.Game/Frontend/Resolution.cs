namespace Ludo.Game.Frontend;

/// <summary>A display resolution: width and height in pixels and the refresh rate.</summary>
public readonly record struct Resolution(int width, int height, int refreshRate);
