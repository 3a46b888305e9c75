using Lounge.Engine.Audio;

namespace Lounge.Framework.Audio;

/// <summary>The interface sounds of the first scene: short generated tones standing for the content's clips.</summary>
public static class InterfaceSounds
{
    /// <summary>Gives the controller a clip for every interface sound kind; made on the current device's audio backend.</summary>
    public static void Assign(AudioController audio)
    {
        static AudioClip Beep(string name, float hertz, float seconds, ToneWaveform wave = ToneWaveform.Sine, float volume = 0.35f) =>
            AudioClip.FromTone(name, new Tone(hertz, seconds, wave, volume));

        audio.changeSelectionClip = Beep("ui_change_selection", 660f, 0.03f);
        audio.defaultClickClip = Beep("ui_click", 880f, 0.04f);
        audio.nextClip = Beep("ui_next", 990f, 0.05f);
        audio.previousClip = Beep("ui_previous", 740f, 0.05f);
        audio.changeMiniGameSettingsClip = Beep("ui_change_settings", 820f, 0.04f);
        audio.randomClickClips = [Beep("ui_click_1", 850f, 0.035f), Beep("ui_click_2", 900f, 0.035f), Beep("ui_click_3", 950f, 0.035f)];
        audio.startGameClickClip = AudioClip.FromTones("ui_start_game", [new Tone(660f, 0.06f, Volume: 0.35f), new Tone(990f, 0.09f, Volume: 0.35f)]);
        audio.warningClip = Beep("ui_warning", 220f, 0.15f, ToneWaveform.Square, 0.25f);
        audio.pauseClip = Beep("ui_pause", 520f, 0.08f);
    }
}
