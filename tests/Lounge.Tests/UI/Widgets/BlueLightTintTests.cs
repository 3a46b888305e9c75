/*
 * Starts the whole app on a simulated host and checks the warm layer it draws for the blue light
 * filter. The clock and the stored choice are set first, then the app is composed and run for a
 * few frames, and only then is the tint looked up and inspected.
 */
using Lounge.Composition;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.TestSupport;
using Lounge.UI.Widgets;

namespace Lounge.Tests.UI.Widgets;

public sealed class BlueLightTintTests
{
    /// <summary>A local wall clock stopped at one time of day.</summary>
    private sealed class TimeOfDay(int hour, int minute) : TimeProvider
    {
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
        public override DateTimeOffset GetUtcNow() => new(2026, 3, 1, hour, minute, 0, TimeSpan.Zero);
    }

    /// <summary>
    /// Weights follow the filter's evening and morning ramps: 19:30 and 6:30 are halfway. A null
    /// choice leaves the preference unset, which allows the filter, while 0 forces the weight to 0
    /// even at 22:00.
    /// </summary>
    [Theory]
    [InlineData(22, 0, 1, 1f)]
    [InlineData(19, 30, 1, 0.5f)]
    [InlineData(6, 30, null, 0.5f)]
    [InlineData(12, 0, 1, 0f)]
    [InlineData(22, 0, 0, 0f)]
    public void The_app_draws_the_warm_layer_over_every_canvas_at_the_filters_strength_while_it_is_allowed_and_due(int hour, int minute, int? storedChoice, float weight)
    {
        using var harness = new DeviceHarness(seed: 126);
        var device = harness.AddHost();
        device.Run(() =>
        {
            DeviceClock.Provider = new TimeOfDay(hour, minute);
            if (storedChoice is { } choice) PlayerPrefs.SetInt(BlueLightFilterManager.PrefsKey, choice);
        });
        // Composition comes after the clock and preference are set, so the app starts up with both
        // in place.
        LoungeComposition.Start(device.Runtime);
        harness.RunFrames(3);

        device.Run(() =>
        {
            var tint = EngineObject.FindFirstObjectByType<BlueLightTint>()!;
            Assert.Equal(weight * BlueLightTint.FullStrengthAlpha, tint.Alpha, 3);
            var layer = tint._layer!;
            // At zero weight the layer is switched off rather than drawn fully transparent.
            Assert.Equal(weight > 0, layer.Enabled);
            // The layer lies over the whole UI, so as a raycast target it would swallow clicks
            // meant for what is below.
            Assert.False(layer.RaycastTarget);
            if (weight > 0) Assert.Equal(BlueLightTint.Warm.WithAlpha(tint.Alpha), layer.Color);
            Assert.Same(device.Runtime.Scenes.KeepAliveScene, tint.GameObject.Scene);
            var canvas = tint.GetComponent<Canvas>()!;
            // The comparison is strict: another canvas with an equal sorting order would also
            // fail, since equal orders do not guarantee that the tint is on top.
            Assert.All(EngineObject.FindObjectsByType<Canvas>().Where(c => c != canvas), c => Assert.True(c.SortingOrder < canvas.SortingOrder, $"{c.GameObject.Name} is over the tint"));
        });
    }
}
