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

    /// <summary>The tutorial strip's centre below the panel's top and its height: between the title and the game's setup rows.</summary>
    public const float AreaTop = 270, AreaHeight = 296;

    private const float StepWidth = 368, StepGap = 20, StepInset = 8, PictureSize = 128, PictureGap = 10;

    /// <summary>
    /// The tutorial area of the setup panel: its background and, side by side in reading order, a step per slot (its
    /// picture above its text), with the video over them.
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
            var x = (i - (TutorialSlots - 1) / 2f) * (StepWidth + StepGap);
            var slot = UiNodes.Node("Step" + i, area, new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(x, 0), new Vector2(StepWidth, -2 * StepInset));
            var picture = UiNodes.Node("Picture", slot, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -PictureSize / 2), new Vector2(PictureSize, PictureSize));
            images[i] = UiNodes.Image(picture, Color.White, raycastTarget: false);
            images[i].CornerRadii = Spacing.Small;
            images[i].PreserveAspect = true;
            var text = UiNodes.Stretched("Text", slot);
            texts[i] = ThemeWidgets.Label(text, "", TypeScale.Body, Palette.TextPrimary, TextAnchor.UpperCenter, minSize: TypeScale.Caption);
            texts[i].WrappingEnabled = true;
        }
        tutorial._tutorialTexts = texts;
        tutorial._textSize = TypeScale.Body;
        tutorial._textInsetBelowPicture = PictureSize + PictureGap;
        tutorial._tutorialImages = images;
        var video = UiNodes.Stretched("Video", area);
        tutorial._tutorialVideoImage = video.GameObject.AddComponent<RawImage>();
        tutorial._tutorialVideoPlayer = video.GameObject.AddComponent<TutorialVideoPlayer>();
        return tutorial;
    }
}
