namespace Lounge.Framework.Runtime;

/// <summary>The haptics front: controls and dialogs trigger feedback by type; the device settings switch it on and off.</summary>
public abstract class HapticFeedbacksController : SingletonBehaviour<HapticFeedbacksController>
{
    public abstract void TriggerFeedback(HapticFeedbackType type);

    public abstract void SetHapticsEnabled(bool enabled);
}
