/*
 * Checks that tweens on a canvas group, an image, a text and rect transforms land on their end
 * values and end together with the object they animate. The single test starts seven one-second
 * tweens at once, steps the rig's clock by hand and sets the time scale to zero midway, then
 * destroys a panel while a new tween is running on it.
 */
using System.Numerics;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Typography;

namespace Lounge.Engine.Tests.UI;

public sealed class UiTweenExtensionsTests
{
    [Fact]
    public void Fades_colours_fills_and_anchors_reach_their_end_values_and_stop_with_their_component()
    {
        using var rig = new UiRig();
        var panel = UiRig.Box("panel", rig.Root, 0, 0, 100, 100);
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var image = panel.GameObject.AddComponent<Image>();
        var label = UiRig.Box("label", panel, 0, 0, 100, 20).GameObject.AddComponent<Text>();
        image.Type = ImageType.Filled;

        group.DOFade(0, 1).SetEase(Ease.Linear).SetUpdate(true);
        image.DOColor(new Color(0, 0, 0), 1);
        label.DOFade(0.5f, 1);
        image.DOFillAmount(0.25f, 1);
        panel.DOAnchorPos(new Vector2(40, 60), 1);
        panel.DOSizeDelta(new Vector2(200, 50), 1);
        label.RectTransform.DOAnchorMax(new Vector2(1, 1), 1);

        rig.Harness.AdvanceSeconds(0.5);
        Assert.Equal(0.5f, group.Alpha, 2);
        Time.TimeScale = 0;
        // SetUpdate(true) puts the group's fade on unscaled time, so 0.5 + 0.6 s completes it
        // although the time scale is zero.
        rig.Harness.AdvanceSeconds(0.6);
        Assert.Equal(0f, group.Alpha);
        Time.TimeScale = 1;
        rig.Harness.AdvanceSeconds(0.6);

        Assert.Equal(new Color(0, 0, 0), image.Color);
        // Half of 255 is 127.5, which the byte alpha stores rounded up as 128.
        Assert.Equal(128, label.Color.A);
        Assert.Equal(0.25f, image.FillAmount);
        Assert.Equal(new Rect(40, 60, 200, 50), panel.GetWorldRect());
        Assert.Equal(new Vector2(1, 1), label.RectTransform.AnchorMax);

        var slide = panel.DOAnchorPosX(500, 1);
        EngineObject.Destroy(panel.GameObject);
        rig.Frame(2);
        Assert.False(slide.IsActive);
    }
}
