/*
 * Builds the Versus game screen in code and fills the fields that the class's event handling later
 * uses. Build lets BuildCommon make the shared parts first, then hangs a further result text and
 * the narrator's badge on the status panel and adds the clock and the remaining voters to the
 * screen's root. Clock assembles the round clock with its bar and seconds and hands it back for
 * Build to store.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Typography;
using Lounge.Games.Word.Common;
using Lounge.Party.MiniGame;
using Lounge.Screens.Host.InGame;
using Lounge.UI.Theme;
using Lounge.UI.Layout;
namespace Lounge.Games.Word.Zodarerudoz.Host;

public sealed partial class ZodarerudozVersusServerScreen
{
    public const string AllRightTerm = "ZODARERUDOZ/ALL_RIGHT";
    public const string SomeRightTerm = "ZODARERUDOZ/SOME_RIGHT";
    public const string AllWrongTerm = "ZODARERUDOZ/ALL_WRONG";

    private const float NarratorBadgeSide = 150, NarratorIconSide = 110;
    private const float SecondsWidth = 120, SecondsHeight = 80;

    /// <summary>The competitive mode's game screen: the common parts, the narrator's badge, the clock bar and the voters still to guess.</summary>
    internal static ZodarerudozVersusServerScreen Build(Transform canvas)
    {
        var screen = BuildCommon(InGameOverlayScene.Screen<ZodarerudozVersusServerScreen>(canvas, nameof(ZodarerudozVersusServerScreen)), versus: true, AllRightTerm, AllWrongTerm);
        var screenRt = (RectTransform)screen.Transform;
        // This line and the next rely on BuildCommon having set the status group and the neutral
        // text, so it must run first.
        var panel = (RectTransform)screen._roundStatusGroup!.Transform;
        var textRt = (RectTransform)screen._neutralPhaseText!.Transform.Parent!;
        screen._someGuessesRightText = PhaseText(textRt, "SomeRight", SomeRightTerm, Palette.Warning);
        var badge = UiNodes.Node("Narrator", panel, new Vector2(0.5f, 0.81f), new Vector2(0.5f, 0.81f), Vector2.Zero, new Vector2(NarratorBadgeSide, NarratorBadgeSide));
        var ring = badge.GameObject.AddComponent<Image>();
        ring.Color = Palette.PanelOutline;
        // A radius of half the side, 75 of 150, rounds the square into a disc; the centred icon of
        // 110 leaves 20 of it visible on each side.
        ring.CornerRadii = CornerRadii.Uniform(NarratorBadgeSide / 2);
        ring.RaycastTarget = false;
        screen._narratorColorImage = ring;
        var picture = UiNodes.Node("Icon", badge, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(NarratorIconSide, NarratorIconSide)).GameObject.AddComponent<RawImage>();
        picture.RaycastTarget = false;
        screen._narratorImage = picture;
        screen._clockUI = Clock(screenRt);
        RemainingVoters.Build(screenRt);
        return screen;
    }

    // The round's time above the status panel: its seconds, then a bar that empties; it fades out when the round stops.
    private static ZarizClockUI Clock(RectTransform screenRt)
    {
        var rt = UiNodes.Node("Clock", screenRt, new Vector2(0.69f, 0.89f), new Vector2(0.97f, 0.96f), Vector2.Zero, Vector2.Zero);
        var clock = rt.GameObject.AddComponent<ZarizClockUI>().WithSounds();
        clock._canvasGroup = rt.GameObject.AddComponent<CanvasGroup>();
        // Starts transparent, so a freshly built screen shows no clock.
        clock._canvasGroup.Alpha = 0;
        clock._clockTransform = rt;
        clock._disableOnFinish = true;
        var back = rt.GameObject.AddComponent<Image>();
        back.Color = Palette.Panel;
        back.CornerRadii = Spacing.Small;
        back.RaycastTarget = false;
        // The bar stretches with the clock but is 120 plus one spacing unit narrower, and it is
        // moved right by 60, half the seconds' width, so that the free room falls on the left.
        var barRt = UiNodes.Node("Bar", rt, Vector2.Zero, Vector2.One, new Vector2(SecondsWidth / 2, 0), new Vector2(-SecondsWidth - Spacing.Unit, -Spacing.Unit));
        var bar = barRt.GameObject.AddComponent<Image>();
        bar.Color = Palette.Accent;
        bar.CornerRadii = Spacing.Small;
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.RaycastTarget = false;
        RoundClocks.SetBar(clock, bar);
        // The label is anchored to the bar's left edge and fills the room kept free there;
        // SecondsWidth sets both, so a change to it moves bar and label together.
        RoundClocks.Seconds(clock, barRt, new Vector2(0f, 0.5f), new Vector2(-RoundClocks.SecondsGap / 2, 0), new Vector2(SecondsWidth - RoundClocks.SecondsGap, SecondsHeight), TextAnchor.MiddleCenter);
        return clock;
    }
}
