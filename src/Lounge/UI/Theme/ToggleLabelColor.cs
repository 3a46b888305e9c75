using Lounge.Engine;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;
namespace Lounge.UI.Theme;

/// <summary>
/// Keeps a toggle's label readable on its face: <see cref="Palette.TextOnAccent"/> while the toggle is on (its face
/// in the accent colour), <see cref="Palette.TextPrimary"/> while off. Checked every frame, since a toggle group
/// switches the others off without a callback.
/// </summary>
public sealed class ToggleLabelColor : Behaviour
{
    public Toggle? Toggle { get; set; }

    public Text? Label { get; set; }

    protected override void LateUpdate()
    {
        if (Toggle is null || Label is null) return;
        var color = Toggle.IsOn ? Palette.TextOnAccent : Palette.TextPrimary;
        if (Label.Color != color) Label.Color = color;
    }
}
