using Lounge.Engine.Audio;
using Lounge.Framework.Audio;

namespace Lounge.Screens.Host;

/// <summary>The start screen; whenever the menu scene starts it plays the menu music.</summary>
public sealed partial class StartMainMenuScreen : BaseMainMenuScreen
{
    internal AudioClip? _music;

    protected override void Start()
    {
        base.Start();
        if (_music is not null) AudioController.DoesInstanceExist()?.PlayMusic(_music);
    }
}
