using Lounge.Engine;
using Lounge.Engine.Scenes;
using Lounge.Engine.UI;
using Lounge.Framework.Core;

namespace Lounge.Screens.Host;

/// <summary>
/// A small progress bar for scene loads: shown, filled 0..1 and hidden by whoever loads. While its scene is up it
/// also follows the device's scene loads by itself: shown when one starts, filled with its progress (never going
/// back) and hidden when it ends, so the scene that replaces its own builds under a moving bar.
/// </summary>
public sealed partial class SceneLoadingUI : SingletonBehaviour<SceneLoadingUI>
{
    internal GameObject? _pivot;
    internal Image? _sceneLoadingProgressBarUI;
    private SceneOperation? _following;

    private const float ReadyProgress = 0.9f;

    public void Show() => Set(visible: true, 0f);

    public void Hide() => Set(visible: false, 0f);

    public void SetLoadingProgress(float progress)
    {
        if (_sceneLoadingProgressBarUI is not null) _sceneLoadingProgressBarUI.FillAmount = Math.Clamp(progress, 0f, 1f);
    }

    /// <summary>After the frame's scene step, so the frame draws the share that step reached (full before the scene comes up).</summary>
    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (Runtime.Scenes.Current is { IsUnload: false, IsDone: false } load)
        {
            if (!ReferenceEquals(load, _following) || _pivot is { ActiveSelf: false }) Show();
            _following = load;
            // A load is ready at 0.9: what is left is the one frame that puts the scene in place.
            if (_sceneLoadingProgressBarUI is { } fill) SetLoadingProgress(Math.Max(fill.FillAmount, load.Progress / ReadyProgress));
            return;
        }
        if (_following is null) return;
        _following = null;
        Hide();
    }

    private void Set(bool visible, float fill)
    {
        _pivot?.SetActive(visible);
        SetLoadingProgress(fill);
    }
}
