using System.Numerics;
using Ludo.Platform.Input;

namespace Ludo.Platform.Drawing.UI;

/// <summary>
/// A button: a panel that calls its <see cref="OnClick"/> handlers when tapped while
/// <see cref="Interactable"/>. A switched-off button still takes the tap (nothing behind it gets it)
/// but does nothing, and it is drawn faded. Its label is a child <see cref="TextLabel"/>.
/// </summary>
public sealed class Button : Panel, ITapHandler
{
    /// <summary>The colour of its normal state (hover and press lighten and darken it).</summary>
    public Color NormalColor = Color.White;

    public bool Interactable = true;

    public event Action? OnClick;

    protected override Color CurrentColor
    {
        get
        {
            if (!Interactable)
            {
                return NormalColor.Lerp(new Color(0.5f, 0.5f, 0.5f, NormalColor.A), 0.5f).WithAlpha(NormalColor.A * 0.6f);
            }

            var pointer = Engine.Pointer.WorldPosition;
            if (pointer is Vector2 p && Contains(p))
            {
                return Engine.Pointer.PrimaryHeld ? NormalColor.Lerp(Color.Black.WithAlpha(NormalColor.A), 0.15f) : NormalColor.Lerp(Color.White.WithAlpha(NormalColor.A), 0.18f);
            }

            return NormalColor;
        }
    }

    /// <summary>Presses the button as a tap would.</summary>
    public void Click()
    {
        if (Interactable)
        {
            OnClick?.Invoke();
        }
    }

    public void OnTap(Vector2 worldPoint) => Click();
}
