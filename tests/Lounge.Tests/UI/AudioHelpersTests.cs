/*
 * Checks the audio helpers on a simulated device: routing a source into a mixer group, playing a
 * line of speech with its text, and looking up a translated asset. Objects are built inside
 * device.Run, so they belong to that device and their messages land in its log. The routing
 * helpers keep an object inactive until its fields are set, because the lookup happens in Awake,
 * and failures are then read back from the log in call order.
 */
using Lounge.Engine;
using Lounge.Engine.Audio;
using Lounge.Engine.Logging;
using Lounge.Framework.Audio;
using Lounge.TestSupport;
using Lounge.UI.Helpers;
using Lounge.Engine.UI.Typography;
namespace Lounge.Tests.UI;

public sealed class AudioHelpersTests
{
    private static AudioMixerGroupSetter Setter(string group, bool withSource = true)
    {
        var go = new GameObject("speaker");
        go.SetActive(false);
        if (withSource) go.AddComponent<AudioSource>();
        var setter = go.AddComponent<AudioMixerGroupSetter>();
        // Set before activation, since Awake reads the name once the object becomes active.
        setter._targetGroupName = group;
        go.SetActive(true);
        return setter;
    }

    private static void AddAudioController()
    {
        var go = new GameObject("audio");
        go.SetActive(false);
        var audio = go.AddComponent<AudioController>();
        // Assigned while the object is inactive, so the controller already has its template when
        // it wakes.
        audio.effectTemplateSource = go.AddComponent<AudioSource>();
        go.SetActive(true);
    }

    [Fact]
    public void A_source_is_routed_into_the_named_mixer_group_and_failures_are_logged()
    {
        using var harness = new DeviceHarness(seed: 43);
        var device = harness.AddDevice("d");
        device.Run(() =>
        {
            // Runs before the audio controller exists, which yields the first expected error;
            // moving it below the next call would lose that message.
            Setter("SFX");
            AddAudioController();
            var routed = Setter("Narration").GetComponent<AudioSource>()!;
            Assert.Equal("Narration", routed.OutputAudioMixerGroup!.Name);
            // Group names are matched by case: "narration" finds nothing although "Narration" was
            // routed just above.
            Assert.Null(Setter("narration").GetComponent<AudioSource>()!.OutputAudioMixerGroup);
            Setter("SFX", withSource: false);
        });
        // Three of the four setters fail, each with one error, in the order they were created. The
        // successful one adds none.
        Assert.Equal(
            [
                "[AudioMixerReferenceSetter.Awake] AudioController Instance doesn't exist. \"speaker\"",
                "[AudioMixerReferenceSetter.Awake] Couldn't find mixer group with name:narration \"speaker\"",
                "[AudioMixerReferenceSetter.Awake] No audio source was found for \"speaker\". Is the object disabled?",
            ],
            device.Log.At(LogLevel.Error).Select(e => e.Message));
    }

    [Fact]
    public void A_requested_speech_line_shows_its_text_and_plays_its_sound_in_the_next_frame()
    {
        using var harness = new DeviceHarness(seed: 44);
        var device = harness.AddDevice("d");
        var (controller, source, text) = device.Run(() =>
        {
            var go = new GameObject("narrator");
            var source = go.AddComponent<AudioSource>();
            var text = go.AddComponent<Text>();
            var controller = go.AddComponent<AudioTextController>();
            var lines = DataAsset.Create<AudioTextI18Configuration>();
            // Two lines, so that index 1 can be told apart from a controller that simply plays the
            // first.
            lines._audioTextData = [new AudioTextData(AudioClip.Create("a", new float[10], 44100), "Olá"), new AudioTextData(AudioClip.Create("b", new float[10], 44100), "Até logo")];
            controller._audioTextI18Configuration = lines;
            return (controller, source, text);
        });
        harness.Frame();
        controller.KeyIndex = 1;
        controller.ShouldPlay = true;
        harness.Frame();
        // The controller clears the flag itself once it has served the request, so one request
        // gives one playback.
        Assert.False(controller.ShouldPlay);
        Assert.Equal("Até logo", text.Content);
        Assert.Equal("b", source.Clip!.Name);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_translated_asset_without_a_front_or_a_term_is_none()
    {
        using var harness = new DeviceHarness(seed: 45);
        var device = harness.AddDevice("d");
        // No localisation controller was added to this device, so the lookup logs the missing key
        // and returns null instead of throwing.
        device.Run(() => Assert.Null(LocalizationUtils.GetAssetTranslation<AudioClip>("VO/LINE")));
        Assert.True(device.Log.Contains("[GetAssetTranslation.0] KeyNotFound: VO/LINE", LogLevel.Error));
    }
}
