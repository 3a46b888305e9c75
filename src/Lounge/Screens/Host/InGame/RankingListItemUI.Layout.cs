/*
 * Builds one ranking row with everything hidden and wires its parts into the fields that
 * ConfigurePlayerInfo fills and switches on later. The shared face sits in the "Info" group, and
 * the score group is its sibling on the slot, so each is switched separately. The number, crowns
 * and crown count overlap inside the score group, which works because ConfigurePlayerInfo never
 * shows clashing ones together.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI;
using Lounge.UI.Layout;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Typography;

namespace Lounge.Screens.Host.InGame;

public sealed partial class RankingListItemUI
{
    private const float ScoreGroupCentre = 170, ScoreGroupWidth = 320;
    /// <summary>
    /// Covers the scores 1 to 3; from RankingListItemUI.CrownCountFrom (4) on, a number takes over,
    /// so the two constants must change together.
    /// </summary>
    private const int Crowns = 3;
    private const float CrownSize = 44, CrownStep = 56;

    /// <summary>The first crown's centre from the score group's left edge.</summary>
    private const float FirstCrownX = 300 - 40;

    /// <summary>
    /// Measured from the group's right edge: in the width of 320 the number spans 110 to 230 from
    /// the left, just short of the first crown, which begins at 260 - 22 = 238.
    /// </summary>
    private const float CrownCountCentre = 150, CrownCountWidth = 120;

    /// <summary>A row of the ranking, hidden at first: the player's face and the score, as a number or as crowns.</summary>
    internal static RankingListItemUI Build(RectTransform list, int index)
    {
        var (row, slot, info, (strip, rank, icon, name)) = PlayerRowFace.Row<RankingListItemUI>(list, index, "Info");
        row._playerInfoGroupUI = info.GameObject;
        row._playerBGColor = strip;
        row._playerOrder = rank;
        row._playerIcon = icon;
        row._playerNameText = name;
        var scoreGroup = PlayerRowFace.RightStrip(slot, "ScoreGroup", -ScoreGroupCentre, ScoreGroupWidth);
        row._playerScoreGroupUI = scoreGroup.GameObject;
        row._playerScoreText = ThemeWidgets.Label(UiNodes.Stretched("Score", scoreGroup), "", TypeScale.Heading, Palette.TextPrimary, TextAnchor.MiddleRight, bold: true);
        // Further crowns run leftwards, with centres at 260, 204 and 148.
        row._crownsList = [.. Enumerable.Range(0, Crowns).Select(i => Crown(scoreGroup, "Crown" + i, FirstCrownX - i * CrownStep, Palette.Warning))];
        row._zeroCrown = Crown(scoreGroup, "ZeroCrown", FirstCrownX, Palette.TextMuted.WithAlpha((byte)0x80));
        // The number stands left of the first crown.
        row._crownCountText = PlayerRowFace.RightValue(scoreGroup, "CrownCount", -CrownCountCentre, CrownCountWidth, "", Palette.Warning);
        row.ClearPlayerInfo();
        slot.GameObject.SetActive(false);
        return row;
    }

    private static Image Crown(RectTransform parent, string name, float x, Color color)
    {
        var rt = UiNodes.Node(name, parent, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(CrownSize, CrownSize));
        var image = UiNodes.Image(rt, color, raycastTarget: false);
        image.CornerRadii = CornerRadii.Uniform(CrownSize / 2);
        rt.GameObject.SetActive(false);
        return image;
    }
}
