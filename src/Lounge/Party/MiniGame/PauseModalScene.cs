using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.UI.Layout;
using Lounge.UI.Screens;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;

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

    /// <summary>The countdown's number: big enough to read across the room.</summary>
    public const float CountdownSize = 240;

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

    /// <summary>Builds the menu inactive under the parent, in the theme's look; it pauses the game while open.</summary>
    public static PauseModalScreen Build(Transform parent)
    {
        var rt = UiNodes.Node(ModalName, parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        rt.GameObject.SetActive(false);
        var background = UiNodes.Node("Background", rt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        UiNodes.Image(background, Palette.Scrim.WithAlpha(255));
        var group = background.GameObject.AddComponent<CanvasGroup>();
        var modal = rt.GameObject.AddComponent<PauseModalScreen>();
        modal._pauseTimeScale = true;
        modal._backgroundCanvasGroup = group;

        var menu = UiNodes.Node("Menu", rt, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(760, 660));
        ThemeWidgets.Panel(menu, raised: true);
        var title = UiNodes.Node("Title", menu, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -90), new Vector2(-2 * Spacing.Of(6), 110));
        ThemeWidgets.Term(title, TitleKey, TypeScale.Title, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        var buttonSize = new Vector2(520, 110);
        var resume = Place(ThemeWidgets.Button("Resume", menu, ResumeKey, buttonSize, primary: true, TypeScale.Heading), -240, modal.OnResumeClick);
        Place(ThemeWidgets.Button("Restart", menu, RestartKey, buttonSize, labelSize: TypeScale.Heading), -380, modal.OnRestartClick);
        Place(ThemeWidgets.Button("Exit", menu, ExitKey, buttonSize, labelSize: TypeScale.Heading), -520, modal.OnExitClick);
        modal._menuContainer = menu.GameObject;
        modal._startSelected = resume.Button.GameObject;

        var countdown = UiNodes.Node("Countdown", rt, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400, 400));
        var number = ThemeWidgets.Label(UiNodes.Node("Number", countdown, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero),
            "", CountdownSize, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        countdown.GameObject.SetActive(false);
        modal._countdownContainer = countdown.GameObject;
        modal._countdownText = number;
        return modal;
    }

    private static ThemedButton Place(ThemedButton button, float y, Action action)
    {
        var rt = (RectTransform)button.Button.Transform;
        rt.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, y), rt.SizeDelta);
        button.Button.OnClick.AddListener(action);
        return button;
    }
}
