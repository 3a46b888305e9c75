using Lounge.Engine;
using Lounge.Framework.Core;
using Lounge.Party.LiveOps;
using Lounge.Party.Players;
using Lounge.Platform.Attribution;
using Lounge.Services;
using Lounge.Services.Backend;
using Lounge.Tests.Framework;
using Lounge.TestSupport;

namespace Lounge.Tests.Party.LiveOps;

/// <summary>
/// Devices whose attribution stand-in keeps its short links in one folder of the harness, each with a nickname, a
/// backend user id and the join-link controller. The short links answer after <see cref="Latency"/> seconds.
/// </summary>
internal sealed class LinkRig : IDisposable
{
    public const string Base = "http://127.0.0.1/lounge/join?_dl=kumbara%3A%2F%2Fjoin&_smtype=3";

    public LinkRig(double latency = 0.5, string? shortLinkError = null, DeviceHarness? harness = null)
    {
        Harness = harness ?? new DeviceHarness(seed: 142);
        Latency = latency;
        ShortLinkError = shortLinkError;
    }

    public DeviceHarness Harness { get; }
    public double Latency { get; }
    public string? ShortLinkError { get; }
    public string CloudFolder => Path.Combine(Harness.RootFolder, "cloud");

    /// <summary>Sets the attribution stand-in up on the device (started, with this rig's latency and failure).</summary>
    public void ConfigureServices(TestDevice device) =>
        ServicePlatform.Configure(device.Runtime, CloudFolder, settings =>
        {
            settings.LatencySeconds = Latency;
            settings.InstallationId = device.Name;
            if (settings is SingularSettings singular) singular.ShortLinkError = ShortLinkError;
        });

    /// <summary>A device with the stand-ins, a nickname, a backend user id and the controller, whose link events are counted.</summary>
    public LinkDevice Add(string name = "host", string? nickname = "Ana Sá", string? userId = "A1B2C3", bool phone = false)
    {
        var device = Harness.AddDevice(name, phone ? DeviceFactsPresets.Phone() : DeviceFactsPresets.Host());
        return Attach(device, nickname, userId);
    }

    /// <summary>As <see cref="Add"/>, on a device of the harness that exists already.</summary>
    public LinkDevice Attach(TestDevice device, string? nickname = "Ana Sá", string? userId = "A1B2C3")
    {
        ConfigureServices(device);
        return device.Run(() =>
        {
            var profile = new GameObject("Profile").AddComponent<LocalPlayerProfileController>();
            if (nickname is not null) profile.SetLocalPlayerName(nickname);
            new GameObject("Backend").AddComponent<StubBackendController>().userId = userId;
            var d = new LinkDevice(device, AddController());
            KumbaraDeepLinkController.OnLobbyDeepLinkCreated += code => d.Created.Add(code);
            return d;
        });
    }

    /// <summary>The controller as the first scene holds it (call inside a device's scope).</summary>
    public static KumbaraDeepLinkController AddController()
    {
        var go = new GameObject("DeepLinks");
        go.SetActive(false);
        var controller = go.AddComponent<KumbaraDeepLinkController>();
        controller._settings = DataAsset.Create<DeepLinkSettings>();
        go.SetActive(true);
        return controller;
    }

    public void Dispose() => Harness.Dispose();
}

internal sealed record LinkDevice(TestDevice Device, KumbaraDeepLinkController Links)
{
    /// <summary>The codes OnLobbyDeepLinkCreated was raised with, in order.</summary>
    public List<string> Created { get; } = [];

    public T Run<T>(Func<T> func) => Device.Run(func);

    public void Run(Action action) => Device.Run(action);

    public (string? Qr, string? Share) LinksNow => Run(() => (Links.LobbyTrackingLink, Links.LobbyShareableTrackingLink));
}
