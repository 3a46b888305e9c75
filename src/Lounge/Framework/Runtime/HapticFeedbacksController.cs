using Lounge.Framework.Core;

namespace Lounge.Framework.Runtime;

/// <summary>
/// The haptics front: controls and dialogs ask it for a pulse by type; the device settings switch it on and off.
/// An adapter of the device's haptics package derives from it; callers look it up silently first, so a device
/// without one plays nothing.
/// </summary>
public abstract class HapticFeedbacksController : SingletonBehaviour<HapticFeedbacksController>
{
    /// <summary>Plays the pattern of the type; nothing while haptics are off. No result, no failure.</summary>
    public abstract void TriggerFeedback(HapticFeedbackType type);

    public abstract void SetHapticsEnabled(bool enabled);
}
