using System.Text.Json;
using System.Text.Json.Serialization;
using Lounge.Engine.Audio;
using Lounge.Engine.Logging;
using Lounge.Framework.Core;
using Lounge.Platform.Localization;

namespace Lounge.Timelines;

/// <summary>
/// Stand-ins for recorded narration: for each entry of "timelines/narration.json", a murmur of short tones as long as
/// that language's recording would be, registered as a localised asset under its name.
/// </summary>
public static class NarrationStandIns
{
    public const string File = "narration.json";
    public const string UnreadableError = "[NarrationStandIns] \"{0}\" could not be read; narration stays silent: {1}";

    private const float Syllable = 0.18f;

    /// <summary>Registers every stand-in of the data folder's list; the number registered.</summary>
    public static int RegisterAll() => RegisterAll(Path.Combine(AssetLoader.DataFolder, CinematicTimelines.Folder, File));

    public static int RegisterAll(string path)
    {
        Entry[]? entries;
        try
        {
            entries = JsonSerializer.Deserialize<Entry[]>(System.IO.File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error(UnreadableError, path, e.Message);
            return 0;
        }
        var count = 0;
        foreach (var entry in entries ?? [])
        {
            if (string.IsNullOrEmpty(entry.Name) || !(entry.Seconds > 0) || entry.Seconds > 600) continue;
            LocalizedAssets.Register(entry.Name, Create(entry.Name, entry.Seconds, entry.Pitch));
            count++;
        }
        return count;
    }

    /// <summary>A clip of exactly <paramref name="seconds"/>: syllable tones around a pitch, with a short rest every few.</summary>
    public static AudioClip Create(string name, float seconds, float pitch = 180f)
    {
        var tones = new List<Tone>();
        var left = seconds;
        for (var i = 0; left > 1e-4f; i++)
        {
            var length = MathF.Min(Syllable, left);
            var rest = i % 4 == 3;
            tones.Add(new Tone(rest ? 0 : pitch * (1f + 0.12f * (i % 3)), length, ToneWaveform.Sine, 0.25f));
            left -= length;
        }
        return AudioClip.FromTones(name, [.. tones]);
    }

    private sealed record Entry(
        [property: JsonPropertyName("name")] string Name,
        [property: JsonPropertyName("seconds")] float Seconds,
        [property: JsonPropertyName("pitch")] float Pitch = 180f);
}
