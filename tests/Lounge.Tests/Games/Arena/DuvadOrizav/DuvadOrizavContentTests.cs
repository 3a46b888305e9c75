/*
 * Checks that shape kinds and lane settings are refused, with an exact reason, when they cannot
 * make a playable game. Most tests call the validation directly and compare its text, where null
 * means playable. The last one starts the activity on a host with a shortened catalogue and
 * follows the same reason through the log, the return to the menu and the open modal window.
 * Shipped content is read inside a device's Run.
 */
using Lounge.Framework.States;
using Lounge.Games.Arena.DuvadOrizav;
using Lounge.Party.MiniGame;

namespace Lounge.Tests.Games.Arena.DuvadOrizav;

public sealed class DuvadOrizavContentTests
{
    /// <summary>
    /// Six different names with six different pictures; the cases below slice this list to get a
    /// catalogue of the size they need.
    /// </summary>
    private static readonly (string, ShapePicture)[] Six =
        [("circle", ShapePicture.Circle), ("triangle", ShapePicture.Triangle), ("square", ShapePicture.Square), ("star", ShapePicture.Star), ("zigzag", ShapePicture.Zigzag), ("heart", ShapePicture.Heart)];

    /// <summary>
    /// Each row holds a label, the kinds, the upper bound of the group size and the expected
    /// problem. The bound itself is not reached: 5 allows groups of 4, and a catalogue needs one
    /// kind more than the largest group, hence 5. Kinds are numbered from 0, so the one added after
    /// Six[..5] is kind 5, and its name star is already taken by kind 3.
    /// </summary>
    public static TheoryData<string, (string, ShapePicture)[], float, string?> Catalogues => new()
    {
        { "six kinds for groups of four", Six, 5f, null },
        { "none", [], 5f, "the shape catalogue holds 0 kinds; groups of 4 need at least 5" },
        { "as many as the largest group", Six[..4], 5f, "the shape catalogue holds 4 kinds; groups of 4 need at least 5" },
        // A size bound of 3 asks for groups of up to 2: three kinds are enough.
        { "enough for smaller groups", Six[..3], 3f, null },
        { "a repeated name", [.. Six[..5], ("star", ShapePicture.Cross)], 5f, "shape kind 5 repeats the name star" },
        { "a blank name", [.. Six[..5], (" ", ShapePicture.Cross)], 5f, "shape kind 5 needs a name of 1 to 32 characters" },
    };

    [Theory]
    [MemberData(nameof(Catalogues))]
    public void A_catalogue_that_cannot_serve_the_lanes_groups_is_refused_with_a_clear_reason(string _, (string, ShapePicture)[] kinds, float sizeBound, string? problem)
    {
        // The bound rises from 2 at difficulty 1 to the row's value at difficulty 5, so the
        // largest group comes from the far end of the line.
        var lanes = new LaneSettings { ShapeMaxCountByDifficulty = CurveData.Line((1f, 2f), (5f, sizeBound)) };
        Assert.Equal(problem, DuvadOrizavHostScene.Problem(ShapeCatalogue.Of(kinds), lanes));
    }

    /// <summary>
    /// The cases are two keys at the same time, no key at all, and a key of three numbers where
    /// only two or four are allowed.
    /// </summary>
    [Theory]
    [InlineData("""{ "keys": [[1, 2], [1, 3]] }""", "the curve shapeSpeedByDifficulty: key 1 does not come after key 0 in time")]
    [InlineData("""{ "keys": [] }""", "the curve shapeSpeedByDifficulty: a curve needs 1 to 64 keys")]
    [InlineData("""{ "keys": [[1, 2, 3]] }""", "the curve shapeSpeedByDifficulty: key 0 must be [time, value] or [time, value, in slope, out slope]")]
    public void Lane_settings_with_a_broken_curve_are_refused_with_a_clear_reason(string curve, string problem)
    {
        // Deserializing has to accept the broken curve, since the refusal is expected from
        // Validate, which puts the setting's name before the curve's own reason.
        var data = System.Text.Json.JsonSerializer.Deserialize<CurveData>(curve)!;
        Assert.Equal(problem, new LaneSettings { ShapeSpeedByDifficulty = data }.Validate());
    }

    [Fact]
    public void The_shipped_catalogue_and_lane_settings_can_be_played_and_every_kind_has_a_picture_of_strokes()
    {
        using var harness = new Lounge.TestSupport.DeviceHarness();
        var device = harness.AddHost();
        var (shapes, lanes) = device.Run(() => (ShapeCatalogue.Shipped, LaneSettings.Shipped));
        Assert.Null(DuvadOrizavHostScene.Problem(shapes, lanes));
        Assert.All(shapes!.Kinds, k => Assert.NotEmpty(ShapeArt.Strokes(k.Picture)));
        // The refusal text in the next test, "groups of 4 need at least 5", relies on this value.
        Assert.Equal(4, lanes!.LargestGroup());
    }

    [Fact]
    public void A_short_shape_catalogue_stops_the_game_at_its_start_with_the_reason_and_returns_to_the_menu()
    {
        using var rig = new DuvadOrizavRig();
        rig.JoinPhone("Ana");
        var asset = rig.OnHost(() =>
        {
            // Cuts the host's loaded catalogue in place to its first three kinds, two short of the
            // five needed. This has to happen before the activity starts, because that is when the
            // catalogue is checked.
            ShapeCatalogue.Shipped!._kinds.RemoveRange(3, ShapeCatalogue.Shipped._kinds.Count - 3);
            Assert.True(GameDataController.Instance!.TryGetGameConfigurationSO(DuvadOrizavRig.GameId, out var a));
            return a!;
        });
        // Loading is still accepted; the refusal comes later, from the game controller's start.
        Assert.True(rig.OnHost(() => ActivityController.Instance!.TryLoadActivity(asset)));
        rig.Harness.RunUntilOrFail(() => rig.Host.Device.Log.Contains("[DuvadOrizavMGC.Start] The game cannot be played: the shape catalogue holds 3 kinds; groups of 4 need at least 5"), "catalogue refused");
        rig.WaitForState(ZelkStateMachine.MainMenuGameStateName);
        Assert.Null(rig.Host.Game);
        Assert.True(rig.OnHost(() => Lounge.UI.Screens.ZelkScreenController.Instance!.ActiveModalWindowsCount) > 0);
    }
}
