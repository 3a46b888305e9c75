/*
 * Looks up the source, the controller and the named group in that order, once, in Awake, and sets
 * the source's output only when all three are found. Each miss logs its own error with the
 * object's name and leaves the routing untouched.
 */
using Lounge.Engine;
using Lounge.Engine.Audio;
using Lounge.Engine.Logging;
using Lounge.Framework.Audio;
namespace Lounge.UI.Helpers;

/// <summary>Routes a sound source into a named group (case-sensitive) of the audio controller's mixer when it is created.</summary>
public sealed class AudioMixerGroupSetter : Behaviour
{
    public const string NoSourceError = "[AudioMixerReferenceSetter.Awake] No audio source was found for \"{0}\". Is the object disabled?";
    public const string NoControllerError = "[AudioMixerReferenceSetter.Awake] AudioController Instance doesn't exist. \"{0}\"";
    public const string NoGroupError = "[AudioMixerReferenceSetter.Awake] Couldn't find mixer group with name:{0} \"{1}\"";

    internal string _targetGroupName = "";
    internal AudioSource? _audioSource;

    protected override void Awake()
    {
        // A live assigned source wins; otherwise the one on this object is used.
        var source = EngineObject.IsAlive(_audioSource) ? _audioSource : GetComponent<AudioSource>();
        if (source is null)
        {
            Log.Error(NoSourceError, GameObject.Name);
            return;
        }
        // The controller must already exist when this runs, because the lookup is not repeated
        // later.
        var audio = AudioController.DoesInstanceExist();
        if (audio is null)
        {
            Log.Error(NoControllerError, GameObject.Name);
            return;
        }
        // A controller without a mixer ends in the same error as an unknown group name.
        var group = audio.AudioMixer?.FindGroup(_targetGroupName);
        if (group is null)
        {
            Log.Error(NoGroupError, _targetGroupName, GameObject.Name);
            return;
        }
        source.OutputAudioMixerGroup = group;
    }
}
