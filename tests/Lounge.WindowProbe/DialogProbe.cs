using System.Diagnostics;
using System.Text.Json;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI;
using Lounge.Framework.Localization;
using Lounge.Services.Backend;
using Lounge.UI.Dialogs;
using Lounge.UI.Overlays;
using Lounge.UI.Screens;
using Lounge.Engine.UI.Typography;
namespace Lounge.WindowProbe;

/// <summary>
/// Opens the system's dialog in a real window, in Portuguese from the shipped terms: the screen controller's scene,
/// the localisation front over the data folder's terms, and a two-button dialog. Saves a screenshot and a report,
/// waits until a button's action has run (or time runs out), then saves a last screenshot and report.
/// </summary>
public static class DialogProbe
{
    public const string Title = "Lounge dialog probe";
    public const string ReadyFile = "dialog-ready.json", FinalFile = "dialog-final.json";
    public const string ScreenshotFile = "dialog.png", FinalScreenshotFile = "dialog-final.png";
    public const int Width = 960, Height = 540;
    public const string TitleKey = "UI/ERROR_DIALOG_SCENE_LOAD_GO_TO_MAINMENU";
    public const string DescriptionKey = "UI/ERROR_LOAD_SCENE_INTERNET_NOT_AVAILABLE";
    public const string BackKey = "UI/ERROR_DIALOG_SCENE_LOAD_GO_TO_PREVIOUS";

    private const int ReadyFrame = 8;
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    /// <param name="description">A description to show as it stands instead of the shipped term.</param>
    public static int Run(string output, string? description = null)
    {
        if (!ProbeWindow.HasDisplay(ref output)) return ProbeWindow.NoDisplay;
        var facts = new DeviceFacts { ScreenWidth = Width, ScreenHeight = Height, SystemLanguage = SystemLanguage.Portuguese };
        using var probeWindow = new ProbeWindow(output, Title, facts);
        var (window, runtime, screenshots) = (probeWindow.Window, probeWindow.Runtime, probeWindow.Screenshots);
        var probe = runtime.Run(() => new Scene(description));

        var clock = Stopwatch.StartNew();
        for (var frame = 1; probe.Actions.Count == 0 && clock.Elapsed < Limit && !window.ShouldClose; frame++)
        {
            if (frame == ReadyFrame) screenshots.Next = Path.Combine(output, ScreenshotFile);
            runtime.Step();
            if (frame == ReadyFrame && !ProbeFiles.SaveReport(output, ScreenshotFile, ReadyFile, runtime.Run(() => probe.Report(facts)))) return 1;
        }
        // One more frame shows what the press left.
        screenshots.Next = Path.Combine(output, FinalScreenshotFile);
        runtime.Step();
        var saved = ProbeFiles.SaveReport(output, FinalScreenshotFile, FinalFile, runtime.Run(() => probe.Report(facts)));
        runtime.Dispose();
        return probe.Actions.Count > 0 && saved ? 0 : 1;
    }

    /// <summary>The scene and the dialog; built inside the device's scope.</summary>
    private sealed class Scene
    {
        private readonly ZelkScreenController _controller;
        private readonly CustomDialogModalScreen _dialog;

        public Scene(string? description)
        {
            new GameObject("Localization").AddComponent<TermsLocalizationController>();
            _controller = ProbeWindow.ShowScreens();
            var config = new CustomDialogConfig(TitleKey, description ?? DescriptionKey, null, "probe", localizeDescription: description is null)
                .AddButton(ButtonStyle.Text, BackKey, () => Act(BackKey))
                .AddButton(ButtonStyle.Contained, TitleKey, () => Act(TitleKey));
            CustomDialogModalScreen.ShowDialog(config);
            _dialog = (CustomDialogModalScreen)_controller.ModalScreens[0]!;
        }

        public List<string> Actions { get; } = [];

        private void Act(string key) => Actions.Add(key + " with " + _controller.ActiveModalWindowsCount + " open");

        public DialogReport Report(DeviceFacts facts)
        {
            float h = facts.ScreenHeight;
            var preset = _dialog.ActivePreset!;
            var buttons = preset.ButtonInstances.Where(b => EngineObject.IsAlive(b)).ToArray();
            return new DialogReport(facts.ScreenWidth, facts.ScreenHeight, LocalizationController.Instance!.GetActiveLanguage(),
                _dialog.GameObject.ActiveInHierarchy, _dialog.Title!.Content, _dialog.Description!.Content,
                InWindow(_dialog.Title.RectTransform, h), InWindow(_dialog.Description.RectTransform, h),
                [.. buttons.Select(b => b.ButtonText!.Content)], [.. buttons.Select(b => InWindow((RectTransform)b.Transform, h))], [.. Actions]);
        }

        private static Rect InWindow(RectTransform rt, float screenHeight) => ProbeWindow.InWindow(rt, screenHeight);
    }
}
