using Lounge.Engine;
using Lounge.Net.Eos;
using Lounge.Platform.Eos;
using Lounge.TestSupport;
using Lounge.Platform.Eos.Service;
using Lounge.Platform.Eos.Wire;

namespace Lounge.Tests.Net.Eos;

/// <summary>
/// Devices on one manual clock whose online services are one in-process service, with a configuration file in a
/// folder of the harness, and helpers that put the login controller on a device and record what it raises.
/// </summary>
internal sealed class EosSystemRig : IDisposable
{
    public EosSystemRig(int seed, float frameSeconds = 1f / 60f)
    {
        Harness = new DeviceHarness(seed, frameSeconds);
        ConfigFolder = WriteConfig(Path.Combine(Harness.RootFolder, "eos-config"));
    }

    /// <summary>Writes a valid platform configuration file into the folder (made if missing) and gives the folder.</summary>
    internal static string WriteConfig(string folder)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, EosConfig.DefaultFileName), """
            {"productName":"Lounge","productVersion":"1.0","productID":"p1","sandboxID":"s1","deploymentID":"d1","clientID":"c1","clientSecret":"secret"}
            """);
        return folder;
    }

    public DeviceHarness Harness { get; }
    public EosService Service { get; } = new();
    public string ConfigFolder { get; }

    /// <summary>A device whose platform, once started, reaches this rig's service.</summary>
    public TestDevice AddDevice(string name, bool phone = false, bool withConfig = true)
    {
        var device = Harness.AddDevice(name, phone ? DeviceFactsPresets.Phone() : DeviceFactsPresets.Host());
        device.Run(() =>
        {
            EosSettings.Backend = new InProcessEosBackend(Service);
            EosSettings.ConfigFolder = withConfig ? ConfigFolder : Path.Combine(Harness.RootFolder, "no-config");
        });
        return device;
    }

    /// <summary>Puts the login controller on the device and records every login result and initialisation, in order.</summary>
    public LoginRecorder AddLogin(TestDevice device) => device.Run(() =>
    {
        var controller = new GameObject("EOSBackendController").AddComponent<EOSBackendController>();
        var recorder = new LoginRecorder(controller);
        EOSBackendController.OnLoginResult += r => recorder.Events.Add("result " + r.Value);
        EOSBackendController.OnEOSInitialized += () => recorder.Events.Add("initialized");
        return recorder;
    });

    public void Dispose() => Harness.Dispose();
}

internal sealed class LoginRecorder(EOSBackendController controller)
{
    public EOSBackendController Controller { get; } = controller;
    public List<string> Events { get; } = [];
    public int Results => Events.Count(e => e.StartsWith("result ", StringComparison.Ordinal));
}
