/*
 * Checks the tables and conversions between engine input or sound values and raylib's, without
 * opening a window. The key, button and axis tests compare whole tables with the engine's enums,
 * so a new enum member without a mapping fails here. The mouse hook keeps its events in static
 * state, so its test must drain that first.
 */
using Lounge.Engine.Input;
using Lounge.Engine.Raylib;

namespace Lounge.App.Tests;

public sealed class RaylibMappingTests
{
    [Fact]
    public void Every_engine_key_reads_one_raylib_key_of_its_own()
    {
        var keys = RaylibKeys.Keyboard.Select(k => k.Key).ToArray();

        // Both sides are sorted, so table order is free, but a missing or repeated engine key
        // fails. Key.None must have no entry.
        Assert.Equal(Enum.GetValues<Key>().Where(k => k != Key.None).Order(), keys.Order());
        // Two engine keys sharing a raylib key would make the distinct count smaller than the
        // table.
        Assert.Equal(keys.Length, RaylibKeys.Keyboard.Select(k => k.Raylib).Distinct().Count());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(100_000)]
    public void The_pressed_key_queue_gives_back_each_engine_key_and_no_key_for_other_codes(int unknown)
    {
        foreach (var (key, raylib) in RaylibKeys.Keyboard)
        {
            Assert.True(RaylibKeys.TryGetKey((int)raylib, out var found));
            Assert.Equal(key, found);
        }
        Assert.False(RaylibKeys.TryGetKey(unknown, out var none));
        Assert.Equal(Key.None, none);
    }

    [Fact]
    public void The_button_hook_keeps_presses_and_releases_in_order_and_a_flood_only_up_to_its_capacity()
    {
        // Drops whatever is already queued, so the exact list below holds only this test's events.
        MouseButtonHook.TakeEvents();
        MouseButtonHook.Record(0, 1);
        MouseButtonHook.Record(0, 0);
        MouseButtonHook.Record(1, 2); // GLFW's repeat: not a change
        MouseButtonHook.Record(2, 1);
        Assert.Equal([(0, true), (0, false), (2, true)], MouseButtonHook.TakeEvents().ToArray());
        Assert.False(MouseButtonHook.Overflowed);

        // The actions alternate between 0 and 1, never the ignored 2, so every call is a real
        // event and the queue must overflow.
        for (var i = 0; i < 10 * MouseButtonHook.Capacity; i++) MouseButtonHook.Record(i % 3, i % 2);
        Assert.True(MouseButtonHook.Overflowed);
        Assert.Equal(MouseButtonHook.Capacity, MouseButtonHook.TakeEvents().Length);
        // Taking the events clears the overflow flag along with the queue.
        Assert.False(MouseButtonHook.Overflowed);
        Assert.Equal(0, MouseButtonHook.TakeEvents().Length);
    }

    [Fact]
    public void Every_gamepad_button_and_axis_reads_one_raylib_control_of_its_own()
    {
        Assert.Equal(Enum.GetValues<GamepadButton>().Order(), RaylibKeys.Gamepad.Select(b => b.Button).Order());
        Assert.Equal(RaylibKeys.Gamepad.Length, RaylibKeys.Gamepad.Select(b => b.Raylib).Distinct().Count());
        Assert.Equal(Enum.GetValues<GamepadAxis>().Order(), RaylibKeys.Axes.Select(a => a.Axis).Order());
        Assert.Equal(RaylibKeys.Axes.Length, RaylibKeys.Axes.Select(a => a.Raylib).Distinct().Count());
    }

    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(-3f, 1f)]
    [InlineData(3f, 0f)]
    public void Pan_runs_from_left_to_right_as_raylib_counts_it(float enginePan, float raylibPan)
    {
        // The expected values follow (1 - pan) / 2 with pan held to -1..1: 0.5 gives 0.25, and -3
        // counts as -1 and gives 1.
        Assert.Equal(raylibPan, RaylibAudio.ToRaylibPan(enginePan), 5);
    }
}
