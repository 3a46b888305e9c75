using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Framework.Core;
using Lounge.UI.Layout;

namespace Lounge.UI.Widgets;

/// <summary>
/// A warm, see-through layer over the whole window, above every other canvas, drawn at the strength the blue-light
/// filter gives (<see cref="BlueLightFilterManager.EffectWeight"/>) while the filter is allowed and due; it takes no
/// pointer input.
/// </summary>
public sealed class BlueLightTint : Behaviour
{
    public const string CanvasName = "BlueLightTintCanvas";

    /// <summary>Above the dialogs, the fade, the splash and the advertisement overlay.</summary>
    public const int SortingOrder = 32500;

    /// <summary>The layer's opacity at full strength: enough to cut a third of the blue, little enough to keep the picture readable.</summary>
    public const float FullStrengthAlpha = 0.3f;

    /// <summary>A deep amber: over the dark theme it warms without lifting the dark areas much, as a brighter orange would.</summary>
    public static readonly Color Warm = new(0xB0, 0x5A, 0x00);

    internal Image? _layer;
    private BlueLightFilterManager? _filter;

    /// <summary>The layer's opacity in the last frame (0 when the filter is off or not due).</summary>
    public float Alpha { get; private set; }

    /// <summary>The tint on its own canvas under the parent (a keep-alive root).</summary>
    public static BlueLightTint Build(Transform parent)
    {
        var canvas = UiNodes.Canvas(CanvasName, parent, SortingOrder);
        var layer = UiNodes.Image(UiNodes.Stretched("Tint", canvas.Transform), Warm.WithAlpha(0f), raycastTarget: false);
        layer.Enabled = false;
        var tint = canvas.GameObject.AddComponent<BlueLightTint>();
        tint._layer = layer;
        return tint;
    }

    /// <summary>The opacity for a filter state: its weight scaled to the full-strength opacity while it is active.</summary>
    public static float AlphaFor(bool active, float weight) => active ? Math.Clamp(weight, 0f, 1f) * FullStrengthAlpha : 0f;

    protected override void LateUpdate()
    {
        _filter ??= FindFilter();
        Alpha = _filter is { } filter ? AlphaFor(filter.IsActive, filter.EffectWeight) : 0f;
        if (_layer is not { } layer || !layer) return;
        layer.Enabled = Alpha > 0f;
        layer.Color = Warm.WithAlpha(Alpha);
    }

    // Looked up among the active managers without the controller's lookup, which logs while the filter is not there yet.
    private static BlueLightFilterManager? FindFilter()
    {
        if (ManagerController.DoesInstanceExist() is not { } controller) return null;
        foreach (var manager in controller.ActiveManagers)
            if (manager is BlueLightFilterManager filter) return filter;
        return null;
    }
}
