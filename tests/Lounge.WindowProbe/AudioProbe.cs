/*
 * Runs a fixed series of sound calls inside a DeviceRuntime and writes what it observed as JSON.
 * Exercise holds the sequence and gathers a flag or length per behaviour, while WriteWav makes the
 * file it loads back. The findings stand in the report alone: Run returns 0 whatever they are.
 */
using System.Text.Json;
using Lounge.Engine;
using Lounge.Engine.Raylib;

namespace Lounge.WindowProbe;

/// <summary>Drives the raylib audio backend through its calls with whatever sound device the environment gives.</summary>
internal static class AudioProbe
{
    public static int Run(string output)
    {
        using var runtime = new DeviceRuntime(new DeviceOptions { Audio = new RaylibAudio() });
        var report = runtime.Run(() => Exercise(runtime, output));
        File.WriteAllText(Path.Combine(output, ProbeScene.AudioReportFile), JsonSerializer.Serialize(report));
        return 0;
    }

    private static AudioReport Exercise(DeviceRuntime runtime, string output)
    {
        var audio = runtime.Audio;
        // 22050 samples at 44100 per second make half a second of a 440 Hz tone at a fifth of full
        // amplitude.
        var tone = Enumerable.Range(0, 22050).Select(i => 0.2f * MathF.Sin(i * 2 * MathF.PI * 440 / 44100)).ToArray();
        using var generated = audio.CreateClip("tone", tone, 44100);

        var wav = Path.Combine(output, "second.wav");
        WriteWav(wav, sampleRate: 8000, frames: 8000);
        using var file = audio.LoadClip(wav);

        var looping = audio.Play(generated, 0.5f, 1.2f, -0.5f, loop: true);
        for (var i = 0; i < 5; i++) runtime.Step();
        var loopPlaysOn = audio.IsPlaying(looping);
        // A paused voice stays held across frames (neither finished nor restarted) and resumes.
        var paused = audio.Pause(looping) && !audio.IsPlaying(looping);
        for (var i = 0; i < 3; i++) runtime.Step();
        // The conditions short-circuit, so Resume is called only if the voice was paused and still
        // held after the three frames.
        var pauseHolds = paused && !audio.IsPlaying(looping) && audio.Resume(looping) && audio.IsPlaying(looping);
        audio.SetVolume(looping, 0.1f);
        audio.Stop(looping);
        var stopped = !audio.IsPlaying(looping);

        // Freeing a clip must first stop the voices that read its samples.
        var short_ = audio.CreateClip("short", tone, 44100);
        var voice = audio.Play(short_, 1, 1, 0, loop: true);
        short_.Dispose();
        // Read before the next step, so disposing the clip has to end the looping voice at once.
        var endsWithClip = !audio.IsPlaying(voice);
        runtime.Step();

        return new AudioReport(audio.IsReady, generated.LengthSeconds, file?.LengthSeconds,
            audio.LoadClip(Path.Combine(output, "missing.wav")) is null, loopPlaysOn, stopped, endsWithClip, pauseHolds);
    }

    private static void WriteWav(string path, int sampleRate, int frames)
    {
        using var writer = new BinaryWriter(File.Create(path));
        writer.Write("RIFF"u8);
        // The RIFF size counts everything after its own field: 36 header bytes plus two per mono
        // frame, so 8000 frames give 16036.
        writer.Write(36 + frames * 2);
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        // The casts pick the two-byte overload; a plain int would write four bytes and shift the
        // rest of the header.
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(sampleRate);
        writer.Write(sampleRate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(frames * 2);
        for (var i = 0; i < frames; i++) writer.Write((short)(8000 * Math.Sin(i * 2 * Math.PI * 440 / sampleRate)));
    }
}
