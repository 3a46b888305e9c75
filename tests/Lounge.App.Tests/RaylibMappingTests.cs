using Lounge.Engine.Input;
using Lounge.Engine.Raylib;

namespace Lounge.App.Tests;

public sealed class RaylibMappingTests
{
    [Fact]
    public void Every_engine_key_reads_one_raylib_key_of_its_own()
    {
        var keys = RaylibKeys.Keyboard.Select(k => k.Key).ToArray();

        Assert.Equal(Enum.GetValues<Key>().Where(k => k != Key.None).Order(), keys.Order());
        Assert.Equal(keys.Length, RaylibKeys.Keyboard.Select(k => k.Raylib).Distinct().Count());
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
        Assert.Equal(raylibPan, RaylibAudio.ToRaylibPan(enginePan), 5);
    }
}
