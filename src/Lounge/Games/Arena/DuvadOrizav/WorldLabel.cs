using Lounge.Engine;
using Lounge.UI.Utilities;

namespace Lounge.Games.Arena.DuvadOrizav;

/// <summary>
/// A line of text at its object's place in the scene (a lane's name label, a score popup): its text, colour and
/// alpha; the host's label layer draws it over the 2D view, centred on the projected position.
/// </summary>
public sealed class WorldLabel : Behaviour, IColorSetter
{
    public string Text { get; set; } = "";

    public Color Color { get; set; } = Color.White;

    /// <summary>0 hides the label.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Font size at the 1080-high reference.</summary>
    public float FontSize { get; set; } = 36f;

    public bool Bold { get; set; } = true;

    /// <summary>Whether a player colour given to the lane tints the label.</summary>
    public bool TakesPlayerColor { get; set; }

    public void SetColor(Color color)
    {
        if (TakesPlayerColor) Color = color;
    }
}
