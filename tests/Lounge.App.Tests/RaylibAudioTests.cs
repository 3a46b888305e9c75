/*
 * Runs the audio probe in a child process under one of two environments, one with a null sound
 * device and one with none, and checks the report it writes. RunProbe is the common path: it
 * demands a clean exit and an empty console before it reads the report. The tests then differ
 * mainly in whether the backend must be ready.
 */
using System.Text.Json;
using Lounge.App.Tests.Support;
using Lounge.WindowProbe;

namespace Lounge.App.Tests;

/// <summary>The raylib audio backend in a child process, with a sound device and without one.</summary>
public sealed class RaylibAudioTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void With_a_sound_device_clips_load_and_voices_follow_their_calls()
    {
        var report = RunProbe(SoundEnvironment.NullDevice(_folder));

        Assert.True(report.Ready);
        Assert.Equal(0.5f, report.GeneratedLength, 3);
        // A null length throws here, so a file that failed to load fails the test too. Lengths are
        // compared to three decimals.
        Assert.Equal(1f, report.FileLength!.Value, 3);
        Assert.True(report.MissingFileIsNull);
        Assert.True(report.LoopPlaysOn, "a looping voice stopped by itself");
        Assert.True(report.StoppedVoiceIsDone);
        Assert.True(report.VoiceEndsWithItsClip, "a voice outlived the clip it reads");
        Assert.True(report.PauseHolds, "a paused voice did not hold or resume");
    }

    [Fact]
    public void Without_a_sound_device_the_backend_is_silent_and_says_nothing_on_the_console()
    {
        var report = RunProbe(SoundEnvironment.None(_folder));

        Assert.False(report.Ready);
        // Clip length and the voice states must hold without a device too, so game code that waits
        // for a sound behaves the same in silence.
        Assert.Equal(0.5f, report.GeneratedLength, 3);
        Assert.True(report.MissingFileIsNull);
        Assert.True(report.LoopPlaysOn);
        Assert.True(report.StoppedVoiceIsDone);
        Assert.True(report.PauseHolds);
    }

    private AudioReport RunProbe(Dictionary<string, string?> environment)
    {
        var output = _folder["out"];
        var result = ChildProcess.RunDll("Lounge.WindowProbe.dll", ["--audio", output], environment);

        // Checked first, so a crashed probe shows its own result instead of an error about a
        // missing report.
        Assert.True(result.ExitCode == 0, result.ToString());
        // No raylib warning and no ALSA chatter: the device log is where a missing device is reported.
        Assert.Equal("", result.Error);
        Assert.Equal("", result.Output);
        return JsonSerializer.Deserialize<AudioReport>(File.ReadAllText(Path.Combine(output, ProbeScene.AudioReportFile)))!;
    }
}
