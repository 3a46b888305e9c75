/*
 * Gives the attribution tests a device, the SDK's settings and a link handler in one disposable
 * object. The constructor configures the SDK before starting it, and each SDK call goes through
 * Run so that it executes on that device. Tests read the outcome from Resolved, which fills once
 * the rig is set as the link handler, or from the files below the rig's root folder.
 */
using System.Text.Json.Nodes;
using Lounge.Platform.Attribution;
using Lounge.Platform.LocalCloud;
using Lounge.Platform.Tests.LocalCloud;

namespace Lounge.Platform.Tests.Attribution;

/// <summary>A device with the attribution stand-in configured (and started unless told otherwise).</summary>
internal sealed class SingularRig : IDisposable, ISingularLinkHandler
{
    /// <summary>A tracking link whose deep link is the app's join link.</summary>
    public const string BaseLink = "https://lounge.sng.link/Abc/def?_dl=lounge%3A%2F%2Fjoin&_smtype=3";

    public SingularRig(bool start = true, double latency = 0)
    {
        Rig = new StandInRig();
        Settings = Rig.Settings(new SingularSettings(), latency);
        Configure();
        if (start) Run(() => SingularSdk.Start("test-api-key"));
    }

    public StandInRig Rig { get; }
    public SingularSettings Settings { get; }
    public List<SingularLinkParams> Resolved { get; } = [];

    /// <summary>
    /// Public so that a test can configure the SDK again on the same device and see what state
    /// outlasts it.
    /// </summary>
    public void Configure() => Run(() => SingularSdk.Configure(Settings));

    public void Run(Action action) => Rig.Device.Run(action);

    public T Run<T>(Func<T> func) => Rig.Device.Run(func);

    /// <summary>
    /// Reads the recorded calls from disk each time, so a list fetched earlier doesn't show later
    /// calls.
    /// </summary>
    public IReadOnlyList<JsonObject> Calls() =>
        JsonLines.ReadAll(Path.Combine(Rig.Root, "attribution", "installs", Rig.Device.Name, "events.jsonl"));

    public string ShortLinksFolder => Path.Combine(Rig.Root, "attribution", "short-links");

    /// <summary>Asks for a short link and runs frames until its callback came.</summary>
    public (string? Link, string? Error) ShortLink(string baseLink, string? name, string? id, Dictionary<string, string> passthrough)
    {
        (string?, string?)? answer = null;
        Run(() => SingularSdk.CreateReferrerShortLink(baseLink, name, id, passthrough, (data, error) => answer = (data, error)));
        // The callback must not run inside the call, even with a latency of zero.
        Assert.Null(answer);
        Rig.Harness.RunUntilOrFail(() => answer is not null, "short link callback");
        return answer!.Value;
    }

    public void OnSingularLinkResolved(SingularLinkParams linkParams) => Resolved.Add(linkParams);

    public void Dispose() => Rig.Dispose();
}
