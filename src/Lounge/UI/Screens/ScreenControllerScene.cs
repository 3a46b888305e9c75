using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Framework.Core;
using Lounge.Framework.Runtime;
using Lounge.UI.Dialogs;
using Lounge.UI.Layout;
using Lounge.UI.Overlays;
using Lounge.Engine.UI.Events;
using Lounge.Engine.UI.Typography;
namespace Lounge.UI.Screens;

/// <summary>
/// Builds the screen controller's part of the first scene: the event system and its controller, the main,
/// always-on-top, loading and fade canvases, one loading overlay of each kind the system asks for, the fade overlay
/// and the pre-placed dialog. Built inactive and activated at the end, so every component wakes configured.
/// </summary>
public static class ScreenControllerScene
{
    public const string RootName = "ScreenController";
    public const int MainCanvasOrder = 0;
    public const int AlwaysOnTopCanvasOrder = 10;
    public const int LoadingCanvasOrder = 20;
    public const int FadeCanvasOrder = 30;

    /// <summary>The overlay kinds the system's callers ask for; the splash screen drives one of its own.</summary>
    public static readonly LoadingFeedbackWidget.LoadingFeedbackKind[] OverlayKinds =
    [
        LoadingFeedbackWidget.LoadingFeedbackKind.Long,
        LoadingFeedbackWidget.LoadingFeedbackKind.Short,
        LoadingFeedbackWidget.LoadingFeedbackKind.Transparent,
    ];

    /// <summary>Builds under the parent (a new root without one) and answers the controller.</summary>
    public static ZelkScreenController Build(Transform? parent = null)
    {
        var root = new GameObject(RootName);
        root.SetActive(false);
        if (parent is not null) root.Transform.SetParent(parent);

        var controller = root.AddComponent<ZelkScreenController>();
        controller.dontDestroyOnLoad = true;
        controller._configuration = AssetLoader.Exists(ZelkScreenControllerConfiguration.AssetKey)
            ? AssetLoader.Load<ZelkScreenControllerConfiguration>(ZelkScreenControllerConfiguration.AssetKey)
            : null;

        var events = new GameObject("EventSystem");
        events.Transform.SetParent(root.Transform);
        var eventSystemController = events.AddComponent<EventSystemController>();
        eventSystemController._eventSystem = events.AddComponent<EventSystem>();
        eventSystemController.dontDestroyOnLoad = true;

        controller._mainCanvas = UiNodes.Canvas("MainCanvas", root.Transform, MainCanvasOrder);
        controller._alwaysOnTopCanvas = UiNodes.Canvas("AlwaysOnTopCanvas", root.Transform, AlwaysOnTopCanvasOrder);
        // The plain dialog first: a request for the dialog class must not be served by a modal derived from it.
        controller._modalScreens.Add(CustomDialogScene.Build(controller._alwaysOnTopCanvas.Transform));
        controller._modalScreens.Add(OptionDialogScene.Build(controller._alwaysOnTopCanvas.Transform));
        var loadingCanvas = UiNodes.Canvas("LoadingCanvas", root.Transform, LoadingCanvasOrder);
        foreach (var kind in OverlayKinds) BuildLoadingOverlay(loadingCanvas.Transform, kind);
        controller._fadeController = BuildFade(UiNodes.Canvas("FadeCanvas", root.Transform, FadeCanvasOrder).Transform);

        root.SetActive(true);
        return controller;
    }

    /// <summary>A full-screen overlay: a backdrop, a spinner, a text and a hidden progress bar; it registers itself.</summary>
    public static LoadingFeedbackWidget BuildLoadingOverlay(Transform parent, LoadingFeedbackWidget.LoadingFeedbackKind kind)
    {
        var rt = UiNodes.Stretched("LoadingFeedback_" + kind, parent);
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        var transparent = kind == LoadingFeedbackWidget.LoadingFeedbackKind.Transparent;
        UiNodes.Image(rt, transparent ? Color.Clear : new Color(10, 12, 24, 200));

        var spinnerRt = UiNodes.Centered("Spinner", rt, new Vector2(96, 96));
        var spinner = UiNodes.Image(spinnerRt, new Color(240, 240, 255), raycastTarget: false);
        // A three-quarter arc: the radial fill cuts a smooth ring.
        spinner.Texture = ProceduralTextures.Ring(128, 18);
        spinner.Type = ImageType.Filled;
        spinner.FillMethod = FillMethod.Radial360;
        spinner.FillAmount = 0.75f;

        var textRt = UiNodes.Centered("Text", rt, new Vector2(900, 60), new Vector2(0, -100));
        var text = UiNodes.Text(textRt, "", 36, Color.White, TextAnchor.MiddleCenter);
        text.Enabled = false;

        var barRt = UiNodes.Centered("ProgressBar", rt, new Vector2(600, 16), new Vector2(0, -160));
        UiNodes.Image(barRt, new Color(255, 255, 255, 60), raycastTarget: false);
        var fill = UiNodes.Image(UiNodes.Stretched("Fill", barRt), Color.White, raycastTarget: false);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        barRt.GameObject.SetActive(false);

        var widget = rt.GameObject.AddComponent<LoadingFeedbackWidget>();
        widget._loadingKind = kind;
        widget._registerToScreenControllerOnStart = true;
        widget._canvasGroup = group;
        widget._loadingSprite = spinner;
        widget._rotateSprite = true;
        widget._loadingText = text;
        widget._allowSetLoadingText = !transparent;
        widget._progressBarGroup = barRt.GameObject;
        widget._progressBarImage = fill;
        widget._fadeDuration = 0.3f;
        widget._minimumLoadDuration = 0.5f;
        return widget;
    }

    /// <summary>The fade overlay: an opaque black cover that the end of start-up clears.</summary>
    private static FadeController BuildFade(Transform parent)
    {
        var rt = UiNodes.Stretched("Fade", parent);
        var fade = rt.GameObject.AddComponent<FadeController>();
        fade._fadeImage = UiNodes.Image(rt, Color.Black, raycastTarget: false);
        return fade;
    }
}
