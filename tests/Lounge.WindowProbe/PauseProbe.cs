/*
 * Shows the pause modal in a real window, photographs it after a few frames, then resumes through
 * the menu's own click handler and photographs the very next frame. One Report method describes
 * both moments, so the two files have the same shape and differ only in the state they caught. The
 * run stops with 1 if the menu's report cannot be saved, before anything is resumed.
 */
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Framework.Core;
using Lounge.Framework.Localization;
using Lounge.Party.MiniGame;
using Lounge.Services.Backend;
using Lounge.Engine.UI.Typography;

namespace Lounge.WindowProbe;

/// <summary>
/// Opens the host's pause menu in a real window in the language given, saves a screenshot and a report of its texts
/// and rectangles, then resumes and saves the countdown's first number.
/// </summary>
public static class PauseProbe
{
    public const string Title = "Lounge pause probe";
    public const string MenuFile = "pause-menu.json", CountdownFile = "pause-countdown.json";
    public const string MenuShot = "pause-menu.png", CountdownShot = "pause-countdown.png";
    public const int Width = 1280, Height = 720;

    /// <summary>
    /// The frame that is photographed, counted from 1: seven frames pass first and the eighth is
    /// the shot.
    /// </summary>
    private const int ReadyFrame = 8;

    public static int Run(string output, SystemLanguage language)
    {
        if (!ProbeWindow.HasDisplay(ref output)) return ProbeWindow.NoDisplay;
        // The language comes in through the device's system language, and the report records the
        // one that became active.
        var facts = new DeviceFacts { ScreenWidth = Width, ScreenHeight = Height, SystemLanguage = language };
        using var probe = new ProbeWindow(output, Title, facts);
        var (window, runtime, screenshots) = (probe.Window, probe.Runtime, probe.Screenshots);
        var menu = runtime.Run(() =>
        {
            new GameObject("Localization").AddComponent<TermsLocalizationController>();
            new GameObject("Pause").AddComponent<PauseController>();
            var controller = ProbeWindow.ShowScreens();
            // The screen has to be registered before the controller is asked to show it by type.
            var pause = PauseModalScene.EnsureRegistered()!;
            controller.ShowModalWindow<PauseModalScreen>(out _);
            return pause;
        });
        for (var frame = 1; frame <= ReadyFrame; frame++)
        {
            if (frame == ReadyFrame) screenshots.Next = Path.Combine(output, MenuShot);
            runtime.Step();
        }
        if (!ProbeFiles.SaveReport(output, MenuShot, MenuFile, runtime.Run(() => Report(menu, facts)))) return 1;
        // A single step follows the click, so the shot catches the countdown at its first number;
        // more frames would let it run on.
        runtime.Run(menu.OnResumeClick);
        screenshots.Next = Path.Combine(output, CountdownShot);
        runtime.Step();
        var saved = ProbeFiles.SaveReport(output, CountdownShot, CountdownFile, runtime.Run(() => Report(menu, facts)));
        runtime.Dispose();
        return saved ? 0 : 1;
    }

    /// <summary>
    /// The texts, rectangles and colours are taken from one query in the same order, so entries
    /// with the same index belong to the same text. The time scale is read at the same moment, once
    /// with the menu open and once after the resume.
    /// </summary>
    private static PauseReport Report(PauseModalScreen menu, DeviceFacts facts)
    {
        float h = facts.ScreenHeight;
        var texts = menu._menuContainer!.GetComponentsInChildren<Text>();
        return new PauseReport(LocalizationController.Instance!.GetActiveLanguage(), menu._menuContainer.ActiveInHierarchy,
            [.. texts.Select(t => t.Content)], [.. texts.Select(t => InWindow(t.RectTransform, h))], [.. texts.Select(t => t.Color)],
            menu._countdownText!.Content, InWindow(menu._countdownText.RectTransform, h), Time.TimeScale);
    }

    private static Rect InWindow(RectTransform rt, float screenHeight) => ProbeWindow.InWindow(rt, screenHeight);
}

/// <summary>The pause menu as shown: its language, texts (title, then the buttons) with their rectangles and colours, and the countdown.</summary>
public sealed record PauseReport(string Language, bool MenuShown, List<string> Texts, List<Rect> TextRects, List<Color> TextColors, string Countdown, Rect CountdownRect, float TimeScale);
