/*
 * Builds the Zariz round-start overlay out of the shared one and gives it a remark for the last
 * round, placed below the centre of the screen.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Games.Word.Common;
using Lounge.Screens.Host.InGame;
using Lounge.UI.Theme;
using Lounge.UI.Layout;
using Lounge.Engine.UI.Typography;
namespace Lounge.Games.Word.Zariz;

public sealed partial class ZarizRoundStartScreen
{
    private const float RemarkY = -190, RemarkWidth = 1200, RemarkHeight = 90;

    /// <summary>Takes the shared round-start overlay's place and adds the last round's remark, hidden.</summary>
    internal static ZarizRoundStartScreen Build(RoundStartScreen shared)
    {
        var roundStart = OverlayParts.Replace<RoundStartScreen, ZarizRoundStartScreen>(shared);
        var remark = UiNodes.Node("FinalRound", roundStart.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, RemarkY), new Vector2(RemarkWidth, RemarkHeight));
        ThemeWidgets.Term(remark, ZarizTerms.FinalRound, TypeScale.Heading, Palette.Warning, TextAnchor.MiddleCenter, bold: true);
        remark.GameObject.SetActive(false);
        // Handed over for HandleScreenShow, which turns the remark on or off at each showing by
        // comparing the current round with the round count.
        roundStart._finalDescriptionText = remark.GameObject;
        return roundStart;
    }
}
