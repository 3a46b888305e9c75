using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.UI.Controls;
using Lounge.UI.Helpers;
using Lounge.UI.Layout;
using Lounge.UI.Screens;

namespace Lounge.Party.MiniGame;

/// <summary>
/// Builds the host's pause menu on the screen controller's always-on-top canvas and lists it with the modals,
/// once per device: a title, Resume, Restart and Exit, and the countdown's big number.
/// </summary>
public static class PauseModalScene
{
    public const string ModalName = "PauseModal";
    public const string TitleKey = "MINIGAME/PAUSE_TITLE";
    public const string ResumeKey = "MINIGAME/PAUSE_RESUME";
    public const string RestartKey = "MINIGAME/PAUSE_RESTART";
    public const string ExitKey = "MINIGAME/PAUSE_EXIT";

    private static readonly Color Panel = new(28, 32, 58);
    private static readonly Color Accent = new(96, 146, 255);
    private static readonly Color AccentFocus = new(52, 98, 220);
    private static readonly Color Quiet = new(255, 255, 255, 48);
    private static readonly Color QuietFocus = new(255, 255, 255, 110);

    /// <summary>The listed pause menu, built when the controller has none; none without a screen controller.</summary>
    public static PauseModalScreen? EnsureRegistered()
    {
        if (ZelkScreenController.DoesInstanceExist() is not { } controller) return null;
        foreach (var modal in controller._modalScreens)
            if (modal is PauseModalScreen existing && EngineObject.IsAlive(existing)) return existing;
        var parent = controller.AlwaysOnTopCanvas?.Transform ?? controller.Transform;
        var menu = Build(parent);
        controller._modalScreens.Add(menu);
        return menu;
    }

    /// <summary>Builds the menu inactive under the parent; it pauses the game while open.</summary>
    public static PauseModalScreen Build(Transform parent)
    {
        var rt = UiNodes.Stretched(ModalName, parent);
        rt.GameObject.SetActive(false);
        var background = UiNodes.Stretched("Background", rt);
        UiNodes.Image(background, new Color(8, 10, 24));
        var group = background.GameObject.AddComponent<CanvasGroup>();
        var modal = rt.GameObject.AddComponent<PauseModalScreen>();
        modal._pauseTimeScale = true;
        modal.CloseScreenOnEscKey = false;
        modal._backgroundCanvasGroup = group;

        var menu = UiNodes.Centered("Menu", rt, new Vector2(760, 640));
        UiNodes.Image(menu, Panel);
        var title = UiNodes.Node("Title", menu, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -80), new Vector2(-60, 110));
        UiNodes.Text(title, LocalizationUtils.Translate(TitleKey), 72, Color.White, TextAnchor.MiddleCenter);
        var resume = Button("Resume", menu, -230, ResumeKey, Accent, AccentFocus, modal.OnResumeClick);
        Button("Restart", menu, -370, RestartKey, Quiet, QuietFocus, modal.OnRestartClick);
        Button("Exit", menu, -510, ExitKey, Quiet, QuietFocus, modal.OnExitClick);
        modal._menuContainer = menu.GameObject;
        modal._startSelected = resume.GameObject;

        var countdown = UiNodes.Centered("Countdown", rt, new Vector2(400, 400));
        var number = UiNodes.Text(UiNodes.Stretched("Number", countdown), "", 240, Color.White, TextAnchor.MiddleCenter);
        countdown.GameObject.SetActive(false);
        modal._countdownContainer = countdown.GameObject;
        modal._countdownText = number;
        return modal;
    }

    private static ZelkButton Button(string name, RectTransform menu, float y, string key, Color face, Color focus, Action action)
    {
        var rt = UiNodes.Node(name, menu, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(520, 110));
        var bg = UiNodes.Image(rt, Color.White);
        var button = rt.GameObject.AddComponent<ZelkButton>();
        button.TargetGraphic = bg;
        button.Colors = ColorBlock.DefaultColorBlock with
        {
            NormalColor = face,
            HighlightedColor = focus,
            SelectedColor = focus,
            PressedColor = Color.Lerp(face, Color.Black, 0.25f),
        };
        UiNodes.Text(UiNodes.Stretched("Text", rt), LocalizationUtils.Translate(key), 44, Color.White, TextAnchor.MiddleCenter);
        button.OnClick.AddListener(action);
        return button;
    }
}
