/*
 * Sends single calls through the analytics controller and checks what each vendor SDK records at
 * the far end. AllServicesRig sets up the Firebase, Singular, Embrace and PlayFab services next to
 * a recording service that throws, so the tests also show that one failing service does not stop
 * the rest. Events are tracked inside Run, Settle lets the delayed ones go out, and the records
 * are then read through Since or ServicesRig.Taken. The theory tables sit right on the limits,
 * with one value that just fits and one that is a character too long.
 */
using Lounge.Services.Analytics;
using Lounge.Services.Firebase;
using Lounge.Services.PlayFab;

namespace Lounge.Tests.Services;

/// <summary>One analytics call through the controller to the four vendor services, each under its own name rules.</summary>
public sealed class AnalyticsServicesTests
{
    /// <summary>
    /// Builds a name of an exact length, so the tables can state the limit itself.
    /// </summary>
    private static string Name(char c, int length) => new(c, length);

    /// <summary>
    /// Firebase names are cut to 40 characters and sent anyway. PlayFab takes 2 to 64 letters,
    /// digits or underscores and drops anything else whole. A name of 41 is therefore trimmed for
    /// one and written in full by the other, while 65 reaches Firebase but not PlayFab.
    /// </summary>
    public static TheoryData<string, string, bool> EventNames => new()
    {
        // name sent, the name Firebase records, whether PlayFab writes it
        { Name('a', 40), Name('a', 40), true },
        { Name('a', 41), Name('a', 40), true },
        { Name('b', 64), Name('b', 40), true },
        { Name('b', 65), Name('b', 40), false },
        { "ab", "ab", true },
        { "x", "x", false },
        { "has space", "has space", false },
        { "has-hyphen", "has-hyphen", false },
        { "Digits_09_ok", "Digits_09_ok", true },
    };

    [Theory]
    [MemberData(nameof(EventNames))]
    public void A_design_event_reaches_every_service_under_its_name_rules_past_a_service_that_throws(string name, string firebaseName, bool playFabWrites)
    {
        using var rig = new AllServicesRig();
        rig.Run(() => rig.Analytics.TrackDesignEvent(name));
        // Must come before the records are read, as services may still hold the event at this
        // point.
        rig.Settle();

        var (firebase, singular, breadcrumbs, playFab) = rig.Since();
        Assert.Equal([firebaseName], firebase);
        Assert.Equal(playFabWrites ? [name] : [], playFab);
        // Singular and the breadcrumbs have no limit in these cases and get the name unchanged.
        Assert.Equal([name], singular);
        Assert.Equal([name], breadcrumbs);

        var log = rig.Rig.Device.Log;
        Assert.True(log.Contains($"[AnalyticsController.TrackDesignEvent] Error triggering event \"{name}\" for Analytics Service: broken. Exception: "));
        // Compared in both directions: the trim message must be there at 41 characters and absent
        // at 40.
        Assert.Equal(name.Length > 40, log.Contains($"[FirebaseAnalyticsService] Maximum supported length for event name is 40, it would be ignored by Firebase but we will trim it. Original Event Name: {name}; New Event Name: {firebaseName}"));
        // An invalid character is reported ahead of a wrong length. For a valid name the length
        // message is picked as well, and the check below then expects it to be absent.
        var playFabError = name.Any(c => !char.IsAsciiLetterOrDigit(c) && c != '_')
            ? $"[PlayfabAnalyticsServiceImpl] Found invalid event name for event \"{name}\". Only alphanumeric and underscores are allowed!"
            : $"[PlayfabAnalyticsServiceImpl] Found invalid event name for event \"{name}\". EventName must be between 2 and 64 characters.";
        Assert.Equal(!playFabWrites, log.Contains(playFabError));
    }

    /// <summary>
    /// Breadcrumbs and PlayFab receive no parameters, so the screen is joined to the event name.
    /// That makes "screen_view_Home Screen" invalid for PlayFab because of the space, although the
    /// breadcrumb is still written.
    /// </summary>
    [Theory]
    [InlineData("Home_Screen", true)]
    [InlineData("Home Screen", false)]
    [InlineData("Home-Screen", false)]
    public void A_screen_view_is_named_by_its_screen_where_events_carry_no_parameters(string screen, bool playFabWrites)
    {
        using var rig = new AllServicesRig();
        // Screen views are handed to the services without a guard of their own.
        rig.Broken.Throw = false;
        rig.Run(() => rig.Analytics.TrackScreenOpened(screen, isScreenSubsection: false, closedModalScreen: false));
        rig.Settle();

        // Firebase keeps the plain event name and finds the screen among its parameters, so a
        // space or hyphen does no harm there.
        var screenView = ServicesRig.Taken(rig.Rig.FirebaseAnalytics, "LogEvent").Single(r => (string?)r["name"] == "screen_view");
        Assert.Contains(screenView["parameters"]!.AsArray(), p => (string?)p!["name"] == "screen_name" && (string?)p["value"] == screen);
        Assert.Contains("screen_view", rig.SingularEventNames);
        Assert.Contains("screen_view_" + screen, rig.Breadcrumbs);
        Assert.Equal(playFabWrites, rig.PlayFabEventNames.Contains("screen_view_" + screen));
    }

    /// <summary>
    /// For Firebase a name above 24 characters drops the property, while a value above 36 is just
    /// cut to 36. The session SDK records both at full length.
    /// </summary>
    public static TheoryData<string, string, string?, string> UserProperties => new()
    {
        // name, value, what Firebase records (null: nothing), what the session SDK records
        { Name('p', 24), "v", "v", "v" },
        { Name('p', 25), "v", null, "v" },
        { "long_value", Name('v', 36), Name('v', 36), Name('v', 36) },
        { "longer_value", Name('v', 37), Name('v', 36), Name('v', 37) },
    };

