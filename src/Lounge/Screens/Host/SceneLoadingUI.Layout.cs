using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI;
using Lounge.UI.Theme;
using Lounge.UI.Layout;
namespace Lounge.Screens.Host;

public sealed partial class SceneLoadingUI
{
    public const string OwnRootName = "SceneLoading";

    /// <summary>Above a game's screens and overlays, below the always-on-top canvas.</summary>
    public const int OwnCanvasSortingOrder = 100;

    /// <summary>
    /// The bar on a canvas of its own at the root of the scene being built (a game's scene, for the way back), left
    /// inactive: it wakes with the scene, once the scene it replaces (and that scene's bar) is gone.
    /// </summary>
    public static SceneLoadingUI BuildOnOwnCanvas()
    {
        var root = new GameObject(OwnRootName);
        root.SetActive(false);
        var canvas = UiNodes.Canvas("SceneLoadingCanvas", root.Transform, OwnCanvasSortingOrder);
        return Build(canvas.Transform);
    }

    /// <summary>The bar along the bottom of the parent: an accent fill over a panel-coloured track, hidden at first.</summary>
    public static SceneLoadingUI Build(Transform parent)
    {
        var rt = UiNodes.Node("SceneLoadingUI", parent, Vector2.Zero, new Vector2(1, 0), Vector2.Zero, Vector2.Zero);
        var ui = rt.GameObject.AddComponent<SceneLoadingUI>();
        var height = Spacing.Of(2);
        var pivot = UiNodes.Node("Pivot", rt, new Vector2(0.25f, 0), new Vector2(0.75f, 0), new Vector2(0, Spacing.Of(6)), new Vector2(0, height));
        var track = pivot.GameObject.AddComponent<Image>();
        track.Color = Palette.Panel;
        track.CornerRadii = CornerRadii.Uniform(height / 2);
        track.RaycastTarget = false;
        var fillRt = UiNodes.Node("Fill", pivot, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var fill = fillRt.GameObject.AddComponent<Image>();
        fill.Color = Palette.Accent;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.CornerRadii = CornerRadii.Uniform(height / 2);
        fill.RaycastTarget = false;
        ui._pivot = pivot.GameObject;
        ui._sceneLoadingProgressBarUI = fill;
        ui.Hide();
        return ui;
    }
}
