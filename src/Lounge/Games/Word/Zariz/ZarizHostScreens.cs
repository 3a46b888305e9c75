/*
 * Assembles the host's screens in code, creating nodes and components and storing the parts each
 * screen drives in its internal fields. Build makes the canvas and the table screen, then hangs
 * the clock, the end effects and the answers overlay under that screen and the winner's card
 * beside it on the canvas. Overlays is a separate step that takes the shared in-game overlays and
 * swaps two of them for extended versions. Later siblings are drawn over earlier ones, so the
 * order of creation is also the stacking order. Answer items, end effects and the last round's
 * remark are built up front and start transparent or inactive.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI;
using Lounge.Games.Word.Common;
using Lounge.Party.Content;
using Lounge.Party.MiniGame;
using Lounge.Screens.Host;
using Lounge.Screens.Host.InGame;
using Lounge.Screens.Theme;
using Lounge.UI.Layout;
using Lounge.UI.SceneHelpers;

namespace Lounge.Games.Word.Zariz;

/// <summary>Builds Zariz's host screens in its scene: the card table with its gate and clock, and the answers overlay.</summary>
public static class ZarizHostScreens
{
    public const int SortingOrder = 1;
    public const float CardSize = 220f;
    public const float CardSpacing = 20f;
    /// <summary>
    /// Split evenly between two columns whose height is written for four items each, so a change
    /// here needs one in Column too.
    /// </summary>
    public const int AnswerSlots = 8;
    public static readonly Vector2 AnswerItemSize = new(380, 130);

    public static ZarizServerGameScreen Build(Transform root, CardsDeck? deck)
    {
        var canvas = HostCanvas.Create("ZarizCanvas", root, SortingOrder);
        var screen = InGameOverlayScene.Screen<ZarizServerGameScreen>(canvas, "ZarizServerGameScreen");
        var screenRt = (RectTransform)screen.Transform;
        screen._cardsDeck = deck;

        var label = ThemeWidgets.Rect("RoundLabel", screenRt, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(900, 90));
        screen._currentRoundText = ThemeWidgets.Label(label, "", TypeScale.Heading, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);

        // Three cards and two gaps: 3 * 220 + 2 * 20 = 700, which makes the table 760 with a
        // margin of 30 on each side.
        var side = CardSize * 3 + CardSpacing * 2;
        var table = ThemeWidgets.Rect("Table", screenRt, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -50), new Vector2(side + 60));
        ThemeWidgets.Panel(table, raised: true);
        var gridRt = ThemeWidgets.Rect("Cards", table, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(side));
        screen._cards = ZarizCardViews.Grid(gridRt, CardSize, CardSpacing, tappable: false).Cards;
        foreach (var card in screen._cards) card.FadeCard(true, true);
        // Made after the cards so that it covers them. On stretched anchors the negative size is
        // an inset, here 8 on each side, leaving 744 of the table's 760.
        screen._gateAnimation = ZarizCardViews.Gate(ThemeWidgets.Rect("GateArea", table, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-16)));

        screen._clockUI = Clock(screenRt, new Vector2(300, 440));
        screen._gameEndEffectsGroup = EndEffects(screenRt);
        Answers(screenRt);
        Winner(canvas);
        return screen;
    }

    /// <summary>The shared overlays, with Zariz's own setup (round count and time limit) and round start (the last round's remark).</summary>
    public static InGameOverlays Overlays(Transform root)
    {
        var overlays = InGameOverlayScene.Build(root);
        var setup = OverlayParts.Replace<GameSetupScreen, ZarizSetupServerScreen>(overlays.Setup!);
        // Looked up by name: the setup screen must have a child called Panel, or the rows below
        // have no parent.
        var panel = (RectTransform)setup.Transform.Find("Panel")!;
        setup._roundCountSelectorUI = OverlayParts.SetupRow(panel, "Rounds", ZarizTerms.SetupRounds, -300);
        setup._timeLimitSelectorUI = OverlayParts.SetupRow(panel, "TimeLimit", ZarizTerms.SetupTime, -420);
        // Stretched along the panel's bottom edge; the negative width leaves a margin of
        // Spacing.Of(8) at each side.
        ThemeWidgets.Term(ThemeWidgets.Rect("BotHint", panel, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 260), new Vector2(-2 * Spacing.Of(8), 40)),
            ZarizTerms.AddBotHint, TypeScale.Caption, Palette.TextMuted, TextAnchor.MiddleCenter);
        var roundStart = OverlayParts.Replace<RoundStartScreen, ZarizRoundStartScreen>(overlays.RoundStart!);
        var remark = ThemeWidgets.Rect("FinalRound", roundStart.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -190), new Vector2(1200, 90));
        ThemeWidgets.Term(remark, ZarizTerms.FinalRound, TypeScale.Heading, Palette.Warning, TextAnchor.MiddleCenter, bold: true);
        // Starts hidden, and the screen is given the whole object so that it can switch the remark
        // with one call.
        remark.GameObject.SetActive(false);
        roundStart._finalDescriptionText = remark.GameObject;
        // The record still holds the two screens that were replaced, so callers reach the new ones
        // only through this copy.
        return overlays with { Setup = setup, RoundStart = roundStart };
    }

    // The winner's card over the table; it moves up to the round label's place after a moment.
    private static GameWinnerScreen Winner(Transform canvas)
    {
        var screen = InGameOverlayScene.Screen<GameWinnerScreen>(canvas, "GameWinnerScreen");
        var rt = (RectTransform)screen.Transform;
        // A child of the screen and not of the card: inside the group it would move along with the
        // card and could never be reached.
        var target = ThemeWidgets.Rect("WinnerTarget", rt, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(10));
        var group = ThemeWidgets.Rect("Winner", rt, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 0), new Vector2(1100, 200));
        screen._gameWinnerGroup = group.GameObject.AddComponent<CanvasGroup>();
        screen._gameWinnerGroupAnimationTarget = target;
        ThemeWidgets.Panel(group, raised: true);
        var icon = ThemeWidgets.Rect("Icon", group, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(110, 0), new Vector2(150));
        screen._playerBgImage = UiNodes.Image(icon, Color.White, raycastTarget: false);
        // Half of the icon's side of 150, which makes the square a circle.
        screen._playerBgImage.CornerRadii = CornerRadii.Uniform(75);
        var picture = ThemeWidgets.Rect("Picture", icon, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-16));
        screen._playerIcon = picture.GameObject.AddComponent<RawImage>();
        screen._playerIcon.RaycastTarget = false;
        screen._playerNameText = ThemeWidgets.Label(ThemeWidgets.Rect("Name", group, new Vector2(0.2f, 0.4f), new Vector2(0.98f, 0.95f), Vector2.Zero, Vector2.Zero), "",
            TypeScale.Title, Palette.TextPrimary, TextAnchor.MiddleLeft, bold: true);
        screen._playerScoreText = ThemeWidgets.Label(ThemeWidgets.Rect("Score", group, new Vector2(0.2f, 0.05f), new Vector2(0.98f, 0.4f), Vector2.Zero, Vector2.Zero), "",
            TypeScale.Heading, Palette.TextSecondary, TextAnchor.MiddleLeft);
        screen._gameWinnerAudioClip = Lounge.Engine.Audio.AudioClip.FromTones("zariz_winner",
            [new Lounge.Engine.Audio.Tone(660f, 0.12f, Volume: 0.3f), new Lounge.Engine.Audio.Tone(880f, 0.12f, Volume: 0.3f), new Lounge.Engine.Audio.Tone(1320f, 0.25f, Volume: 0.3f)]);
        return screen;
    }

    // A round clock: a dial, a bar that empties around it and two hands.
    private static ZarizClockUI Clock(RectTransform parent, Vector2 position)
    {
        var clock = RoundClocks.Ring(parent, position, 170, 18);
        var rt = (RectTransform)clock.Transform;
        // The dial takes 40 off the 170 ring and is 130 wide, hence its radius of 65; the face
        // takes off another 12 and is 118 wide, hence 59. A rim of 6 of the dial stays visible. If
        // a size changes, its radius must follow.
        var dial = UiNodes.Image(ThemeWidgets.Rect("Dial", rt, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-40)), Color.White, raycastTarget: false);
        dial.CornerRadii = CornerRadii.Uniform(65);
        var face = UiNodes.Image(ThemeWidgets.Rect("Face", dial.RectTransform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-12)), Palette.Panel, raycastTarget: false);
        face.CornerRadii = CornerRadii.Uniform(59);
        clock._clockBackgroundImage = dial;
        clock._clockPointerHoursImage = Hand("Hours", rt, 40, 10);
        clock._clockPointerMinutesImage = Hand("Minutes", rt, 58, 6);
        return clock;
    }

    private static Image Hand(string name, RectTransform clock, float length, float width)
    {
        var rt = ThemeWidgets.Rect(name, clock, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(width, length));
        // The hand turns about a point a tenth of the way up, which lies on the clock's centre:
        // the hour hand, 40 long, reaches 36 out and 4 behind.
        rt.Pivot = new Vector2(0.5f, 0.1f);
        var image = UiNodes.Image(rt, Palette.TextPrimary, raycastTarget: false);
        image.CornerRadii = CornerRadii.Uniform(width / 2);
        return image;
    }

    // Player-coloured symbols around the table, shown at the game's end.
    private static GameObject EndEffects(RectTransform parent)
    {
        var rt = UiNodes.Stretched("GameEndEffects", parent);
        var symbols = Enum.GetValues<IconSymbol>();
        for (var i = 0; i < 12; i++)
        {
            // Twelve spots, 30 degrees apart, on an ellipse: spot 0 is at (560, 0) and spot 3 at
            // (0, 430).
            var angle = i * MathF.Tau / 12f;
            var spot = ThemeWidgets.Rect("Spark" + i, rt, new Vector2(0.5f), new Vector2(0.5f), new Vector2(MathF.Cos(angle) * 560, MathF.Sin(angle) * 430), new Vector2(90));
            var image = spot.GameObject.AddComponent<RawImage>();
            // Spots 8 to 11 repeat the symbols of spots 0 to 3, while the colour goes by the
            // spot's own number. The enum needs at least eight values, or the index runs out of
            // range.
            image.Texture = IconArt.Draw(symbols[i % 8], PlayerColors.Get(i), Color.White, 64);
            image.RaycastTarget = false;
        }
        // Confetti in four player colours rising from below the table and falling back, for as long as the effects show.
        for (var i = 0; i < 4; i++)
        {
            var spout = ThemeWidgets.Rect("Confetti" + i, rt, new Vector2(0.2f + i * 0.2f, 0f), new Vector2(0.2f + i * 0.2f, 0f), Vector2.Zero, new Vector2(10));
            var confetti = spout.GameObject.AddComponent<ParticleEffect>();
            confetti.StartColor = PlayerColors.Get(i);
            confetti.PlayOnAwake = true;
            confetti.Loop = true;
            confetti.Duration = 1.2f;
            confetti.Burst = 30;
            confetti.EmissionRate = 25f;
            confetti.Direction = 90f;
            confetti.Spread = 50f;
            confetti.Speed = new Vector2(1200f, 1700f);
            // Speed, gravity and lifetime belong together. A piece going straight up at 1200 turns
            // after about 1.09 s, some 655 up, and is back at the spout after about 2.18 s; at
            // 1700 it turns after about 1.55 s, some 1314 up. Lifetimes of 2.4 to 3.0 s therefore
            // cover most of the fall, and shorter ones would make pieces vanish in mid-air.
            confetti.Gravity = -1100f;
            confetti.Lifetime = new Vector2(2.4f, 3.0f);
            confetti.Size = new Vector2(14f, 26f);
        }
        // Off from the start, so the looping confetti doesn't run during the rounds.
        rt.GameObject.SetActive(false);
        return rt.GameObject;
    }

    /// <summary>
    /// Right answers stack in two columns, while wrong ones sit at fixed places in a layer of their
    /// own. Both lists are filled in slot order, so an item's index decides its side and row.
    /// </summary>
    private static ZarizAnswersOverlay Answers(RectTransform parent)
    {
        var rt = UiNodes.Stretched("ZarizAnswersOverlay", parent);
        var overlay = rt.GameObject.AddComponent<ZarizAnswersOverlay>();
        var left = Column("Left", rt, -1);
        var right = Column("Right", rt, 1);
        overlay._leftColumn = left.GetComponent<VerticalLayoutGroup>();
        overlay._rightColumn = right.GetComponent<VerticalLayoutGroup>();
        for (var i = 0; i < AnswerSlots; i++)
        {
            // Even slots go left and odd ones right, so using the list in order alternates the
            // sides: 0, 2, 4 and 6 left, 1, 3, 5 and 7 right.
            var column = i % 2 == 0 ? left : right;
            overlay._playerCardItemsUi.Add(CorrectItem("Right" + i, column));
        }
        // Outside the columns, so the layout groups neither move the wrong answers nor leave gaps
        // for them.
        var wrongLayer = UiNodes.Stretched("WrongAnswers", rt);
        for (var i = 0; i < AnswerSlots; i++)
        {
            var x = (i % 2 == 0 ? -1 : 1) * 750f;
            // Integer division puts two slots in each row, and rows are 130 + 24 = 154 apart: slot
            // 5 is in row 2, at 300 - 308 = -8, on the right.
            var y = 300f - (i / 2) * (AnswerItemSize.Y + 24);
            overlay._wrongAnswerItems.Add(WrongItem("Wrong" + i, wrongLayer, new Vector2(x, y)));
        }
        return overlay;
    }

    /// <summary>
    /// A column lies 750 left (-1) or right (1) of the centre. Its height holds four items and the
    /// three gaps between them: 4 * 130 + 3 * 24 = 592. The gap of 24 is also the spacing passed to
    /// the layout group, so the two must change together.
    /// </summary>
    private static RectTransform Column(string name, RectTransform parent, int side)
    {
        var rt = ThemeWidgets.Rect(name, parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(side * 750f, -30), new Vector2(AnswerItemSize.X, 4 * AnswerItemSize.Y + 3 * 24));
        var layout = UiNodes.Lineup<VerticalLayoutGroup>(rt, 24, TextAnchor.UpperCenter);
        return rt;
    }

    /// <summary>
    /// Makes a right-answer slot with blank texts, which the item later fills and animates through
    /// the fields set here. The column's layout group places it, so the zero position given to the
    /// node is only a start.
    /// </summary>
    private static ZarizCorrectAnswerItemUI CorrectItem(string name, RectTransform column)
    {
        var rt = ThemeWidgets.Rect(name, column, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, AnswerItemSize);
        var element = rt.GameObject.AddComponent<LayoutElement>();
        element.PreferredWidth = AnswerItemSize.X;
        element.PreferredHeight = AnswerItemSize.Y;
        var item = rt.GameObject.AddComponent<ZarizCorrectAnswerItemUI>();
        item._group = rt.GameObject.AddComponent<CanvasGroup>();
        // Transparent but active: the slot still counts in the layout, so the others don't shift
        // when it appears.
        item._group.Alpha = 0f;
        item._bgImage = UiNodes.Image(rt, Color.White, raycastTarget: false);
        item._bgImage.CornerRadii = Spacing.Panel;
        var icon = ThemeWidgets.Rect("Icon", rt, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(100));
        item._playerIconImage = icon.GameObject.AddComponent<RawImage>();
        item._playerIconImage.RaycastTarget = false;
        item._playerNameText = ThemeWidgets.Label(ThemeWidgets.Rect("Name", rt, new Vector2(0.34f, 0.5f), new Vector2(0.98f, 0.95f), Vector2.Zero, Vector2.Zero), "",
            TypeScale.Body, Palette.TextOnAccent, TextAnchor.MiddleLeft, bold: true);
        item._playerNameText.RichText = false;
        var points = ThemeWidgets.Rect("Points", rt, new Vector2(0.34f, 0.05f), new Vector2(0.98f, 0.5f), Vector2.Zero, Vector2.Zero);
        var pointsBack = UiNodes.Image(ThemeWidgets.Rect("PointsBack", points, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), Palette.Panel, raycastTarget: false);
        pointsBack.CornerRadii = Spacing.Small;
        item._answerPointsText = ThemeWidgets.Label(ThemeWidgets.Rect("Text", points, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-16, 0)), "",
            TypeScale.Body, Color.White, TextAnchor.MiddleCenter, bold: true);
        // The badge is a node of its own because the item scales it separately, after the card
        // itself has popped in.
        var rank = ThemeWidgets.Rect("Rank", rt, new Vector2(0, 1), new Vector2(0, 1), new Vector2(10, -6), new Vector2(76, 56));
        UiNodes.Image(rank, Palette.Accent, raycastTarget: false).CornerRadii = Spacing.Small;
        item._playerRankText = ThemeWidgets.Label(ThemeWidgets.Rect("Text", rank, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), "",
            TypeScale.Caption, Palette.TextOnAccent, TextAnchor.MiddleCenter, bold: true);
        item._playerRankGroup = rank;
        item._particleEffects.Add(Sparkles(rt));
        return item;
    }

    // A burst of gold sparks around an answer as it pops in.
    private static ParticleEffect Sparkles(RectTransform item)
    {
        var effect = UiNodes.Stretched("Sparkles", item).GameObject.AddComponent<ParticleEffect>();
        effect.Burst = 28;
        effect.Duration = 0.1f;
        effect.Spread = 360f;
        effect.Speed = new Vector2(220f, 520f);
        effect.Gravity = -500f;
        effect.Lifetime = new Vector2(0.5f, 0.9f);
        effect.Size = new Vector2(8f, 16f);
        effect.Shape = ParticleShape.Circle;
        var fade = new Gradient();
        // Colour keys first, then alpha keys, each with its moment as a share of the spark's life:
        // gold is reached at 40%, and fading runs from 60% to the end.
        fade.SetKeys([new(Color.White, 0f), new(ZarizCorrectAnswerItemUI.PerfectPointsColor, 0.4f)], [new(1f, 0.6f), new(0f, 1f)]);
        effect.ColorOverLifetime = fade;
        return effect;
    }

    /// <summary>
    /// Makes a wrong-answer slot of 320 by 110, a little smaller than a right one. No layout group
    /// places it, so the position passed in is where it stays until something moves it.
    /// </summary>
    private static ZarizWrongAnswerItemUI WrongItem(string name, RectTransform parent, Vector2 position)
    {
        var rt = ThemeWidgets.Rect(name, parent, new Vector2(0.5f), new Vector2(0.5f), position, new Vector2(AnswerItemSize.X - 60, AnswerItemSize.Y - 20));
        var item = rt.GameObject.AddComponent<ZarizWrongAnswerItemUI>();
        item._group = rt.GameObject.AddComponent<CanvasGroup>();
        item._group.Alpha = 0f;
        UiNodes.Image(rt, Palette.Danger, raycastTarget: false).CornerRadii = Spacing.Panel;
        var icon = ThemeWidgets.Rect("Icon", rt, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(84));
        item._playerIconImage = icon.GameObject.AddComponent<RawImage>();
        item._playerIconImage.RaycastTarget = false;
        var errors = ThemeWidgets.Rect("Errors", rt, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-30, 0), new Vector2(70));
        item._errorIconsGroup = errors;
        // A group of its own lets the cross change its alpha apart from the rest of the slot,
        // though the slot's own alpha still applies on top.
        item._errorIconsGroupAlpha = errors.GameObject.AddComponent<CanvasGroup>();
        ThemeWidgets.Label(errors, "✗", 64, Color.White, TextAnchor.MiddleCenter, bold: true);
        var nameGroup = ThemeWidgets.Rect("NameGroup", rt, new Vector2(0.3f, 0.1f), new Vector2(0.9f, 0.9f), Vector2.Zero, Vector2.Zero);
        item._playerNameGroup = nameGroup;
        item._playerNameText = ThemeWidgets.Label(nameGroup, "", TypeScale.Body, Color.White, TextAnchor.MiddleLeft, bold: true);
        // Names are shown literally here too, so markup typed into one has no effect.
        item._playerNameText.RichText = false;
        return item;
    }
}
