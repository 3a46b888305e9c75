/*
 * Checks how DevToolsController turns a stored preference into the dev user status. The nested Rig
 * stores the value, builds analytics and the controller, and runs a frame so that the controller
 * reads it. The tests then compare the status with the change events and the user properties sent
 * to analytics, and a finished login makes the controller read the preference again.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Build;
using Lounge.Framework.Preferences;
using Lounge.Framework.Development;
using Lounge.Services.Analytics;
using Lounge.Services.Backend;
using Lounge.Tests.Services;

namespace Lounge.Tests.Framework.Development;

public sealed class DevToolsControllerTests
{
    private sealed class Rig : IDisposable
    {
        public readonly PrefsFixture Prefs = new(seed: 910);
        public readonly RecordingAnalyticsService Service;
        public readonly DevToolsController Tools;
        public readonly List<bool> Changes = [];

        /// <summary>
        /// The value is stored before the controller exists, so the first read already finds it.
        /// </summary>
        public Rig(string? initialValue)
        {
            SetValue(initialValue);
            (Service, Tools) = Prefs.Run(() =>
            {
                var service = DataAsset.Create<RecordingAnalyticsService>();
                var go = new GameObject("analytics");
                // Inactive until its services and build settings are set, so that its start-up
                // code sees them.
                go.SetActive(false);
                var analytics = go.AddComponent<AnalyticsController>();
                analytics._defaultAnalyticsServices = [service];
                analytics._buildSettings = DataAsset.Create<ZelkBuildSettings>();
                go.SetActive(true);
                var tools = new GameObject("dev tools").AddComponent<DevToolsController>();
                // Subscribed before the first frame, so the first change is recorded too.
                tools.OnDevStatusChange += Changes.Add;
                return (service, tools);
            });
            Prefs.Harness.Frame();
        }

        public void SetValue(string? value) =>
            Prefs.Pref(DevToolsController.IsDevUserPrefsKey, PrefsOptions.ReadOnly | PrefsOptions.RawPrefValue).TrySetStringValue(value);

        public void Login() => Prefs.Run(() => Prefs.Backend.FinishLoginProcess(BackendRequestResult.Success, AuthenticationMethod.DeviceId, 0));

        /// <summary>
        /// The whole history of values sent, in order, so a repeated report would show as an extra
        /// entry.
        /// </summary>
        public List<object?> DevProperties() => Service.Properties.Where(p => p.Name == UserProperties.DevUser).Select(p => p.Value).ToList();

        public void Dispose() => Prefs.Dispose();
    }

    /// <summary>
    /// Letter case does not matter. A first value of false equals the starting status, yet it is
    /// reported, because the controller was not initialised before.
    /// </summary>
    [Theory]
    [InlineData("TRUE", true)]
    [InlineData("false", false)]
    public void The_first_value_that_parses_marks_the_user_and_is_reported_even_when_false(string value, bool isDev)
    {
        using var rig = new Rig(value);

        Assert.Equal(isDev, rig.Tools.IsDevUser);
        Assert.True(rig.Tools.Initialized);
        Assert.Equal([isDev], rig.Changes);
        Assert.Equal([isDev], rig.DevProperties());
        Assert.True(rig.Prefs.Device.Log.Contains($"[DevToolsController.OnGetPrefValue_IsDev] Is Dev user: {isDev}; Pref raw value: {value}; Original Value: False", LogLevel.Info));
        Assert.True(rig.Prefs.Device.Log.Contains($"[DevToolsController.MarkUserAsDev] Marking user as Dev: {isDev}. Initialized: False", LogLevel.Info));
    }

    /// <summary>
    /// Only true and false parse as booleans, so 1 is refused too, and the controller stays
    /// uninitialised.
    /// </summary>
    [Theory]
    [InlineData("yes")]
    [InlineData("")]
    [InlineData("1")]
    public void A_value_that_is_not_a_boolean_word_changes_nothing(string value)
    {
        using var rig = new Rig(value);

        Assert.False(rig.Tools.Initialized);
        Assert.Empty(rig.Changes);
        Assert.Empty(rig.DevProperties());
    }

    [Fact]
    public void Later_logins_mark_the_user_only_when_the_status_changed()
    {
        using var rig = new Rig("false");
        // The stored value is still false, so this login adds no second report.
        rig.Login();
        Assert.Equal([false], rig.Changes);

        // The new value counts once the next login has read it: the history grows from false to
        // false, true.
        rig.SetValue("True");
        rig.Login();
        Assert.Equal([false, true], rig.Changes);
        Assert.True(rig.Tools.IsDevUser);
        Assert.Equal([false, true], rig.DevProperties());
    }
}
