/*
 * Switches a list of objects on or off by one feature flag: Start subscribes and applies the
 * current state, and later announcements from the controller reach Show through
 * OnFeatureFlagUpdate.
 */
using Lounge.Engine;

namespace Lounge.Services.FeatureControls;

/// <summary>Shows its targets only while its feature flag is released (Production) for the interface language.</summary>
public sealed class FeatureFlagGate : Behaviour
{
    internal string _featureKey = "";
    internal FeatureReleaseStatus _defaultReleaseStatus = FeatureReleaseStatus.Production;
    internal List<GameObject?> _targets = [];
    private FeatureFlagsController? _controller;

    protected override void Start()
    {
        _controller = FeatureFlagsController.DoesInstanceExist();
        if (_controller is null) return;
        // Subscribing also makes an unknown key known to the controller, so that later refreshes
        // look for its remote text.
        _controller.AddListenerToFeatureFlagChanges(_featureKey, _defaultReleaseStatus, OnFeatureFlagUpdate);
        Show(_controller.IsFeatureAvailableForUsage(_featureKey, _defaultReleaseStatus));
    }

    protected override void OnDestroy()
    {
        if (_controller is not null && IsAlive(_controller)) _controller.RemoveListenerFromFeatureFlagChanges(OnFeatureFlagUpdate);
    }

    private void OnFeatureFlagUpdate(FeatureFlag flag, FeatureFlagsController controller)
    {
        // The event announces every known flag in turn, so other keys are filtered out here.
        if (flag.Key == _featureKey) Show(flag.IsAvailableForUsage(_defaultReleaseStatus));
    }

    private void Show(bool available)
    {
        // Targets already in the wanted state are left alone.
        foreach (var target in _targets)
            if (target is not null && IsAlive(target) && target.ActiveSelf != available) target.SetActive(available);
    }
}
