/*
 * Turns feedback requests from controls into calls on the current haptics device, gated by one
 * flag. SetHapticsEnabled changes that flag and TriggerFeedback reads it on each request, while
 * Start only logs what the device reports and does not affect what is played.
 */
using Lounge.Engine.Logging;
using Lounge.Platform.Haptics;

namespace Lounge.Framework.Runtime;

/// <summary>Plays the haptics package's preset pattern of each feedback type while active.</summary>
public sealed class PresetHapticFeedbackController : HapticFeedbacksController
{
    public const string CapabilitiesLog = "[PresetHapticFeedbackController] Haptics supported: {0}; Advanced requirements: {1}; Amplitude modulation: {2}; Frequency modulation: {3}";
    public const string EnabledLog = "[PresetHapticFeedbackController.SetHapticsEnabled] Haptics enabled: {0}";

    /// <summary>
    /// Starts true, so requests play even before SetHapticsEnabled is first called.
    /// </summary>
    public bool active = true;

    protected override void Start()
    {
        var haptics = HapticsDevice.Current;
        Log.Info(CapabilitiesLog, haptics.IsSupported, haptics.MeetsAdvancedRequirements, haptics.HasAmplitudeModulation, haptics.HasFrequencyModulation);
    }

    public override void SetHapticsEnabled(bool enabled)
    {
        Log.Info(EnabledLog, enabled);
        active = enabled;
    }

    public override void TriggerFeedback(HapticFeedbackType type)
    {
        // None has to leave here: in the switch below it would match no arm and end in a plain
        // vibration.
        if (!active || type == HapticFeedbackType.None) return;
        var haptics = HapticsDevice.Current;
        // Null means the type has no preset, so DefaultVibration and any undefined value fall
        // through to Vibrate.
        HapticPreset? preset = type switch
        {
            HapticFeedbackType.SelectionChange => HapticPreset.Selection,
            HapticFeedbackType.ImpactLight => HapticPreset.LightImpact,
            HapticFeedbackType.ImpactMedium => HapticPreset.MediumImpact,
            HapticFeedbackType.ImpactHeavy => HapticPreset.HeavyImpact,
            HapticFeedbackType.Success => HapticPreset.Success,
            HapticFeedbackType.Warning => HapticPreset.Warning,
            HapticFeedbackType.Failure => HapticPreset.Failure,
            HapticFeedbackType.ImpactRigid => HapticPreset.RigidImpact,
            HapticFeedbackType.ImpactSoft => HapticPreset.SoftImpact,
            _ => null,
        };
        if (preset is { } p) haptics.PlayPreset(p);
        else haptics.Vibrate();
    }
}
