/*
 * Builds the rating question's objects in code and connects its two buttons to the screen's
 * handlers. The root stays inactive while canvas, scrim, panel and buttons are added, and is
 * activated last, so that the screen's Awake finds Canvas already set and can hide it.
 */
using System.Numerics;
using Lounge.Engine.UI;
using Lounge.UI.Theme;
using Lounge.UI.Layout;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;
namespace Lounge.Screens.Phone;

public sealed partial class AskRatingModalScreen
{
    /// <summary>What the question gives up at its top and bottom, both together.</summary>
    private const float QuestionInsetY = 40;

    /// <summary>Later and Rate, side by side.</summary>
    private static readonly Vector2 AnswerButton = new(400, 140);

    /// <summary>Builds the rating question on a canvas of its own over a scrim: the question, Later and Rate.</summary>
    internal static AskRatingModalScreen Build(RectTransform root)
    {
        var rt = PhoneWidgets.Stretch("AskRating", root);
        // Keeps Awake from running before the screen has its Canvas.
        rt.GameObject.SetActive(false);
        var canvas = rt.GameObject.AddComponent<Canvas>();
        var scrim = rt.GameObject.AddComponent<Image>();
        scrim.Color = Palette.Scrim;
        // Anchored to 6–94% of the width and 35–65% of the height, so the panel scales with the
        // root.
        var panel = UiNodes.Node("Panel", rt, new Vector2(0.06f, 0.35f), new Vector2(0.94f, 0.65f), Vector2.Zero, Vector2.Zero);
        ThemeWidgets.Panel(panel, raised: true);
        // Takes the panel's upper 55%, leaving the rest to the buttons.
        ThemeWidgets.Term(UiNodes.Node("Question", panel, new Vector2(0, 0.45f), Vector2.One, Vector2.Zero, new Vector2(-PhoneSizes.PanelTextInset, -QuestionInsetY)), PhoneTerms.RatingQuestion,
            TypeScale.PhoneBody, Palette.TextPrimary, TextAnchor.MiddleCenter, minSize: TypeScale.PhoneMinimum);
        var screen = rt.GameObject.AddComponent<AskRatingModalScreen>();
        screen.Canvas = canvas;
        var later = ThemeWidgets.Button("RatingLater", panel, PhoneTerms.RatingLater, AnswerButton, labelSize: TypeScale.PhoneBody);
        // Equal minimum and maximum anchors keep the button at its fixed size; 0.27 and 0.73 lie
        // equally far from the middle.
        later.Button.RectTransform.Set(new Vector2(0.27f, 0.2f), new Vector2(0.27f, 0.2f), Vector2.Zero, AnswerButton);
        later.Button.OnClick.AddListener(screen.OnButtonClick_CloseScreen);
        var rate = ThemeWidgets.Button("RatingRate", panel, PhoneTerms.RatingRate, AnswerButton, primary: true, labelSize: TypeScale.PhoneBody);
        rate.Button.RectTransform.Set(new Vector2(0.73f, 0.2f), new Vector2(0.73f, 0.2f), Vector2.Zero, AnswerButton);
        rate.Button.OnClick.AddListener(screen.OnButtonClick_RateApp);
        rt.GameObject.SetActive(true);
        return screen;
    }
}
