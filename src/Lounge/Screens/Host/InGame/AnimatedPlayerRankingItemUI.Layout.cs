/*
 * Builds one results row and stores its parts in the fields that ConfigurePlayerInfo and the score
 * animation later fill and scale.
 */
using Lounge.Engine.UI;
using Lounge.UI.Theme;
namespace Lounge.Screens.Host.InGame;

public sealed partial class AnimatedPlayerRankingItemUI
{
    /// <summary>
    /// Build negates the centres; by magnitude, points span 180 to 340 and score 15 to 165, so 15
    /// units separate them.
    /// </summary>
    private const float PointsCentre = 260, PointsWidth = 160, ScoreCentre = 90, ScoreWidth = 150;

    /// <summary>A row of the round results, hidden at first: the player's face, the round's points and the score.</summary>
    internal static AnimatedPlayerRankingItemUI Build(RectTransform list, int index)
    {
        var (row, _, pivot, (strip, rank, icon, name)) = PlayerRowFace.Row<AnimatedPlayerRankingItemUI>(list, index, "Pivot");
        row._pivot = pivot.GameObject;
        row._playerBgImage = strip;
        row._playerRanking = rank;
        row._playerIcon = icon;
        row._playerNameText = name;
        row._playerRoundPointsText = PlayerRowFace.RightValue(pivot, "RoundPoints", -PointsCentre, PointsWidth, "", Palette.Accent);
        row._playerScoreText = PlayerRowFace.RightValue(pivot, "Score", -ScoreCentre, ScoreWidth, "0", Palette.TextPrimary);
        // Hides the pivot, not the row itself; ConfigurePlayerInfo shows it and ClearPlayerInfo
        // hides it again.
        pivot.GameObject.SetActive(false);
        return row;
    }
}
