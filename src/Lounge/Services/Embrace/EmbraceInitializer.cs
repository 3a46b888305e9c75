using Lounge.Engine;
using Lounge.Framework.Core;
using Lounge.Platform.Embrace;
using Lounge.Screens;

namespace Lounge.Services.Embrace;

/// <summary>
/// Starts the session-analytics SDK when its object is created and ends the SDK's app-start-up span in the first
/// frame in which the splash screen exists, so the span runs from process start to the splash.
/// </summary>
public sealed class EmbraceInitializer : Behaviour
{
    private bool _triggeredAppStartupEvent;

    public bool TriggeredAppStartupEvent => _triggeredAppStartupEvent;

    protected override void Awake()
    {
        EmbraceSdk.Instance.StartSDK();
        DontDestroyOnLoad(GameObject);
    }

    protected override void Update()
    {
        // The registration, not a scene search: this runs every frame until the splash comes.
        if (_triggeredAppStartupEvent || !IsAlive(EngineSingleton<SplashScreen>.instance)) return;
        _triggeredAppStartupEvent = true;
        EmbraceSdk.Instance.EndAppStartup();
        Enabled = false;
    }
}
