using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI.Typography;
using Lounge.Screens.Host.InGame;
using Lounge.UI.Layout;
using Lounge.UI.Theme;

namespace Lounge.Games.Arena.Sumo.Host;

public sealed partial class SumoRoundServerScreen
{
    /// <summary>The clock's panel in the top-right corner: the room's widgets take the left and the bottom right, the arena the middle.</summary>
    private static readonly Vector2 ClockSize = new(320, 130);
    private const float ClockInset = 40;

    /// <summary>The round overlay filling the parent, under the parent's other overlays: the clock's panel and its text.</summary>
    internal static SumoRoundServerScreen Build(Transform parent)
    {
        var screen = InGameOverlayScene.Screen<SumoRoundServerScreen>(parent, "SumoRoundServerScreen");
        screen.Transform.SetSiblingIndex(0);
        var holder = UiNodes.Node("Timer", screen.Transform, Vector2.One, Vector2.One, new Vector2(-ClockInset - ClockSize.X / 2, -ClockInset - ClockSize.Y / 2), ClockSize);
        ThemeWidgets.Panel(holder, raised: true);
        screen._timerTransform = holder;
        screen._timerText = ThemeWidgets.Label(UiNodes.Stretched("Time", holder), "", TypeScale.Title, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        return screen;
    }
}