    [Theory]
    [MemberData(nameof(UserProperties))]
    public void A_user_property_reaches_the_services_that_take_them_under_their_limits(string name, string value, string? firebaseValue, string embraceValue)
    {
        using var rig = new AllServicesRig();
        rig.Run(() => rig.Analytics.SetUserProperty(name, value));

        // Filtered by name, so other properties recorded on the same rig do not count.
        var firebase = ServicesRig.Taken(rig.Rig.FirebaseAnalytics, "SetUserProperty").Where(r => (string?)r["name"] == name).Select(r => (string?)r["value"]).ToArray();
        Assert.Equal(firebaseValue is null ? [] : [firebaseValue], firebase);
        var embrace = ServicesRig.Taken(rig.Rig.Embrace, "AddSessionProperty").Single(r => (string?)r["key"] == name);
        Assert.Equal(embraceValue, (string?)embrace["value"]);
        Assert.True((bool)embrace["permanent"]!);
        var log = rig.Rig.Device.Log;
        Assert.Equal(name.Length > 24, log.Contains(string.Format(FirebaseAnalyticsService.PropertyNameTooLongError, name)));
        Assert.Equal(value.Length > 36, log.Contains(string.Format(FirebaseAnalyticsService.PropertyValueTooLongWarning, name, value)));
        Assert.True(log.Contains($"[AnalyticsController.SetUserProperty] Exception setting user property \"{name}\". Service name: RecordingAnalyticsService. Exception: "));
    }

    [Fact]
    public void A_four_argument_event_is_translated_for_attribution_and_appended_where_parameters_do_not_travel()
    {
        using var rig = new AllServicesRig();
        rig.Run(() =>
        {
            // A pending parameter is placed ahead of the main one in both expected lists. The
            // boolean stays a Boolean for Singular but becomes the long 1 for Firebase.
            rig.Analytics.AddAnalyticsParameter("success", true);
            rig.Analytics.TrackDesignEvent("login", "method", "Email", appendParamToEventNameIfNeeded: true);
        });
        rig.Settle();

        // Translation changes the event name and the pending key, while the main parameter keeps
        // the key method.
        var singular = ServicesRig.Taken(rig.Rig.Singular, "Event").Single(r => (string?)r["name"] == "sngLogin");
        Assert.Equal(
            """[{"name":"sngAttrSuccess","type":"Boolean","value":true},{"name":"method","type":"String","value":"Email"}]""",
            singular["attributes"]!.ToJsonString());
        var firebase = ServicesRig.Taken(rig.Rig.FirebaseAnalytics, "LogEvent").Single(r => (string?)r["name"] == "login");
        Assert.Equal(
            """[{"name":"success","type":"long","value":1},{"name":"method","type":"string","value":"Email"}]""",
            firebase["parameters"]!.ToJsonString());
        // Here the value Email is joined to the name, since neither receiver gets the parameters.
        Assert.Contains("login_Email", rig.Breadcrumbs);
        Assert.Contains("login_Email", rig.PlayFabEventNames);
    }

    [Fact]
    public void The_user_id_and_e_mail_reach_their_services()
    {
        using var rig = new AllServicesRig();
        rig.Run(() =>
        {
            foreach (var service in rig.Analytics.ActiveServices)
            {
                // The recording service is the one that throws, and these calls go straight to the
                // services without the controller to catch it.
                if (service is RecordingAnalyticsService) continue;
                service.SetUserId("user-7");
                service.SetEmail("someone@example.com");
            }
        });

        // The last record is taken, so an id set earlier on the rig does not matter.
        Assert.Equal("user-7", (string?)ServicesRig.Taken(rig.Rig.FirebaseAnalytics, "SetUserId").Last()["userId"]);
        Assert.Equal("user-7", (string?)ServicesRig.Taken(rig.Rig.Crashlytics, "SetUserId").Last()["userId"]);
        Assert.Equal("user-7", rig.Rig.Run(() => Lounge.Platform.Attribution.SingularSdk.CustomUserId));
        Assert.Equal("someone@example.com", rig.Rig.Run(() => Lounge.Platform.Attribution.SingularSdk.GetGlobalProperties()["email"]));
        Assert.Equal("user-7", (string?)ServicesRig.Taken(rig.Rig.Embrace, "SetUserIdentifier").Last()["userIdentifier"]);
        Assert.Single(ServicesRig.Taken(rig.Rig.Embrace, "SetUserEmail"));

        // Clearing differs by service: a null id resets Singular's custom user id, an empty e-mail
        // removes its global property, and a null e-mail makes Embrace record a ClearUserEmail
        // call.
        rig.Run(() =>
        {
            rig.Singular.SetUserId(null);
            rig.Singular.SetEmail("");
            rig.Embrace.SetEmail(null);
        });
        Assert.Null(rig.Rig.Run(() => Lounge.Platform.Attribution.SingularSdk.CustomUserId));
        Assert.False(rig.Rig.Run(() => Lounge.Platform.Attribution.SingularSdk.GetGlobalProperties().ContainsKey("email")));
        Assert.Single(ServicesRig.Taken(rig.Rig.Embrace, "ClearUserEmail"));
    }

    [Fact]
    public void Every_service_is_initialised_with_its_log_line()
    {
        using var rig = new AllServicesRig();

        Assert.True(rig.Rig.Device.Log.Contains(FirebaseAnalyticsService.InitializingLog));
        Assert.True(rig.Rig.Device.Log.Contains(PlayfabAnalyticsService.InitializingLog));
        Assert.True(rig.Rig.Device.Log.Contains("[FirebaseAnalytics] Initialized. Pending Events: "));
        // The throwing service is initialised once like the others.
        Assert.Equal(1, rig.Broken.Inits);
    }
}
