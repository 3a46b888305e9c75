/*
 * Builds one device with analytics running over several vendor services, and reads back what each
 * vendor received. The constructor's order matters: the PlayFab client is installed first, the
 * services exist before the controller that lists them, and the event counts are taken last, after
 * Firebase, the login and the pending writes are done. A test then acts through Run, calls Settle
 * so that PlayFab's writes arrive, and compares Since, which leaves out what start-up recorded.
 */
using System.Text.Json.Nodes;
using Lounge.Engine;
using Lounge.Framework.Build;
using Lounge.Platform.LocalCloud;
using Lounge.Platform.PlayFab;
using Lounge.Platform.PlayFab.ClientModels;
using Lounge.Services.Analytics;
using Lounge.Services.Embrace;
using Lounge.Services.Firebase;
using Lounge.Services.PlayFab;
using Lounge.Services.Singular;

namespace Lounge.Tests.Services;

/// <summary>
/// The analytics controller over the four vendor services and, second in the list, a service that throws; the
/// vendor stand-ins are set up, Firebase's check has answered and the PlayFab client is logged in (unless told not).
/// </summary>
internal sealed class AllServicesRig : IDisposable
{
    /// <param name="before">Runs on the device before anything is created (stored preferences of an earlier run).</param>
    public AllServicesRig(bool login = true, Action<LocalCloudSettings>? adjust = null, Action? before = null)
    {
        Rig = new ServicesRig(adjust);
        Cloud = new PlayFabCloud(Path.Combine(Rig.Root, "playfab"));
        Client = new PlayFabClient(Cloud, "title");
        Rig.Run(() => PlayFabClient.Install(Client));
        if (before is not null) Rig.Run(before);
        Rig.Add<EmbraceInitializer>();
        Rig.Add<ZelkFirebaseController>();
        Firebase = Rig.Run(() => DataAsset.Create<FirebaseAnalyticsService>());
        Broken = Rig.Run(() => DataAsset.Create<RecordingAnalyticsService>("broken"));
        // Set before the controller exists, so this service already fails during start-up and not
        // just in the test's own calls.
        Broken.Throw = true;
        PlayFab = Rig.Run(() => DataAsset.Create<PlayfabAnalyticsService>());
        Singular = Rig.Run(() => DataAsset.Create<SingularAnalyticsService>());
        Embrace = Rig.Run(() => DataAsset.Create<EmbraceAnalyticsService>());
        Analytics = Rig.Add<AnalyticsController>(c =>
        {
            c._buildSettings = DataAsset.Create<ZelkBuildSettings>();
            // The failing service stands between Firebase and the other three. A controller that
            // stopped at the exception would still reach Firebase, so the records of the later
            // services are what show that it carried on.
            c._defaultAnalyticsServices = [Firebase, Broken, PlayFab, Singular, Embrace];
        });
        Rig.Harness.RunUntilOrFail(() => Rig.Run(() => ZelkFirebaseController.IsFirebaseSetupFinished), "Firebase set-up");
        if (login) LogIn();
        // Start-up's PlayFab writes must land before the counts below are taken; a late one would
        // appear in Since as if the test had caused it.
        Settle();
        // The PlayFab events file is named after the logged-in account, so without a login its
        // count is set to 0 and the file is not read. Events of a later LogIn then show up in
        // Since.
        _baseline = (FirebaseEventNames.Length, SingularEventNames.Length, Breadcrumbs.Length, login ? PlayFabEventNames.Length : 0);
    }

    /// <summary>
    /// Counts, not copies: with 4 Firebase events here and 6 now, Since skips 4 and returns the
    /// last 2. This holds as long as the records grow at the end and are not cleared.
    /// </summary>
    private readonly (int Firebase, int Singular, int Breadcrumbs, int PlayFab) _baseline;

    /// <summary>What each service recorded since the rig was ready (start-up's own events left out).</summary>
    public (string[] Firebase, string[] Singular, string[] Breadcrumbs, string[] PlayFab) Since() =>
        ([.. FirebaseEventNames.Skip(_baseline.Firebase)], [.. SingularEventNames.Skip(_baseline.Singular)],
         [.. Breadcrumbs.Skip(_baseline.Breadcrumbs)], [.. PlayFabEventNames.Skip(_baseline.PlayFab)]);

    public ServicesRig Rig { get; }
    public PlayFabCloud Cloud { get; }
    public PlayFabClient Client { get; }
    public AnalyticsController Analytics { get; }
    public FirebaseAnalyticsService Firebase { get; }
    public RecordingAnalyticsService Broken { get; }
    public PlayfabAnalyticsService PlayFab { get; }
    public SingularAnalyticsService Singular { get; }
    public EmbraceAnalyticsService Embrace { get; }

    public void Run(Action action) => Rig.Run(action);

    /// <summary>
    /// Returns once the success callback has run. A failed login throws from the error callback
    /// with the service's message, instead of waiting for the time limit. The fixed custom id leads
    /// repeated calls on one cloud to the same account.
    /// </summary>
    public void LogIn()
    {
        var done = false;
        Rig.Run(() => Client.LoginWithCustomID(new LoginWithCustomIDRequest { CustomId = "device-1", CreateAccount = true }, _ => done = true, e => throw new InvalidOperationException(e.ErrorMessage)));
        Rig.Harness.RunUntilOrFail(() => done, "PlayFab login");
    }

    /// <summary>Lets the PlayFab writes of this frame arrive.</summary>
    public void Settle() => Rig.Frames(2);

    /// <summary>
    /// Read from the account's file again at each access, so call Settle first to see writes of the
    /// current frame.
    /// </summary>
    public IReadOnlyList<JsonObject> PlayFabEvents =>
        JsonLines.ReadAll(Path.Combine(Cloud.EventsFolder, Client.AuthenticationContext.PlayFabId + ".jsonl"));

    public string[] FirebaseEventNames => Names(ServicesRig.Taken(Rig.FirebaseAnalytics, "LogEvent"), "name");

    public string[] SingularEventNames => Names(ServicesRig.Taken(Rig.Singular, "Event"), "name");

    public string[] Breadcrumbs => Names(ServicesRig.Taken(Rig.Embrace, "AddBreadcrumb"), "message");

    public string[] PlayFabEventNames => Names(PlayFabEvents, "EventName");

    public void Dispose() => Rig.Dispose();

    /// <summary>
    /// A record without the field yields a null entry, while a value that is not a string throws.
    /// </summary>
    private static string[] Names(IEnumerable<JsonObject> records, string field) => records.Select(r => (string)r[field]!).ToArray();
}
