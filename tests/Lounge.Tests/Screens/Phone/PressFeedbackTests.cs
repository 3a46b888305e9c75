using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Input;
using Lounge.Engine.UI;
using Lounge.Screens.Phone.Controller;
using Lounge.Tests.UI;
using Lounge.Engine.UI.Typography;

namespace Lounge.Tests.Screens.Phone;

public sealed class PressFeedbackTests
{
    private static Vector3 Scale(RoomDevice phone, RectTransform rt) => phone.Run(() => rt.LocalScale);

    private static RectTransform PadButton(RoomDevice phone, string name) =>
        phone.Run(() => phone.Screens!.Leader.Transform.Find("Pad")!.Find(name)!.GetComponent<RectTransform>()!);

    /// <summary>
    /// The leader's pad in a joined phone: a finger (the mouse) or the button's key punches the button to 0.9 of its
    /// scale while held, and on the release it springs back to its scale over 0.3 s on the phone's clock.
    /// </summary>
    [Theory]
    [InlineData("Ok", false)]
    [InlineData("Up", false)]
    [InlineData("Ok", true)]
    [InlineData("Back", true)]
    public void A_pad_button_shrinks_while_pressed_and_springs_back_after_the_release(string name, bool byKey)
    {
        using var rig = new PhoneRig(2301 + name.Length);
        var phone = rig.AddPhone();
        rig.Join(phone, "Ana");
        Assert.True(phone.Run(() => phone.Screens!.Leader.ScreenIsVisible));
        // The "you lead" note sits over the pad until it is dismissed.
        var note = phone.Run(() => phone.Screens!.Main.LeaderDialog!);
        rig.Click(phone, phone.Run(() => note.Transform.Find("LeaderDialogOk")!.GetComponent<RectTransform>()!));
        Assert.False(phone.Run(() => note.ActiveSelf));
        var button = PadButton(phone, name);
        var rest = Scale(phone, button);
        var input = phone.Device.Runtime.Input;
        var key = phone.Run(() => button.GetComponent<MobileControllerButtonUI>()!.KeyboardKey);
        var point = phone.Run(() => RectTransformUtility.ScreenPointToInput(button.GetWorldRect().Center, phone.Device.Runtime.Facts.ScreenHeight));
        void Hold(bool down)
        {
            if (byKey) input.SetKey(key, down);
            else input.SetPointer(InputState.MousePointerId, point, down);
        }

        Hold(true);
        rig.Harness.RunFrames(3);
        rig.Harness.AdvanceSeconds(1);
        Assert.Equal(rest * 0.9f, Scale(phone, button));

        Hold(false);
        rig.Harness.Frame();
        var justAfter = Scale(phone, button);
        Assert.True(justAfter.X < rest.X, $"still small just after the release: {justAfter}");
        rig.Harness.AdvanceSeconds(0.31);
        rig.Harness.Frame();
        Assert.Equal(rest, Scale(phone, button));

        // A second press punches from the resting scale again, not from wherever the first left it.
        Hold(true);
        rig.Harness.RunFrames(2);
        Assert.Equal(rest * 0.9f, Scale(phone, button));
        Hold(false);
        rig.Harness.AdvanceSeconds(0.5);
        rig.Harness.Frame();
        Assert.Equal(rest, Scale(phone, button));
        phone.Device.AssertNoErrors();
    }

    /// <summary>
    /// Pointer steps on a control with the feedback of the given kind, and its scale after each (frames on the manual
    /// clock): "d" finger down, "h" held 1 s, "u" up over it (a click), "o" up after moving off it, "w" 0.31 s later.
    /// </summary>
    [Theory]
    [InlineData(ButtonInputType.OnUp, "d h u w", "1 1 0.9 1")]
    [InlineData(ButtonInputType.OnUp, "d o w", "1 1 1")]
    [InlineData(ButtonInputType.OnDown, "d w h u w", "0.9 1 1 1 1")]
    [InlineData(ButtonInputType.WhilePressed, "d h u w", "0.9 0.9 0.9 1")]
    [InlineData(ButtonInputType.WhilePressed, "d h o w", "0.9 0.9 0.9 1")]
    public void The_punch_and_its_spring_back_follow_the_feedbacks_trigger(ButtonInputType trigger, string steps, string scales)
    {
        using var rig = new UiFrameworkRig(1080, 1920);
        var rt = new GameObject("control").AddComponent<RectTransform>();
        rt.SetParent(rig.Controller.MainCanvas!.Transform);
        rt.Set(Vector2.Zero, Vector2.Zero, new Vector2(500, 500), new Vector2(200, 200));
        rt.GameObject.AddComponent<Image>();
        rt.LocalScale = new Vector3(2, 2, 1);
        rt.GameObject.AddComponent<MobileControllerButtonUI>().InputType = ButtonInputType.WhilePressed;
        rt.GameObject.AddComponent<UIFeedbackInvoker>().FeedbackTriggerType = trigger;
        rig.Frame();
        var on = RectTransformUtility.ScreenPointToInput(UiFrameworkRig.CenterOf(rt), 1920);
        var off = RectTransformUtility.ScreenPointToInput(new Vector2(900, 1500), 1920);
        var seen = new List<string>();
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "d": rig.Input.SetPointer(InputState.MousePointerId, on, true); rig.Frame(); break;
                case "h": rig.Harness.AdvanceSeconds(1); break;
                case "u": rig.Input.SetPointer(InputState.MousePointerId, on, false); rig.Frame(); break;
                case "o":
                    rig.Input.SetPointer(InputState.MousePointerId, off, true); rig.Frame();
                    rig.Input.SetPointer(InputState.MousePointerId, off, false); rig.Frame();
                    break;
                default: rig.Harness.AdvanceSeconds(0.31); rig.Frame(); break;
            }
            seen.Add((rt.LocalScale.X / 2).ToString("0.##", System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(scales, string.Join(' ', seen));
    }
}
