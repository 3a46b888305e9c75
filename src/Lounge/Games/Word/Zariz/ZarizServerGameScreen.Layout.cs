/*
 * Builds the host's game screen in code, with no state of its own beyond the layout constants.
 * Build creates the screen, then the label, table, cards and gate, and hands each part to a field
 * that the rest of the screen class works with. Clock and EndEffects make the two larger pieces;
 * Hand serves Clock. Sizes derive from the constants, so a change to one of them moves the parts
 * that depend on it.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI;
using Lounge.Games.Word.Common;
using Lounge.Party.Content;
using Lounge.Party.MiniGame;
using Lounge.Screens.Host.InGame;
using Lounge.UI.Layout;
using Lounge.UI.SceneHelpers;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Typography;

namespace Lounge.Games.Word.Zariz;

public sealed partial class ZarizServerGameScreen
{
    public const float CardSize = 220f;
    public const float CardSpacing = 20f;

    /// <summary>
    /// Offsets are measured from the anchor given at each node: the label's from the top edge, the
    /// table's from the centre.
    /// </summary>
    private const float RoundLabelY = -70, RoundLabelWidth = 900, RoundLabelHeight = 90;
    private const float TableY = -50, TablePadding = 60;
    private const int ClockSide = 170;
    private const float ClockRingWidth = 18, DialInset = 40, FaceInset = 12;
    private static readonly Vector2 SecondsLabelSize = new(140, 100);
    private const float HoursLength = 40, HoursWidth = 10, MinutesLength = 58, MinutesWidth = 6;
    private const int Sparks = 12, ConfettiSpouts = 4, SparkArtSize = 64;
    private const float SparkRadiusX = 560, SparkRadiusY = 430, SparkSize = 90, SpoutSize = WordGameSizes.Marker;
    private static readonly Vector2 ClockPosition = new(300, 440);

    /// <summary>The card table on the game's canvas: the round label, the nine cards behind the gate, the clock and the end effects.</summary>
    internal static ZarizServerGameScreen Build(Transform canvas, CardsDeck? deck)
    {
        var screen = InGameOverlayScene.Screen<ZarizServerGameScreen>(canvas, "ZarizServerGameScreen");
        var screenRt = (RectTransform)screen.Transform;
        // The deck may be null here and is passed on as it is.
        screen._cardsDeck = deck;

        var label = UiNodes.Node("RoundLabel", screenRt, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, RoundLabelY), new Vector2(RoundLabelWidth, RoundLabelHeight));
        screen._currentRoundText = ThemeWidgets.Label(label, "", TypeScale.Heading, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);

        // Three cards and the two gaps between them: 220 * 3 + 20 * 2 = 700. The table adds its
        // padding of 60 and comes to 760, which leaves 30 on each side.
        var side = CardSize * 3 + CardSpacing * 2;
        var table = UiNodes.Node("Table", screenRt, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, TableY), new Vector2(side + TablePadding));
        ThemeWidgets.Panel(table, raised: true);
        var gridRt = UiNodes.Node("Cards", table, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(side));
        screen._cards = CardItemUI.Grid(gridRt, CardSize, CardSpacing, tappable: false).Cards;
        foreach (var card in screen._cards) card.FadeCard(true, true);
        // Stretched over the table with a negative size, which insets it from the table's edges.
        // It is created after the cards because it has to cover them.
        screen._gateAnimation = ZarizGate.Build(UiNodes.Node("GateArea", table, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-Spacing.Of(2))));

        screen._clockUI = Clock(screenRt, ClockPosition);
        screen._gameEndEffectsGroup = EndEffects(screenRt);
        return screen;
    }

    // A round clock: a dial, a bar that empties around it and two hands.
    private static ZarizClockUI Clock(RectTransform parent, Vector2 position)
    {
        var clock = RoundClocks.Ring(parent, position, ClockSide, ClockRingWidth, secondsInside: false);
        var rt = (RectTransform)clock.Transform;
        // The hands fill the dial, so the seconds stand beside it.
        RoundClocks.Seconds(clock, rt, new Vector2(1f, 0.5f), new Vector2(RoundClocks.SecondsGap, 0), SecondsLabelSize, TextAnchor.MiddleLeft);
        var dial = UiNodes.Image(UiNodes.Node("Dial", rt, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-DialInset)), Color.White, raycastTarget: false);
        // Half the dial's side makes the square a circle: (170 - 40) / 2 = 65. The radius must
        // follow the inset above.
        dial.CornerRadii = CornerRadii.Uniform((ClockSide - DialInset) / 2);
        var face = UiNodes.Image(UiNodes.Node("Face", dial.RectTransform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-FaceInset)), Palette.Panel, raycastTarget: false);
        // The face is 12 smaller than the dial, so its radius is 59 and a rim 6 wide stays visible
        // around it.
        face.CornerRadii = CornerRadii.Uniform((ClockSide - DialInset - FaceInset) / 2);
        clock._clockBackgroundImage = dial;
        // The hands hang on the clock's root, beside the dial and not inside it, and are created
        // later so that they lie over the face.
        clock._clockPointerHoursImage = Hand("Hours", rt, HoursLength, HoursWidth);
        clock._clockPointerMinutesImage = Hand("Minutes", rt, MinutesLength, MinutesWidth);
        return clock;
    }

    private static Image Hand(string name, RectTransform clock, float length, float width)
    {
        var rt = UiNodes.Node(name, clock, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(width, length));
        // The hand turns about a point a tenth of its length from its lower end, and that point
        // sits at the clock's centre. The minute hand of 58 thus reaches 52.2 outwards, inside the
        // face's radius of 59.
        rt.Pivot = new Vector2(0.5f, 0.1f);
        var image = UiNodes.Image(rt, Palette.TextPrimary, raycastTarget: false);
        image.CornerRadii = CornerRadii.Uniform(width / 2);
        return image;
    }

    // Twinkles around the table, shown at the game's end: four-pointed, gold and white, unlike any player's icon.
    private static GameObject EndEffects(RectTransform parent)
    {
        var rt = UiNodes.Stretched("GameEndEffects", parent);
        var twinkle = IconArt.Star(0.95f, 0.2f, 4);
        Color[] shades = [Palette.Warning, Palette.TextPrimary];
        // One texture for each shade, painted once and shared by the sparks; points outside the
        // star stay transparent.
        var art = shades.Select(c => IconArt.Paint("Twinkle", SparkArtSize, p => IconArt.InPolygon(twinkle, p) ? c : Color.Clear)).ToArray();
        for (var i = 0; i < Sparks; i++)
        {
            // Twelve sparks stand 30 degrees apart on an ellipse wider than it is high: spark 0 at
            // (560, 0), spark 3 at about (0, 430).
            var angle = i * MathF.Tau / Sparks;
            var spot = UiNodes.Node("Spark" + i, rt, new Vector2(0.5f), new Vector2(0.5f), new Vector2(MathF.Cos(angle) * SparkRadiusX, MathF.Sin(angle) * SparkRadiusY), new Vector2(SparkSize));
            var image = spot.GameObject.AddComponent<RawImage>();
            // Alternates the two shades around the ring; an even number of sparks keeps the last
            // and the first different.
            image.Texture = art[i % art.Length];
            image.RaycastTarget = false;
        }
        // Confetti in the theme's festive colours rising from below the table and falling back, for as long as the effects show.
        Color[] confettiColours = [Palette.Warning, Palette.Accent, Palette.TextPrimary, Palette.Danger];
        for (var i = 0; i < ConfettiSpouts; i++)
        {
            // Anchored to the bottom edge at 0.2, 0.4, 0.6 and 0.8 of the width, so the spouts
            // follow the screen's size.
            var spout = UiNodes.Node("Confetti" + i, rt, new Vector2(0.2f + i * 0.2f, 0f), new Vector2(0.2f + i * 0.2f, 0f), Vector2.Zero, new Vector2(SpoutSize));
            var confetti = spout.GameObject.AddComponent<ParticleEffect>();
            confetti.StartColor = confettiColours[i % confettiColours.Length];
            confetti.PlayOnAwake = true;
            confetti.Loop = true;
            confetti.Duration = 1.2f;
            confetti.Burst = 30;
            confetti.EmissionRate = 25f;
            confetti.Direction = 90f;
            confetti.Spread = 50f;
            // Straight up, 1200 against a pull of 1100 peaks after about 1.1 seconds and 1700
            // after about 1.5. The lifetime of 2.4 to 3.0 leaves time for the fall, so change
            // speed, gravity and lifetime together.
            confetti.Speed = new Vector2(1200f, 1700f);
            confetti.Gravity = -1100f;
            confetti.Lifetime = new Vector2(2.4f, 3.0f);
            confetti.Size = new Vector2(14f, 26f);
        }
        // Stays hidden until the object kept in _gameEndEffectsGroup is activated, which brings up
        // sparks and confetti together.
        rt.GameObject.SetActive(false);
        return rt.GameObject;
    }
}
