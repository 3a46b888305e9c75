using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Typography;
namespace Lounge.Games.Word.Dededuzaz;

/// <summary>Player-written text on the game's screens: markup shown as typed, wrapped, centred.</summary>
internal static class PlayerTexts
{
    public static Text Host(RectTransform rt, float size, Color color, bool bold = false)
    {
        var text = ThemeWidgets.Label(rt, "", size, color, TextAnchor.MiddleCenter, bold: bold);
        text.RichText = false;
        text.WrappingEnabled = true;
        return text;
    }

    /// <summary>On a phone the text shrinks to fit, down to the phone's smallest size.</summary>
    public static Text Phone(RectTransform rt, float size, Color color)
    {
        var text = ThemeWidgets.Label(rt, "", size, color, TextAnchor.MiddleCenter, minSize: TypeScale.PhoneMinimum);
        text.RichText = false;
        text.WrappingEnabled = true;
        return text;
    }
}
