/*
 * Builds the Coop game screen on top of the parts BuildCommon makes for both modes. It adds a
 * consensus marker and a team tally, both inactive until the other half of the class handles the
 * controller's events. ResetUIGroups hides the two again at each phase change and result.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Screens.Host.InGame;
using Lounge.UI.Theme;
using Lounge.UI.Layout;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;
namespace Lounge.Games.Word.Zodarerudoz.Host;

public sealed partial class ZodarerudozCoopServerScreen
{
    public const string CoopRightTerm = "ZODARERUDOZ/COOP_RIGHT";
    public const string CoopWrongTerm = "ZODARERUDOZ/COOP_WRONG";
    public const string TeamTallyTerm = "ZODARERUDOZ/TEAM_TALLY";

    /// <summary>The co-operative mode's game screen: the common parts, the consensus timer that fills over the screen and the team's tally under the status panel, both hidden.</summary>
    internal static ZodarerudozCoopServerScreen Build(Transform canvas)
    {
        var screen = BuildCommon(InGameOverlayScene.Screen<ZodarerudozCoopServerScreen>(canvas, nameof(ZodarerudozCoopServerScreen)), versus: false, CoopRightTerm, CoopWrongTerm);
        var screenRt = (RectTransform)screen.Transform;
        // It covers the screen only until a consensus starts: OnGuessConsensusTimerChanged then
        // moves it under the agreed cell and stretches it to that cell.
        var marker = UiNodes.Node("ConsensusTimer", screenRt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var fill = marker.GameObject.AddComponent<Image>();
        // An alpha of 0x70 is 112 of 255, about 44%, so the cell's content shows through the fill.
        fill.Color = Palette.Accent.WithAlpha((byte)0x70);
        fill.CornerRadii = Spacing.Button;
        // FillAmount works only on a filled image; the timer tweens it from 0 to 1 over the
        // consensus time.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Vertical;
        fill.RaycastTarget = false;
        screen._consensusTimerGroup = marker;
        screen._consensusTimerImageFill = fill;
        marker.GameObject.SetActive(false);
        // The tally ends at 0.26 of the height, below the Coop status panel, which starts at 0.3.
        var tally = UiNodes.Node("TeamTally", screenRt, new Vector2(0.69f, 0.14f), new Vector2(0.97f, 0.26f), Vector2.Zero, Vector2.Zero);
        ThemeWidgets.Panel(tally, raised: true);
        screen._teamTallyText = ThemeWidgets.Label(UiNodes.Node("Text", tally, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-Spacing.Of(4), 0)),
            "", TypeScale.Heading, Palette.Accent, TextAnchor.MiddleCenter, bold: true);
        screen._teamTallyGroup = tally.GameObject;
        tally.GameObject.SetActive(false);
        return screen;
    }
}
