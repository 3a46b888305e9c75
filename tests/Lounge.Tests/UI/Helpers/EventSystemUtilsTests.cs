/*
 * Checks the static queries about what lies under the mouse and whether an input field has focus,
 * and the controller that looks after the audio listener. The pointer tests place boxes at known
 * screen positions, start the utility object with a frame, then move the mouse and ask. Order
 * matters there, because canvases created after that frame are left out of some queries. The focus
 * test changes the selection through the utility object and asks again without a frame in between.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.UI.Helpers;
using Lounge.Engine.UI.Controls;

namespace Lounge.Tests.UI.Helpers;

public sealed class EventSystemUtilsTests
{
    /// <summary>
    /// Anchors at the parent's lower left corner make positions plain offsets from it. A box is
    /// centred on its position, so one at (100, 100) covers 50 to 150 on both axes.
    /// </summary>
    private static Image Box(string name, Transform parent, Vector2 position, int layer)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent);
        rt.Set(Vector2.Zero, Vector2.Zero, position, new Vector2(100, 100));
        rt.GameObject.Layer = layer;
        return rt.GameObject.AddComponent<Image>();
    }

    private static void Hover(UiFrameworkRig rig, Vector2 screenPoint)
    {
        // The input side uses other coordinates than the screen point, and the conversion needs
        // the screen height.
        rig.Input.SetMousePosition(RectTransformUtility.ScreenPointToInput(screenPoint, rig.Device.Runtime.Facts.ScreenHeight));
        // The queries answer for the new position only after a frame has processed it.
        rig.Frame();
    }

    [Fact]
    public void The_queries_tell_the_ui_layer_the_objects_and_components_under_the_mouse_and_ignore_canvases_made_after_start()
    {
        using var rig = new UiFrameworkRig();
        var canvas = rig.Controller.MainCanvas!.Transform;
        var onUi = Box("on UI", canvas, new Vector2(100, 100), LayerMask.UI);
        onUi.GameObject.AddComponent<Button>();
        // Centred on its parent's corner at (50, 50), the label covers 0 to 100 and overlaps the
        // button from 50 to 100. The first hover point, (60, 60), is in that overlap.
        var label = Box("label", onUi.Transform, Vector2.Zero, LayerMask.UI);
        var onDefault = Box("on default", canvas, new Vector2(400, 100), LayerMask.Default);
        new GameObject("utils").AddComponent<EventSystemUtils>();
        // Starts the utility object while only the rig's canvases exist; the next canvas has to
        // come after this frame for the test to mean anything.
        rig.Frame();
        var late = new GameObject("late canvas").AddComponent<Canvas>();
        late.GetComponent<RectTransform>()!.Stretch();
        var lateBox = Box("late", late.Transform, new Vector2(700, 100), LayerMask.UI);

        Hover(rig, new Vector2(60, 60));
        Assert.True(EventSystemUtils.IsPointerOverGraphic());
        Assert.True(EventSystemUtils.IsPointerOverUI());
        // The label itself has no Button; the one on its parent is found by going up.
        Assert.True(EventSystemUtils.IsPointerOverComponentInParent<Button>());
        // One match in the list is enough, and an empty list matches nothing.
        Assert.True(EventSystemUtils.IsPointerOverObject([onDefault.GameObject, label.GameObject]));
        Assert.False(EventSystemUtils.IsPointerOverObject([onDefault.GameObject]));
        Assert.False(EventSystemUtils.IsPointerOverObject([]));

        // This point is on the box from 350 to 450, whose layer is Default: it counts as a graphic
        // but not as UI.
        Hover(rig, new Vector2(360, 60));
        Assert.True(EventSystemUtils.IsPointerOverGraphic());
        Assert.False(EventSystemUtils.IsPointerOverUI());
        Assert.False(EventSystemUtils.IsPointerOverComponentInParent<Button>());
        Assert.True(EventSystemUtils.IsPointerOverObject([onDefault.GameObject]));

        // The late box is on the UI layer, so its layer cannot be why the UI query says no; its
        // canvas was made too late. The general graphic query still sees it.
        Hover(rig, new Vector2(660, 60));
        Assert.True(EventSystemUtils.IsPointerOverGraphic());
        Assert.False(EventSystemUtils.IsPointerOverUI());
        Assert.False(EventSystemUtils.IsPointerOverObject([lateBox.GameObject]));

        // No box is here, which shows that the rig's own canvas does not count as a hit.
        Hover(rig, new Vector2(1000, 800));
        Assert.False(EventSystemUtils.IsPointerOverGraphic());
        Assert.False(EventSystemUtils.IsPointerOverUI());
    }

    [Fact]
    public void Focus_is_on_a_field_only_while_an_active_input_field_is_selected()
    {
        using var rig = new UiFrameworkRig();
        var canvas = rig.Controller.MainCanvas!.Transform;
        var field = Box("field", canvas, new Vector2(100, 100), LayerMask.UI).GameObject.AddComponent<InputField>();
        var button = Box("button", canvas, new Vector2(400, 100), LayerMask.UI).GameObject.AddComponent<Button>();
        var utils = new GameObject("utils").AddComponent<EventSystemUtils>();
        rig.Frame();
        Assert.False(EventSystemUtils.IsFocusOnField());
        utils.SetSelectedObject(field.GameObject);
        Assert.True(EventSystemUtils.IsFocusOnField());
        // The field is switched off without choosing another object, so being active is a
        // condition of its own beside being selected.
        field.GameObject.SetActive(false);
        Assert.False(EventSystemUtils.IsFocusOnField());
        utils.SetSelectedObject(button.GameObject);
        Assert.Same(button.GameObject, rig.Events.CurrentSelectedGameObject);
        Assert.False(EventSystemUtils.IsFocusOnField());
    }
}

/// <summary>
/// Covers both starting points of the controller: an object without a listener, where it adds one,
/// and an object that already has one, which it must reuse so that there are never two.
/// </summary>
public sealed class AudioListenerControllerTests
{
    [Fact]
    public void The_controller_takes_the_listener_on_its_object_or_adds_one()
    {
        using var rig = new UiFrameworkRig();
        var bare = new GameObject("bare").AddComponent<AudioListenerController>();
        rig.Frame();
        Assert.NotNull(bare.AudioListener);
        Assert.Same(bare.GetComponent<AudioListener>(), bare.AudioListener);
        Assert.Single(bare.GameObject.GetComponents<AudioListener>());
        // Despite its name, the method returns the instance and not a yes or no.
        Assert.Same(bare, AudioListenerController.DoesInstanceExist());

        // A second rig gives the other case its own set-up. Both are disposed at the end of the
        // method, this one first.
        using var other = new UiFrameworkRig();
        var go = new GameObject("with listener");
        // The listener is added before the controller, so it is there to be found when the
        // controller starts.
        var existing = go.AddComponent<AudioListener>();
        var controller = go.AddComponent<AudioListenerController>();
        other.Frame();
        Assert.Same(existing, controller.AudioListener);
        Assert.Single(go.GetComponents<AudioListener>());
    }
}
