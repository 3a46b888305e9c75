using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Typography;
using Lounge.Party.MiniGame;
using Lounge.UI.Layout;
using Lounge.UI.Theme;

namespace Lounge.Games.Word.Common;

/// <summary>The round clocks of the word games' host screens, in the theme's clock colours.</summary>
public static class RoundClocks
{
    /// <summary>Gap between a clock and a seconds label beside it.</summary>
    public const float SecondsGap = 16;

    /// <summary>
    /// A round clock of the given side at the position from the parent's centre, its bar a ring that empties around
    /// it, with the seconds left inside the ring unless <paramref name="secondsInside"/> is off. It fades out when
    /// its round stops and shows again when the next one is prepared or started.
    /// </summary>
    public static ZarizClockUI Ring(RectTransform parent, Vector2 position, int side, float ringWidth, bool secondsInside = true)
    {
        var rt = UiNodes.Node("Clock", parent, new Vector2(0.5f), new Vector2(0.5f), position, new Vector2(side));
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        var bar = UiNodes.Image(UiNodes.Stretched("Bar", rt), Palette.Accent, raycastTarget: false);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Radial360;
        bar.FillOrigin = 2;
        bar.Texture = ProceduralTextures.Ring(side, ringWidth);
        var clock = rt.GameObject.AddComponent<ZarizClockUI>().WithSounds();
        clock._canvasGroup = group;
        clock._clockTransform = rt;
        clock._disableOnFinish = true;
        SetBar(clock, bar);
        if (secondsInside)
        {
            var inner = side - 2 * ringWidth;
            Seconds(clock, rt, new Vector2(0.5f), Vector2.Zero, new Vector2(inner), TextAnchor.MiddleCenter);
        }
        return clock;
    }

    /// <summary>
    /// The clock's seconds left as a big bold number, anchored at a point of the parent with the given offset and
    /// pivoted on the opposite point: on an edge it sits outside, at the centre it is centred.
    /// </summary>
    public static Text Seconds(ZarizClockUI clock, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size, TextAnchor alignment)
    {
        var rt = UiNodes.Node("Seconds", parent, anchor, anchor, position, size);
        rt.Pivot = Vector2.One - anchor;
        var text = ThemeWidgets.Label(rt, "", TypeScale.Title, Palette.TextPrimary, alignment, bold: true, minSize: TypeScale.Heading);
        clock._secondsText = text;
        return text;
    }

    /// <summary>The clock's bar, accent while the round runs, danger as it ends, muted when the clock is off.</summary>
    public static void SetBar(ZarizClockUI clock, Image bar)
    {
        clock._clockBarImage = bar;
        clock._clockBarNormalColor = Palette.Accent;
        clock._clockBarEndingColor = Palette.Danger;
        clock._clockDisabledColor = Palette.TextMuted;
    }
}
