using System.Numerics;
using Ludo.Platform.Input;

namespace Ludo.Game.Controls;

/// <summary>The small button beside a person's die that asks for the hint, and takes it back; its glow shows while the hint is on.</summary>
public sealed class HintButton : Component, ITapHandler
{
    public MoveHint? hint;

    /// <summary>The glow behind the button, shown while the hint is on.</summary>
    public SceneObject? glow;

    public void OnTap(Vector2 worldPoint) => hint?.Toggle();

    /// <summary>Shows the button as on (its glow lit) or off.</summary>
    internal void ShowOn(bool on)
    {
        if (glow is not null && glow.ActiveSelf != on)
        {
            glow.SetActive(on);
        }
    }
}
