/*
 * Builds one device over a fresh temporary folder and a manual clock, for tests of the settings
 * and profile controllers. The constructor prepares the folder and the preferences file, creates
 * the runtime over them, assembles the controllers on one inactive object, activates it and steps
 * a frame. Tests then act through Run, move time with Frame, and look at the result in the
 * controllers, the log or the file on disk.
 */
using Lounge.Engine;
using Lounge.Engine.Audio;
using Lounge.Engine.Logging;
using Lounge.Engine.Storage;
using Lounge.Framework.Audio;
using Lounge.Framework.Localization;
using Lounge.Framework.Preferences;
using Lounge.Framework.Runtime;
using Lounge.Party.Players;

namespace Lounge.Tests.Party.Players;

/// <summary>
/// One device whose preferences live in a file, with a device-only preferences controller, the audio controller,
/// recording localisation and haptics fronts, and the two settings controllers.
/// </summary>
internal sealed class SettingsFixture : IDisposable
{
    private readonly ManualClock _clock = new();

    /// <summary>
    /// With storedPrefs null no preferences file is written, so the device starts without stored
    /// values. The beforeControllers action runs inside the runtime before any of the controllers
    /// here exist.
    /// </summary>
    public SettingsFixture(string? storedPrefs = null, int activeLanguage = (int)ZelkLanguage.English, Action? beforeControllers = null)
    {
        // A new GUID for each fixture keeps tests that run at the same time from sharing a
        // preferences file.
        Folder = Path.Combine(Path.GetTempPath(), "lounge-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        PrefsPath = Path.Combine(Folder, "prefs.json");
        // Written before the runtime is created, so the content is already there when the store is
        // opened on this path.
        if (storedPrefs is not null) File.WriteAllText(PrefsPath, storedPrefs);
        Runtime = new DeviceRuntime(new DeviceOptions
        {
            Name = "d",
            Facts = new DeviceFacts { PersistentDataPath = Folder, ScreenWidth = 1920, ScreenHeight = 1080 },
            Clock = _clock,
            LogSink = Log,
            Seed = 16,
            PrefsFactory = () => new KeyValueStore(PrefsPath),
        });
        Run(() =>
        {
            beforeControllers?.Invoke();
            var go = new GameObject("controllers");
            // The object stays inactive until it is complete, so activation finds the controllers
            // together, with the language kind and the audio sources already set.
            go.SetActive(false);
            go.AddComponent<MockZelkPrefsController>();
            Localization = go.AddComponent<RecordingLocalizationController>();
            Localization.ActiveKind = activeLanguage;
            Haptics = go.AddComponent<RecordingHaptics>();
            AddAudio(go);
            Settings = go.AddComponent<LocalSettingsController>();
            Profile = go.AddComponent<LocalPlayerProfileController>();
            go.SetActive(true);
        });
        Frame();
    }

    public string Folder { get; }
    public string PrefsPath { get; }
    public DeviceRuntime Runtime { get; }
    public MemoryLogSink Log { get; } = new();
    public LocalSettingsController Settings { get; private set; } = null!;
    public LocalPlayerProfileController Profile { get; private set; } = null!;
    public RecordingLocalizationController Localization { get; private set; } = null!;
    public RecordingHaptics Haptics { get; private set; } = null!;

    public void Frame()
    {
        // Time moves only here, by a sixtieth of a second, and before the step, so the step sees
        // the new time.
        _clock.Advance(1 / 60.0);
        Runtime.Step();
    }

    public void Run(Action action) => Runtime.Run(action);

    public T Run<T>(Func<T> func) => Runtime.Run(func);

    /// <summary>
    /// NaN marks a group for which the mixer has no level, because 0 dB would be a valid answer.
    /// </summary>
    public float Decibels(string group) => Run(() => AudioMixer.Default.GetFloat(group, out var db) ? db : float.NaN);

    /// <summary>What the preferences file on disk holds for a key (its JSON entry), or null.</summary>
    public string? OnDisk(string key) =>
        File.Exists(PrefsPath) && System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(PrefsPath)) is System.Text.Json.Nodes.JsonObject root
            ? root[key]?.ToJsonString()
            : null;

    /// <summary>
    /// The level must match exactly: a text logged as an error is not found when asking for a
    /// warning.
    /// </summary>
    public bool Logged(LogLevel level, string text) => Log.Entries.Any(e => e.Level == level && e.Message.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        // The runtime goes first, so it is shut down before its folder is removed. A folder that
        // cannot be deleted because of an I/O error is left behind rather than failing the test.
        Runtime.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Gives the controller its three sources, each on a child object that is named after its mixer
    /// group and routed to it. This has to happen before the root is activated.
    /// </summary>
    private static void AddAudio(GameObject root)
    {
        var audio = root.AddComponent<AudioController>();
        AudioSource Source(string group)
        {
            var child = new GameObject(group);
            child.Transform.SetParent(root.Transform);
            var source = child.AddComponent<AudioSource>();
            source.OutputAudioMixerGroup = AudioMixer.Default.FindGroup(group);
            return source;
        }
        audio.musicSource = Source(AudioMixer.MusicGroupName);
        audio.effectTemplateSource = Source(AudioMixer.SfxGroupName);
        audio.narrationSource = Source(AudioMixer.NarrationGroupName);
    }

    /// <summary>
    /// Replaces the language hooks: the active kind is whatever the test sets, and each language
    /// applied is noted in order, repeats included, without being loaded.
    /// </summary>
    internal sealed class RecordingLocalizationController : LocalizationController
    {
        public readonly List<string> Applied = [];
        public int ActiveKind;

        public override int GetActiveLanguageKindAsInteger() => ActiveKind;

        protected override void _SetLanguage(string language) => Applied.Add(language);
    }

    /// <summary>
    /// Notes each switch of haptics in order and ignores requests for feedback.
    /// </summary>
    internal sealed class RecordingHaptics : HapticFeedbacksController
    {
        public readonly List<bool> Switched = [];

        public override void SetHapticsEnabled(bool enabled) => Switched.Add(enabled);

        public override void TriggerFeedback(HapticFeedbackType type) { }
    }
}
