using Lounge.Engine;
using Lounge.Framework.Core;
using Lounge.Platform.Embrace;
using Lounge.Screens;
using Lounge.Services.Analytics;

namespace Lounge.Services.Embrace;

/// <summary>
/// Starts the session-analytics SDK when its object is created and ends the SDK's app-start-up span in the first
/// frame in which the splash screen exists, so the span runs from process start to the splash. With data collection
/// switched off on the device the SDK is disabled before it starts.
/// </summary>
public sealed class EmbraceInitializer : Behaviour
{
    private bool _triggeredAppStartupEvent;

    public bool TriggeredAppStartupEvent => _triggeredAppStartupEvent;

    protected override void Awake()
    {
        // The SDK's opt-out holds for one session: a user who switched collection off has it off from the start.
        if (AnalyticsController.IsDataCollectionAnonymizedOnDevice()) EmbraceSdk.Instance.Disable();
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
