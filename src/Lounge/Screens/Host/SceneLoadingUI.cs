using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Framework.Core;

namespace Lounge.Screens.Host;

/// <summary>A small progress bar for scene loads: shown, filled 0..1 and hidden by whoever loads.</summary>
public sealed partial class SceneLoadingUI : SingletonBehaviour<SceneLoadingUI>
{
    internal GameObject? _pivot;
    internal Image? _sceneLoadingProgressBarUI;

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
}
