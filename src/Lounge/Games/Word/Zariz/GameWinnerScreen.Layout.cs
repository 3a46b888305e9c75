using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Audio;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI;
using Lounge.Games.Word.Common;
using Lounge.Screens.Host.InGame;
using Lounge.UI.Layout;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Typography;

namespace Lounge.Games.Word.Zariz;

public sealed partial class GameWinnerScreen
{
    private const float CardWidth = 1100, CardHeight = 200;

    /// <summary>The card's scale once it has moved aside: small enough to sit above the ranking's window.</summary>
    public const float MovedScale = 0.45f;

    // The moved card's centre below the top edge, and the ranking's window top just below the moved card: a full
    // room's ranking then ends above the finished bar.
    private const float TargetY = -57;
    internal const float RankingWindowTop = -TargetY + CardHeight * MovedScale / 2 + Spacing.Unit;
    private const float IconX = 110, IconSide = 150;

    /// <summary>
    /// The winner's card over the table; after a moment it moves up to the round label's place, shrinking, and stays
    /// there above the ranking.
    /// </summary>
    internal static GameWinnerScreen Build(Transform canvas)
    {
        var screen = InGameOverlayScene.Screen<GameWinnerScreen>(canvas, "GameWinnerScreen");
        var rt = (RectTransform)screen.Transform;
        var target = UiNodes.Node("WinnerTarget", rt, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, TargetY), new Vector2(WordGameSizes.Marker));
        var group = UiNodes.Node("Winner", rt, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 0), new Vector2(CardWidth, CardHeight));
        screen._gameWinnerGroup = group.GameObject.AddComponent<CanvasGroup>();
        screen._gameWinnerGroupAnimationTarget = target;
        ThemeWidgets.Panel(group, raised: true);
        var icon = UiNodes.Node("Icon", group, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(IconX, 0), new Vector2(IconSide));
        screen._playerBgImage = UiNodes.Image(icon, Color.White, raycastTarget: false);
        screen._playerBgImage.CornerRadii = CornerRadii.Uniform(IconSide / 2);
        var picture = UiNodes.Node("Picture", icon, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-Spacing.Of(2)));
        screen._playerIcon = picture.GameObject.AddComponent<RawImage>();
        screen._playerIcon.RaycastTarget = false;
        screen._playerNameText = ThemeWidgets.Label(UiNodes.Node("Name", group, new Vector2(0.2f, 0.4f), new Vector2(0.98f, 0.95f), Vector2.Zero, Vector2.Zero), "",
            TypeScale.Title, Palette.TextPrimary, TextAnchor.MiddleLeft, bold: true);
        screen._playerScoreText = ThemeWidgets.Label(UiNodes.Node("Score", group, new Vector2(0.2f, 0.05f), new Vector2(0.98f, 0.4f), Vector2.Zero, Vector2.Zero), "",
            TypeScale.Heading, Palette.TextSecondary, TextAnchor.MiddleLeft);
        screen._gameWinnerAudioClip = AudioClip.FromTones("zariz_winner",
            [new Tone(660f, 0.12f, Volume: 0.3f), new Tone(880f, 0.12f, Volume: 0.3f), new Tone(1320f, 0.25f, Volume: 0.3f)]);
        return screen;
    }
}
