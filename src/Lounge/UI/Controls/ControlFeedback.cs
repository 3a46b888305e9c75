using Lounge.Engine;
using Lounge.Engine.Audio;
using Lounge.Framework.Runtime;
namespace Lounge.UI.Controls;

/// <summary>The sound and haptic pulse that the system's controls give on a press.</summary>
internal static class ControlFeedback
{
    /// <summary>Puts the clip on the source and plays it; nothing without either.</summary>
    public static void PlaySound(AudioClip? clip, AudioSource? source)
    {
        if (clip is null || !EngineObject.IsAlive(source)) return;
        source.Clip = clip;
        source.Play();
    }

    /// <summary>The pulse of the type, on a device that has a haptics controller.</summary>
    public static void Pulse(HapticFeedbackType type) => HapticFeedbacksController.DoesInstanceExist()?.TriggerFeedback(type);
}
