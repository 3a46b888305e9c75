using Lounge.Engine;
using Lounge.Framework.Core;

namespace Lounge.UI.Helpers;

/// <summary>Where the scene hears from. The mixer plays no positional sound, so the listener carries no settings.</summary>
public sealed class AudioListener : Behaviour;

/// <summary>Owns the scene's audio listener: the one on its object, added there when missing.</summary>
public sealed class AudioListenerController : SingletonBehaviour<AudioListenerController>
{
    internal AudioListener? _audioListener;

    public AudioListener? AudioListener => _audioListener;

    protected override void Start()
    {
        base.Start();
        if (EngineObject.IsAlive(_audioListener)) return;
        _audioListener = GetComponent<AudioListener>() ?? GameObject.AddComponent<AudioListener>();
    }
}
