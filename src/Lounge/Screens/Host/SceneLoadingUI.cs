using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI;
using Lounge.Framework.Core;
using Lounge.Screens.Theme;

namespace Lounge.Screens.Host;

/// <summary>A small progress bar for scene loads: shown, filled 0..1 and hidden by whoever loads.</summary>
public sealed class SceneLoadingUI : SingletonBehaviour<SceneLoadingUI>
{
    public GameObject? _pivot;
    public Image? _sceneLoadingProgressBarUI;

    public void Show() => Set(visible: true, 0f);

    public void Hide() => Set(visible: false, 0f);

    public void SetLoadingProgress(float progress)
    {
        if (_sceneLoadingProgressBarUI is not null) _sceneLoadingProgressBarUI.FillAmount = Math.Clamp(progress, 0f, 1f);
    }

    private void Set(bool visible, float fill)
    {
        _pivot?.SetActive(visible);
        SetLoadingProgress(fill);
    }

    /// <summary>The bar along the bottom of the parent: an accent fill over a panel-coloured track, hidden at first.</summary>
    public static SceneLoadingUI Create(Transform parent)
    {
        var rt = ThemeWidgets.Rect("SceneLoadingUI", parent, Vector2.Zero, new Vector2(1, 0), Vector2.Zero, Vector2.Zero);
        var ui = rt.GameObject.AddComponent<SceneLoadingUI>();
        var height = Spacing.Of(2);
        var pivot = ThemeWidgets.Rect("Pivot", rt, new Vector2(0.25f, 0), new Vector2(0.75f, 0), new Vector2(0, Spacing.Of(6)), new Vector2(0, height));
        var track = pivot.GameObject.AddComponent<Image>();
        track.Color = Palette.Panel;
        track.CornerRadii = CornerRadii.Uniform(height / 2);
        track.RaycastTarget = false;
        var fillRt = ThemeWidgets.Rect("Fill", pivot, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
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
