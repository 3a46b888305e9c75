/*
 * Checks how a gamepad player on the host turns stick and button states into virtual input
 * actions. PadRig joins one gamepad and records each reported change. The tests then alter the
 * pad's state, step frames so that it is read, and compare the whole recorded list, so an extra or
 * repeated report fails as well as a missing one.
 */
using Lounge.Engine.Input;
using Lounge.Party.Players;

namespace Lounge.Tests.Party.Players;

public sealed class GamepadStickTests
{
    /// <summary>A host with one joined gamepad player in the menu map and the button sets it reports.</summary>
    private sealed class PadRig : IDisposable
    {
        public PadRig()
        {
            Rig = PartyRig.WithHost();
            // The lobby must be announced before the pad connects and presses Select, because that
            // press is what joins the player looked up below as 10000.
            Rig.Host.Run(() => JoystickPlayersController.DoesInstanceExist()!.OnLobbyCreated(true, default));
            Set(p => p.SetConnected(true));
            Set(p => p.SetButton(GamepadButton.Select, true));
            Rig.Frames(2);
            Set(p => p.SetButton(GamepadButton.Select, false));
            Rig.Frames(2);
            Player = (JoystickPlayerBehaviour)Rig.Host.Player(10000).PlayerBehaviour!;
            // Subscribed only after Select has been released, so the join itself leaves nothing in
            // Reported.
            Rig.Host.Run(() => Player.OnPlayerInputActionChanged += (_, a) => Reported.Add(a));
        }

        public PartyRig Rig { get; }
        public JoystickPlayerBehaviour Player { get; }
        public List<VirtualInputAction> Reported { get; } = [];

        public void Set(Action<GamepadState> set) => Rig.Host.Run(() => set(Rig.Host.Device.Runtime.Input.GetGamepad(0)));

        /// <summary>The stick as the player sees it (up positive).</summary>
        public void Stick(float x, float y)
        {
            Set(p =>
            {
                p.SetAxis(GamepadAxis.LeftX, x);
                // The pad's own vertical axis is positive downwards, so the sign is flipped here.
                p.SetAxis(GamepadAxis.LeftY, -y);
            });
            Rig.Frames(1);
        }

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// The vertical axis is looked at first: (0.9, 0.2) is Right, but (0.9, 0.3) is Up although the
    /// stick leans much further right. The vertical limit lies between 0.2 and 0.3.
    /// </summary>
    [Theory]
    [InlineData(0.2f, -0.9f, VirtualInputAction.Down)]
    [InlineData(0.9f, 0.2f, VirtualInputAction.Right)]
    [InlineData(-0.9f, 0.2f, VirtualInputAction.Left)]
    [InlineData(0.9f, 0.3f, VirtualInputAction.Up)]
    [InlineData(0.3f, 0.3f, VirtualInputAction.Up)]
    [InlineData(0.2f, 0.2f, VirtualInputAction.None)]
    public void A_stick_in_the_menu_map_moves_once_in_its_direction_and_releases_at_rest(float x, float y, VirtualInputAction direction)
    {
        using var pad = new PadRig();
        pad.Stick(x, y);
        pad.Stick(0, 0);
        // A stick that never left rest reports nothing at all, not even a None on its return.
        VirtualInputAction[] expected = direction == VirtualInputAction.None ? [] : [direction, VirtualInputAction.None];
        Assert.Equal(expected, pad.Reported);
        Assert.Equal(VirtualInputAction.None, pad.Player.PlayerInputAction);
    }

    [Fact]
    public void While_the_stick_is_away_from_rest_further_moves_produce_nothing()
    {
        using var pad = new PadRig();
        pad.Stick(0, 0.5f);
        pad.Stick(0, 1);
        pad.Stick(1, 0);
        Assert.Equal([VirtualInputAction.Up], pad.Reported);
        // Only a return to rest arms the stick again, after which the same push to the right that
        // was ignored above is reported.
        pad.Stick(0, 0);
        pad.Stick(1, 0);
        Assert.Equal([VirtualInputAction.Up, VirtualInputAction.None, VirtualInputAction.Right], pad.Reported);
    }

    [Fact]
    public void A_switch_of_action_map_releases_what_was_held()
    {
        using var pad = new PadRig();
        pad.Set(p => p.SetButton(GamepadButton.South, true));
        pad.Rig.Frames(1);
        pad.Rig.Host.Run(() => JoystickPlayersController.DoesInstanceExist()!.SwitchAllPlayersActionMap("DefaultGame"));
        pad.Set(p => p.SetButton(GamepadButton.South, false));
        pad.Rig.Frames(2);
        // Exactly one None follows the Ok, although both the map switch and the button's own
        // release come after the press.
        Assert.Equal([VirtualInputAction.Ok, VirtualInputAction.None], pad.Reported);

        pad.Rig.Host.Run(() => JoystickPlayersController.DoesInstanceExist()!.SwitchAllPlayersActionMap("NoSuchMap"));
        Assert.Contains(pad.Rig.Host.Device.Errors, e => e.Message == JoystickPlayerBehaviour.UnknownMapError + "NoSuchMap");
        pad.Set(p => p.SetButton(GamepadButton.South, true));
        pad.Rig.Frames(2);
        // With an unknown map the player goes silent: the new press of South adds nothing to the
        // list.
        Assert.Equal([VirtualInputAction.Ok, VirtualInputAction.None], pad.Reported);
        pad.Rig.Host.Run(() => JoystickPlayersController.DoesInstanceExist()!.SwitchAllPlayersActionMap(null));
        pad.Rig.Frames(2);
        // South has been held since before the call with null, so Ok is reported again without a
        // fresh press.
        Assert.Equal(VirtualInputAction.Ok, pad.Reported[^1]);
    }
}
