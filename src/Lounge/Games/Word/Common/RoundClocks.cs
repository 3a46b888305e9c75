using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Party.MiniGame;
using Lounge.UI.Layout;
using Lounge.UI.Theme;

namespace Lounge.Games.Word.Common;

/// <summary>The round clocks of the word games' host screens, in the theme's clock colours.</summary>
public static class RoundClocks
{
    /// <summary>A round clock of the given side at the position from the parent's centre, its bar a ring that empties around it.</summary>
    public static ZarizClockUI Ring(RectTransform parent, Vector2 position, int side, float ringWidth)
    {
        var rt = UiNodes.Node("Clock", parent, new Vector2(0.5f), new Vector2(0.5f), position, new Vector2(side));
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        var bar = UiNodes.Image(UiNodes.Stretched("Bar", rt), Palette.Accent, raycastTarget: false);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Radial360;
        bar.FillOrigin = 2;
        bar.Texture = ProceduralTextures.Ring(side, ringWidth);
        var clock = rt.GameObject.AddComponent<ZarizClockUI>();
        clock._canvasGroup = group;
        clock._clockTransform = rt;
        SetBar(clock, bar);
        return clock;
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
