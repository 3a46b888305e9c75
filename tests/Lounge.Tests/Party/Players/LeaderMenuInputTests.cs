/*
 * Checks how input reaches the host's menus, from the leader's phone, from other phones and from
 * the host's own keyboard. A phone sets its virtual input, frames carry it to the host, and
 * ServerInputController there raises menu actions that move the selection or click a button. The
 * tests subscribe to those events after the phones have joined and compare the full list of
 * actions, so unwanted repeats show up too.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Framework.Runtime;
using Lounge.Party.Players;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Events;
using Lounge.Engine.UI.Typography;

namespace Lounge.Tests.Party.Players;

public sealed class LeaderMenuInputTests
{
    /// <summary>Two buttons one above the other on the host, the lower one selected.</summary>
    private static (Button top, Button bottom, List<string> clicks) HostMenu(PartyDevice host) => host.Run(() =>
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        new GameObject("EventSystemController").AddComponent<EventSystemController>();
        var clicks = new List<string>();
        Button Make(string name, float y)
        {
            var rt = new GameObject(name).AddComponent<RectTransform>();
            rt.SetParent(canvas.Transform);
            rt.Pivot = Vector2.Zero;
            // The two buttons differ only in y, 600 against 400, so they form one column and Up
            // from Settings leads to Play.
            rt.Set(Vector2.Zero, Vector2.Zero, new Vector2(800, y), new Vector2(300, 120));
            rt.GameObject.AddComponent<Image>();
            var b = rt.GameObject.AddComponent<Button>();
            b.OnClick.AddListener(() => clicks.Add(name));
            return b;
        }
        var top = Make("Play", 600);
        var bottom = Make("Settings", 400);
        // Navigation needs a starting point: Up can only move a selection that exists.
        EventSystem.Current!.SetSelectedGameObject(bottom.GameObject);
        return (top, bottom, clicks);
    });

    private static string Selected(PartyDevice host) => host.Run(() => EventSystem.Current?.CurrentSelectedGameObject?.Name ?? "none");

    /// <summary>
    /// Sets the phone's input and gives it three frames to reach the host and take effect. The
    /// value stays held afterwards, so a test has to send None itself to release it.
    /// </summary>
    private static void Press(PartyRig rig, PartyDevice phone, VirtualInputAction action)
    {
        phone.Run(() => phone.Registry.SetLocalPlayerVirtualInput(action));
        rig.Frames(3);
    }

    [Fact]
    public void The_leaders_Up_moves_the_hosts_selection_and_another_phones_Up_does_nothing()
    {
        using var rig = PartyRig.WithHost();
        var leader = rig.JoinPhone("Ana");
        var other = rig.JoinPhone("Bruno");
        var (_, _, clicks) = HostMenu(rig.Host);
        var actions = new List<MenuInputAction>();
        rig.Host.Run(() => ServerInputController.DoesInstanceExist()!.OnMenuInputAction += actions.Add);
        rig.Frames(2);

        // Bruno joined second and is not the leader, so neither his press nor his release may
        // reach the menu.
        Press(rig, other, VirtualInputAction.Up);
        Press(rig, other, VirtualInputAction.None);
        Assert.Empty(actions);
        Assert.Equal("Settings", Selected(rig.Host));

        Press(rig, leader, VirtualInputAction.Up);
        Assert.Equal([MenuInputAction.Up], actions);
        Assert.Equal("Play", Selected(rig.Host));
        Press(rig, leader, VirtualInputAction.None);
        Assert.Equal([MenuInputAction.Up], actions);

        // Ok acts on whatever is selected. The earlier Up moved the selection, so the click lands
        // on Play and not on Settings.
        Press(rig, leader, VirtualInputAction.Ok);
        Press(rig, leader, VirtualInputAction.None);
        Assert.Equal([MenuInputAction.Up, MenuInputAction.Ok], actions);
        Assert.Equal(["Play"], clicks);
        rig.Host.Device.AssertNoErrors();
    }

    [Fact]
    public void Held_flags_fire_again_with_each_new_value_and_releasing_fires_nothing()
    {
        using var rig = PartyRig.WithHost();
        var leader = rig.JoinPhone("Ana");
        HostMenu(rig.Host);
        var actions = new List<MenuInputAction>();
        var anyDown = 0;
        var input = rig.Host.Run(() => ServerInputController.DoesInstanceExist()!);
        input.OnMenuInputAction += actions.Add;
        input.OnAnyInputDown += () => anyDown++;
        rig.Frames(2);

        Press(rig, leader, VirtualInputAction.Up);
        Press(rig, leader, VirtualInputAction.Up | VirtualInputAction.Right);
        Press(rig, leader, VirtualInputAction.None);
        Press(rig, leader, VirtualInputAction.Action3);
        Press(rig, leader, VirtualInputAction.QrCode);
        // Adding Right to a held Up raises Up a second time along with Right, because each new
        // value is read in full. None raises no action, and neither does Action3.
        Assert.Equal([MenuInputAction.Up, MenuInputAction.Up, MenuInputAction.Right, MenuInputAction.QrCode], actions);
        Assert.Equal(4, anyDown);
    }

    [Fact]
    public void The_hosts_Escape_is_Back_a_released_key_is_input_and_a_forced_action_is_raised()
    {
        using var rig = PartyRig.WithHost();
        var host = rig.Host;
        var actions = new List<MenuInputAction>();
        var anyDown = 0;
        var input = host.Run(() => ServerInputController.DoesInstanceExist()!);
        input.OnMenuInputAction += actions.Add;
        input.OnAnyInputDown += () => anyDown++;
        // The key is pressed on the host's own input, and no phone has joined, so Back does not
        // depend on there being a leader.
        var keys = host.Device.Runtime.Input;
        keys.SetKey(Lounge.Engine.Input.Key.Escape, true);
        rig.Frames(1);
        keys.SetKey(Lounge.Engine.Input.Key.Escape, false);
        rig.Frames(1);
        // Pressing and releasing Escape gives one Back in all, so the release does not repeat the
        // action.
        Assert.Equal([MenuInputAction.Back], actions);
        Assert.Equal(1, anyDown);
        host.Run(() => input.ForceMenuInputAction(MenuInputAction.QrCode));
        // The forced action is in the list without another frame having run, so it is raised
        // during the call itself.
        Assert.Equal([MenuInputAction.Back, MenuInputAction.QrCode], actions);
    }
}
