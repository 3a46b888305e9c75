/*
 * Selects the clip in AudioController.PlayMusic, which ignores values other than MainMenu.
 */
namespace Lounge.Framework.Audio;

public enum MusicKind
{
    MainMenu = 0,
}
