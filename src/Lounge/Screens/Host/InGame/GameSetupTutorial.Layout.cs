using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.UI.Layout;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Typography;

namespace Lounge.Screens.Host.InGame;

public sealed partial class GameSetupTutorial
{
    public const int TutorialSlots = 3;

    private const float AreaTop = 370, AreaHeight = 400;
    private const float StepTop = 72, StepPitch = 128, StepHeight = 116, PictureSize = 116;

    /// <summary>
    /// The tutorial area of the setup panel: its background, a step per slot (a picture and its text beside it) and
    /// the video over them.
    /// </summary>
    internal static GameSetupTutorial Build(RectTransform panel)
    {
        var area = UiNodes.Node("Tutorial", panel, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -AreaTop), new Vector2(-2 * Spacing.Of(8), AreaHeight));
        var background = UiNodes.Stretched("Background", area);
        var bg = UiNodes.Image(background, Palette.Panel, raycastTarget: false);
        bg.CornerRadii = Spacing.Panel;
        var tutorial = area.GameObject.AddComponent<GameSetupTutorial>();
        tutorial._tutorialBg = background.GameObject;
        var texts = new Text[TutorialSlots];
        var images = new Image[TutorialSlots];
        for (var i = 0; i < TutorialSlots; i++)
        {
            var slot = UiNodes.Node("Step" + i, area, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -StepTop - i * StepPitch), new Vector2(-2 * Spacing.Of(4), StepHeight));
            var picture = UiNodes.Node("Picture", slot, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(PictureSize / 2, 0), new Vector2(PictureSize, PictureSize));
            images[i] = UiNodes.Image(picture, Color.White, raycastTarget: false);
            images[i].CornerRadii = Spacing.Small;
            images[i].PreserveAspect = true;
            var text = UiNodes.Stretched("Text", slot);
            text.OffsetMax = new Vector2(-Spacing.Of(2), 0);
            texts[i] = ThemeWidgets.Label(text, "", TypeScale.Heading, Palette.TextPrimary, TextAnchor.MiddleLeft, minSize: TypeScale.Body);
            texts[i].WrappingEnabled = true;
        }
        tutorial._tutorialTexts = texts;
        tutorial._textInsetBesidePicture = PictureSize + Spacing.Of(4);
        tutorial._tutorialImages = images;
        var video = UiNodes.Stretched("Video", area);
        tutorial._tutorialVideoImage = video.GameObject.AddComponent<RawImage>();
        tutorial._tutorialVideoPlayer = video.GameObject.AddComponent<TutorialVideoPlayer>();
        return tutorial;
    }
}
