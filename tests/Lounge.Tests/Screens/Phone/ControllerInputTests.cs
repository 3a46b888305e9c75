/*
 * Tests the phone's controller from single controls up to the host. Buttons turn pointer events or
 * keys into press and release reports, the panel folds such reports into one action mask, and the
 * stick turns a finger's offset or keys into a vector. Those tests run on a local UI rig, some
 * calling handlers directly and others feeding input through frames. The last test uses a party
 * rig and checks that a panel's mask and stick value reach the player on the host and are cleared
 * once another panel replaces it.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Input;
using Lounge.Engine.UI;
using Lounge.Party.Players;
using Lounge.Screens.Phone.Controller;
using Lounge.Tests.Party.Players;
using Lounge.Tests.UI;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Events;
using Lounge.Engine.UI.Typography;

namespace Lounge.Tests.Screens.Phone;

public sealed class ControllerInputTests
{
    /// <summary>
    /// Builds a box under a parent and gives it an Image, which the stick test later fetches from
    /// the ring and the knob.
    /// </summary>
    private static RectTransform Box(Transform parent, string name, Vector2 center, Vector2 size)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent);
        rt.Set(Vector2.Zero, Vector2.Zero, center, size);
        rt.GameObject.AddComponent<Image>();
        return rt;
    }

    /// <summary>
    /// The button is 200 units square around its centre, so the two at x 300 and x 700 in the key
    /// test do not overlap.
    /// </summary>
    private static MobileControllerButtonUI Button(Transform parent, ButtonInputType kind, VirtualInputAction action, Vector2 center)
    {
        var b = Box(parent, action.ToString(), center, new Vector2(200, 200)).GameObject.AddComponent<MobileControllerButtonUI>();
        b.InputType = kind;
        b.InputAction = action;
        return b;
    }

    private static Transform Canvas(UiFrameworkRig rig) => rig.Controller.MainCanvas!.Transform;

    /// <summary>Pointer events on one button: d down, u up, x exit; each report as "+" or "-", one-shots marked "!".</summary>
    [Theory]
    [InlineData(ButtonInputType.OnDown, "d", "+!")]
    [InlineData(ButtonInputType.OnDown, "d u", "+!")]
    [InlineData(ButtonInputType.OnDown, "d x u", "+!")]
    [InlineData(ButtonInputType.OnDown, "d u d u", "+! +!")]
    [InlineData(ButtonInputType.OnUp, "d", "")]
    [InlineData(ButtonInputType.OnUp, "d u", "+!")]
    [InlineData(ButtonInputType.OnUp, "d x", "+!")]
    [InlineData(ButtonInputType.OnUp, "d x u", "+!")]
    [InlineData(ButtonInputType.OnUp, "d u x d u", "+! +!")]
    [InlineData(ButtonInputType.OnUp, "d u d u", "+! +!")]
    [InlineData(ButtonInputType.WhilePressed, "d", "+")]
    [InlineData(ButtonInputType.WhilePressed, "d u", "+ -")]
    [InlineData(ButtonInputType.WhilePressed, "d x", "+ -")]
    [InlineData(ButtonInputType.WhilePressed, "d x u", "+ -")]
    [InlineData(ButtonInputType.WhilePressed, "d u x d u", "+ - + -")]
    public void Button_kinds_report_by_their_trigger(ButtonInputType kind, string events, string expected)
    {
        // OnDown reports at the press and ignores what follows. OnUp and WhilePressed end at the
        // first up or exit, so "d x u" gives one ending, not two. An exit after the release, as in
        // "d u x d u", adds nothing and does not block the next press.
        using var rig = new UiFrameworkRig(1080, 1920);
        var button = Button(Canvas(rig), kind, VirtualInputAction.Ok, new Vector2(500, 500));
        var reports = new List<string>();
        button.OnInputChanged += (action, pressed, oneShot) =>
        {
            Assert.Equal(VirtualInputAction.Ok, action);
            reports.Add((pressed ? "+" : "-") + (oneShot ? "!" : ""));
        };
        var data = new PointerEventData(rig.Events) { PointerId = 1 };
        // The handlers are called directly with one pointer id, which fixes the exact order of
        // events without any hit testing or frames.
        foreach (var e in events.Split(' '))
        {
            if (e == "d") button.OnPointerDown(data);
            else if (e == "u") button.OnPointerUp(data);
            else button.OnPointerExit(data);
        }
        // Joining no reports gives an empty string, which is what the OnUp row with a lone press
        // expects.
        Assert.Equal(expected, string.Join(' ', reports));
    }

    [Fact]
    public void A_button_that_is_not_interactable_reports_nothing_and_a_key_presses_a_button_as_a_finger_does()
    {
        using var rig = new UiFrameworkRig(1080, 1920);
        var locked = Button(Canvas(rig), ButtonInputType.OnDown, VirtualInputAction.Ok, new Vector2(300, 300));
        var held = Button(Canvas(rig), ButtonInputType.WhilePressed, VirtualInputAction.Action1, new Vector2(700, 300));
        // Covers both ways in: the locked button is clicked and its key is pressed below, and
        // neither may add to the shared reports list.
        locked.Interactable = false;
        locked.KeyboardKey = Key.Enter;
        held.KeyboardKey = Key.Space;
        var reports = new List<string>();
        locked.OnInputChanged += (a, p, _) => reports.Add($"{a}{(p ? "+" : "-")}");
        held.OnInputChanged += (a, p, _) => reports.Add($"{a}{(p ? "+" : "-")}");
        rig.Frame();

        rig.Click(UiFrameworkRig.CenterOf(locked.RectTransform));
        rig.Input.SetKey(Key.Enter, true);
        rig.Frame();
        rig.Input.SetKey(Key.Enter, false);
        rig.Input.SetKey(Key.Space, true);
        // Space stays down for three frames but must give one "+", as holding a key is not a
        // repeated press. The list also shows that the click and the Enter key gave nothing on the
        // locked button.
        rig.Frame(3);
        Assert.Equal(["Action1+"], reports);
        rig.Input.SetKey(Key.Space, false);
        rig.Frame();
        Assert.Equal(["Action1+", "Action1-"], reports);

        // A click is a press and a release, so it adds the same pair of reports as the key did.
        rig.Click(UiFrameworkRig.CenterOf(held.RectTransform));
        Assert.Equal(["Action1+", "Action1-", "Action1+", "Action1-"], reports);
    }

    /// <summary>Reports given to a new panel ("Up+" held press, "Ok+!" one-shot, "Up-" release) and the masks it hands over.</summary>
    [Theory]
    [InlineData("Ok+!", "None Ok None")]
    [InlineData("Up+ Up-", "None Up None")]
    [InlineData("Up+ Ok+ Up-", "None Up Up,Ok Ok")]
    [InlineData("Up+ Up+", "None Up")]
    [InlineData("Up+ Ok-", "None Up")]
    [InlineData("Ok- Ok-", "None")]
    [InlineData("Up+ Ok+! Up-", "None Up Up,Ok Up None")]
    [InlineData("Up+ Up+! Up-", "None Up None")]
    public void A_panel_hands_over_each_changed_mask_and_a_release_clears_only_its_own_bits(string reports, string expected)
    {
        using var rig = new UiFrameworkRig(1080, 1920);
        var panel = new GameObject("panel").AddComponent<MobileControllerUI>();
        var masks = new List<VirtualInputAction>();
        // Subscribed before the first frame to catch the None that a new panel hands over unasked,
        // which is why each expected list starts with None.
        panel.OnInputActionChanged += masks.Add;
        rig.Frame();
        foreach (var r in reports.Split(' '))
        {
            var action = Enum.Parse<VirtualInputAction>(r.TrimEnd('+', '-', '!'));
            // A mask is handed over when it differs from the last one, so a repeated press or a
            // release of an unheld action is silent. A one-shot sets its bit and clears it at
            // once: "Up+ Ok+! Up-" gives Up, then Up,Ok, then Up, then None. For an action already
            // held, the one-shot changes nothing and the bit stays until its release.
            panel.OnButtonInput(action, r.Contains('+'), r.EndsWith('!'));
        }
        // A combined mask prints as "Up, Ok"; its space is removed so that spaces separate masks
        // only.
        Assert.Equal(expected, string.Join(' ', masks.Select(m => m.ToString().Replace(" ", ""))));
    }

    [Theory]
    [InlineData(40f, 0f, 1f, 0f)]
    [InlineData(30f, 40f, 0.6f, 0.8f)]
    [InlineData(0.6f, 0f, 0.6f, 0f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(-3f, -4f, -0.6f, -0.8f)]
    public void Stick_values_are_a_unit_direction_beyond_one_unit_and_the_raw_offset_below(float dx, float dy, float x, float y)
    {
        // The origin is not zero, so the result has to come from the difference of the points. An
        // offset of (30, 40) has length 50 and gives (0.6, 0.8), while (0.6, 0) is shorter than
        // one unit and is passed through. That also lets a zero offset stay zero without a
        // division.
        var v = MobileControllerAnalogUI.StickValue(new Vector2(8, 4), new Vector2(8 + dx, 4 + dy));
        Assert.Equal(x, v.X, 5);
        Assert.Equal(y, v.Y, 5);
    }

    [Fact]
    public void A_held_stick_follows_its_finger_clamped_to_the_rings_box_and_ignores_other_fingers()
    {
        using var rig = new UiFrameworkRig(1080, 1920);
        var area = Box(Canvas(rig), "stick", new Vector2(540, 600), new Vector2(1000, 1000));
        var stick = area.GameObject.AddComponent<MobileControllerAnalogUI>();
        // The ring's box is 100 units wide, which lets the knob move up to 50 units from the pivot
        // on each axis.
        stick.OuterRing = Box(area, "ring", Vector2.Zero, new Vector2(100, 100)).GetComponent<Image>();
        stick.InnerRing = Box(area, "knob", Vector2.Zero, new Vector2(40, 40)).GetComponent<Image>();
        var values = new List<Vector2>();
        stick.OnAnalogValueChanged += (i, v) => { Assert.Equal(AnalogInputIndex.Analog1, i); values.Add(v); };
        rig.Frame();

        // Converts a screen point to the input system's coordinates; 1920 must match the height
        // the rig was built with.
        Vector2 Input(Vector2 screen) => RectTransformUtility.ScreenPointToInput(screen, 1920);
        // Lies 40 units left of the area's centre, so the positions checked below show that the
        // stick measures from where the finger lands, not from the middle of its area.
        var pivot = new Vector2(500, 600);
        rig.Input.SetPointer(5, Input(pivot), true);
        rig.Frame();
        Assert.True(stick.IsHeld);
        // Both parts of this offset are within 50, so the knob sits exactly under the finger.
        rig.Input.SetPointer(5, Input(pivot + new Vector2(30, 40)), true);
        rig.Frame();
        Assert.Equal(new Vector2(0.6f, 0.8f), values[^1]);
        Assert.Equal(pivot + new Vector2(30, 40), new Vector2(stick.InnerRing!.Transform.Position.X, stick.InnerRing!.Transform.Position.Y));

        // Far out at a diagonal: the knob sits on the box's corner.
        rig.Input.SetPointer(5, Input(pivot + new Vector2(400, 150)), true);
        rig.Frame();
        Assert.Equal(pivot + new Vector2(50, 50), new Vector2(stick.InnerRing!.Transform.Position.X, stick.InnerRing!.Transform.Position.Y));
        // The value follows the clamped knob, not the finger. The knob's offset (50, 50) gives
        // 0.7071 on both axes, whereas the finger's own (400, 150) would give about (0.94, 0.35).
        Assert.Equal(0.70710677f, values[^1].X, 5);
        Assert.Equal(0.70710677f, values[^1].Y, 5);

        // A second finger's press and release change nothing.
        var count = values.Count;
        // Pointer 6 is sent straight to the handlers while pointer 5 stays down, so a stick that
        // did not compare ids would jump or let go here.
        stick.OnPointerDown(new PointerEventData(rig.Events) { PointerId = 6, PressPosition = new Vector2(100, 100) });
        stick.OnPointerUp(new PointerEventData(rig.Events) { PointerId = 6 });
        rig.Frame();
        Assert.True(stick.IsHeld);
        Assert.Equal(count, values.Count);

        // Released without moving, so the final zero comes from the release and not from a change
        // of position.
        rig.Input.SetPointer(5, Input(pivot + new Vector2(400, 150)), false);
        rig.Frame(2);
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, values[^1]);
    }

    /// <summary>
    /// Keys add up per axis and the sum is then normalised: A with S is (-1, -1), which becomes
    /// -0.7071 twice. Left and D belong to different key sets but still cancel to zero.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Right }, 1f, 0f)]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.A, Key.S }, -0.70710677f, -0.70710677f)]
    [InlineData(new[] { Key.Left, Key.D }, 0f, 0f)]
    public void Arrows_and_WASD_drive_a_keyboard_stick(Key[] keys, float x, float y)
    {
        using var rig = new UiFrameworkRig(1080, 1920);
        var stick = Box(Canvas(rig), "stick", new Vector2(540, 600), new Vector2(400, 400)).GameObject.AddComponent<MobileControllerAnalogUI>();
        stick.KeyboardDriven = true;
        rig.Frame();
        foreach (var k in keys) rig.Input.SetKey(k, true);
        rig.Frame();
        Assert.Equal(x, stick.Value.X, 5);
        Assert.Equal(y, stick.Value.Y, 5);
    }

    [Fact]
    public void A_phones_panel_drives_its_player_on_the_host_and_a_new_panel_clears_what_the_last_one_left()
    {
        using var rig = PartyRig.WithHost();
        var phone = rig.JoinPhone("Ana");
        var id = phone.ClientId;
        // Both helpers read inside the host's Run, by the client id taken from the phone, so they
        // show what arrived and not what the phone holds.
        VirtualInputAction HostMask() => rig.Host.Run(() => rig.Host.Player(id).PlayerBehaviour!.PlayerInputAction);
        Vector2 HostStick() => rig.Host.Run(() => rig.Host.Player(id).PlayerBehaviour!.Analog1Input);

        var panel = phone.Run(() => new GameObject("panel").AddComponent<MobileControllerUI>());
        rig.Frames(2);
        // Reported as held, not one-shot, so the bit stays set on the host until something clears
        // it.
        phone.Run(() => panel.OnButtonInput(VirtualInputAction.Action1, true, false));
        phone.Run(() => panel.OnAnalogValueChanged(AnalogInputIndex.Analog1, new Vector2(0.6f, 0.8f)));
        rig.Harness.RunUntilOrFail(() => HostMask() == VirtualInputAction.Action1 && HostStick() == new Vector2(0.6f, 0.8f), "held input on the host");

        // The panel goes away with its button and stick still held and no release reported. The
        // next panel gets no input either, so the host's return to None and zero cannot come from
        // a player's action.
        phone.Run(() => EngineObject.Destroy(panel.GameObject));
        phone.Run(() => new GameObject("next panel").AddComponent<MobileControllerUI>());
        rig.Harness.RunUntilOrFail(() => HostMask() == VirtualInputAction.None && HostStick() == Vector2.Zero, "input cleared by the new panel");
        phone.Device.AssertNoErrors();
    }
}
