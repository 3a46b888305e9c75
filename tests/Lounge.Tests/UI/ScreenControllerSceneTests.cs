/*
 * Starts the composed application on a test device and checks that the screen controller, its
 * overlays, the fade and the event system outlive a scene change. An empty scene is registered and
 * loaded after start-up, and the checks run inside device.Run once two more frames have passed.
 */
using Lounge.Composition;
using Lounge.Engine;
using Lounge.Framework.Runtime;
using Lounge.TestSupport;
using Lounge.UI.Overlays;
using Lounge.UI.Screens;
using Kind = Lounge.UI.Overlays.LoadingFeedbackWidget.LoadingFeedbackKind;

namespace Lounge.Tests.UI;

public sealed class ScreenControllerSceneTests
{
    [Fact]
    public void The_first_scene_holds_the_screen_controller_with_its_overlays_alive_across_scene_loads()
    {
        using var harness = new DeviceHarness(seed: 41);
        var device = harness.AddHost();
        LoungeComposition.Start(device.Runtime);
        harness.RunFrames(2);
        device.Runtime.Run(() =>
        {
            device.Runtime.Scenes.RegisterEmpty("Other");
            device.Runtime.Scenes.LoadScene("Other");
        });
        harness.RunFrames(2);

        device.Run(() =>
        {
            var controller = ZelkScreenController.Instance!;
            // Belonging to the keep-alive scene is what spares the controller when "Other" is
            // loaded.
            Assert.Same(device.Runtime.Scenes.KeepAliveScene, controller.GameObject.Scene);
            foreach (var kind in ScreenControllerScene.OverlayKinds) Assert.Equal(kind, controller.GetLoadingFeedback(kind)!.LoadingKind);
            // An alpha of 0 means that the fade does not cover the screen.
            Assert.Equal(0f, controller.FadeController!.Alpha);
            Assert.Equal(1.5f, controller.Configuration!.FadeInTime);
            Assert.NotNull(EventSystemController.Instance!.EventSystem);
        });
        device.AssertNoErrors();
    }
}
