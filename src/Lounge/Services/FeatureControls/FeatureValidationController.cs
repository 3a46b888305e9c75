/*
 * Indexes the scene's feature validators by key, starts their checks and passes their completion
 * events on through its own event.
 */
using Lounge.Framework.Core;

namespace Lounge.Services.FeatureControls;

/// <summary>Runs the scene's validators once at start and answers whether a feature is enabled (true without a validator).</summary>
public sealed class FeatureValidationController : SingletonBehaviour<FeatureValidationController>
{
    internal List<AFeatureValidatorSO?> _featureValidatorList = [];
    private readonly Dictionary<string, AFeatureValidatorSO> _featureValidatorDict = new(StringComparer.Ordinal);

    public event Action<AFeatureValidatorSO>? EvtFeatureValidationComplete;

    protected override void Start()
    {
        base.Start();
        foreach (var validator in _featureValidatorList)
        {
            if (validator is null) continue;
            // Indexing and subscribing come before the check, so a validator that completes inside
            // CheckIfEnabled is already known and its event is passed on. If two validators share
            // a key, the later one answers IsFeatureEnabled.
            _featureValidatorDict[validator.FeatureKey] = validator;
            validator.EvtFeatureValidationComplete += OnValidationComplete;
            validator.CheckIfEnabled();
        }
    }

    protected override void OnDestroy()
    {
        foreach (var validator in _featureValidatorList)
            if (validator is not null && IsAlive(validator)) validator.EvtFeatureValidationComplete -= OnValidationComplete;
        base.OnDestroy();
    }

    /// <summary>
    /// Reads the validator's current IsEnabled, not a result stored at start.
    /// </summary>
    public bool IsFeatureEnabled(string featureKey) => !_featureValidatorDict.TryGetValue(featureKey, out var validator) || validator.IsEnabled;

    private void OnValidationComplete(AFeatureValidatorSO validator) => EvtFeatureValidationComplete?.Invoke(validator);
}
