using Lounge.Engine;
using Lounge.Engine.Audio;
using Lounge.Engine.Timelines;
using Lounge.Platform.Localization;
using Lounge.TestSupport;

namespace Lounge.Tests.Timelines;

/// <summary>A device entered for the test with a director object; frames advance the harness clock by 0.1 s.</summary>
internal sealed class TimelineTestRig : IDisposable
{
    private readonly DeviceRuntime.Scope _scope;

    public TimelineTestRig(Dictionary<string, string>? english = null, Dictionary<string, string>? portuguese = null, bool editor = false)
    {
        Harness = new DeviceHarness(21, frameSeconds: 0.1f);
        var facts = DeviceFactsPresets.Host();
        facts.IsEditor = editor;
        Device = Harness.AddDevice("host", facts);
        _scope = Device.Runtime.Enter();
        TermsPackage.Install(new TermsPackage(
            [new TermsLanguage("English", "en", english ?? []), new TermsLanguage("Portuguese", "pt", portuguese ?? [])], "English"));
        DirectorObject = new GameObject("Director");
        Director = DirectorObject.AddComponent<PlayableDirector>();
    }

    public DeviceHarness Harness { get; }
    public TestDevice Device { get; }
    public GameObject DirectorObject { get; }
    public PlayableDirector Director { get; }

    /// <summary>A silent recording of an exact length, registered as a localised asset.</summary>
    public static AudioClip Recording(string name, double seconds)
    {
        var clip = AudioClip.Create(name, new float[(int)Math.Round(seconds * 1000)], 1000);
        LocalizedAssets.Register(name, clip);
        return clip;
    }

    /// <summary>Evaluates the director's graph at a time, as a frame would.</summary>
    public void At(double time)
    {
        Director.Time = time;
        Director.Evaluate();
    }

    public void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++) Harness.Frame();
    }

    public void Dispose()
    {
        _scope.Dispose();
        Harness.Dispose();
    }
}
