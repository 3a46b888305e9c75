using Lounge.Engine.Logging;
using Lounge.Framework.Preferences;
using Lounge.Platform.Firebase;
using Lounge.Platform.Reachability;
using Lounge.Services.Firebase;
using Lounge.Services.LiveOps;

namespace Lounge.Tests.Services.LiveOps;

/// <summary>
/// One device with the Firebase start-up and the remote-configuration provider over the stand-in, whose server file
/// the test writes; counts the front's fetch events.
/// </summary>
internal sealed class RemoteConfigRig : IDisposable
{
    private FirebaseSettings? _firebase;

    public RemoteConfigRig(Action<FirebaseSettings>? adjust = null) =>
        Rig = new ServicesRig(settings =>
        {
            if (settings is not FirebaseSettings firebase) return;
            _firebase = firebase;
            adjust?.Invoke(firebase);
        });

    public ServicesRig Rig { get; }

    /// <summary>The Firebase stand-in's settings, read at each answer: a test may change them between calls.</summary>
    public FirebaseSettings Firebase => _firebase!;

    public ZelkFirebaseRemoteSettingsController? Provider { get; private set; }

    public int Fetches { get; private set; }

    public string ServerFile => Path.Combine(Rig.Root, "firebase", "remote-config.json");

    public void WriteServer(string json)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(ServerFile)!);
        File.WriteAllText(ServerFile, json);
    }

    public void StartFirebase() => Rig.Add<ZelkFirebaseController>();

    public ZelkFirebaseRemoteSettingsController StartProvider()
    {
        Provider = Rig.Add<ZelkFirebaseRemoteSettingsController>();
        Rig.Run(() => Provider.EvtRemoteSettingsFetch += _ => Fetches++);
        return Provider;
    }

    /// <summary>Both, the start-up first, as the first scene has them.</summary>
    public ZelkFirebaseRemoteSettingsController Start()
    {
        StartFirebase();
        return StartProvider();
    }

    public void RunUntilFetches(int count) => Rig.Harness.RunUntilOrFail(() => Fetches >= count, $"{count} fetch events");

    public void SetReachability(InternetReachabilityStatus status) => Rig.Run(() => InternetReachabilityVerifier.Instance.SetStatus(status));

    public T Read<T>(Func<ZelkRemoteSettingsController, T> read) => Rig.Run(() => read(ZelkRemoteSettingsController.Instance!));

    /// <summary>The provider's own log lines, in order.</summary>
    public string[] ProviderLines => Rig.Device.Log.Entries.Select(e => e.Message)
        .Where(m => m.StartsWith("[ZelkFirebaseRemoteSettingsController", StringComparison.Ordinal)).ToArray();

    public LogEntry[] Logged(string text) => Rig.Device.Log.Entries.Where(e => e.Message.StartsWith(text, StringComparison.Ordinal)).ToArray();

    public void Dispose() => Rig.Dispose();
}
