/*
 * Assembles one right-answer card: the components that the rest of the class drives and the child
 * nodes they draw on. Build makes the card inside a column, stores each image, label and group in
 * the item's internal fields and returns it with blank texts and zero alpha. SetupItem later fills
 * those fields, fades the group in and plays the effects; a field left unset here is skipped there
 * by its IsAlive check.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.UI.Layout;
using Lounge.UI.SceneHelpers;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Layout;
using Lounge.Engine.UI.Typography;

namespace Lounge.Games.Word.Zariz;

public sealed partial class ZarizCorrectAnswerItemUI
{
    private const float IconX = 70, IconSide = 100;
    private const float RankX = 10, RankY = -6, RankWidth = 76, RankHeight = 56;

    /// <summary>A right answer in one of the overlay's columns, hidden until it pops in.</summary>
    internal static ZarizCorrectAnswerItemUI Build(string name, RectTransform column)
    {
        var size = ZarizAnswersOverlay.AnswerItemSize;
        var rt = UiNodes.Node(name, column, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, size);
        var element = rt.GameObject.AddComponent<LayoutElement>();
        // Repeats the node's size as a preferred size, which is what a layout group on the column
        // reads when it stacks the cards.
        element.PreferredWidth = size.X;
        element.PreferredHeight = size.Y;
        var item = rt.GameObject.AddComponent<ZarizCorrectAnswerItemUI>();
        item._group = rt.GameObject.AddComponent<CanvasGroup>();
        // Alpha hides the card while the object stays active, so it keeps its place in the column.
        item._group.Alpha = 0f;
        item._bgImage = UiNodes.Image(rt, Color.White, raycastTarget: false);
        item._bgImage.CornerRadii = Spacing.Panel;
        var icon = UiNodes.Node("Icon", rt, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(IconX, 0), new Vector2(IconSide));
        item._playerIconImage = icon.GameObject.AddComponent<RawImage>();
        item._playerIconImage.RaycastTarget = false;
        item._playerNameText = ThemeWidgets.Label(UiNodes.Node("Name", rt, new Vector2(0.34f, 0.5f), new Vector2(0.98f, 0.95f), Vector2.Zero, Vector2.Zero), "",
            TypeScale.Body, Palette.TextOnAccent, TextAnchor.MiddleLeft, bold: true);
        // Markup characters in a player's name appear as typed instead of being read as
        // formatting.
        item._playerNameText.RichText = false;
        var points = UiNodes.Node("Points", rt, new Vector2(0.34f, 0.05f), new Vector2(0.98f, 0.5f), Vector2.Zero, Vector2.Zero);
        var pointsBack = UiNodes.Image(UiNodes.Node("PointsBack", points, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), Palette.Panel, raycastTarget: false);
        pointsBack.CornerRadii = Spacing.Small;
        item._answerPointsText = ThemeWidgets.Label(UiNodes.Node("Text", points, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-Spacing.Of(2), 0)), "",
            TypeScale.Body, Color.White, TextAnchor.MiddleCenter, bold: true);
        var rank = UiNodes.Node("Rank", rt, new Vector2(0, 1), new Vector2(0, 1), new Vector2(RankX, RankY), new Vector2(RankWidth, RankHeight));
        UiNodes.Image(rank, Palette.Accent, raycastTarget: false).CornerRadii = Spacing.Small;
        item._playerRankText = ThemeWidgets.Label(UiNodes.Node("Text", rank, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), "",
            TypeScale.Caption, Palette.TextOnAccent, TextAnchor.MiddleCenter, bold: true);
        item._playerRankGroup = rank;
        // SetupItem plays the effects in this list, so the sparks go off with the card only if
        // they are added here.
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
        // A spark turns from white to gold over the first 40% of its life, stays opaque up to 60%
        // and is gone at the end: one that lives 0.5 s is gold at 0.2 s and starts to fade at 0.3
        // s.
        fade.SetKeys([new(Color.White, 0f), new(PerfectPointsColor, 0.4f)], [new(1f, 0.6f), new(0f, 1f)]);
        effect.ColorOverLifetime = fade;
        return effect;
    }
}
