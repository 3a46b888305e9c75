/*
 * Lends pooled progress-bar toasts to callers and takes them back on expiry or explicit removal.
 * CreateZelkToast draws one from the pool, initialises and shows it, then listens for EvtFinished,
 * which leads back to RemoveZelkToast. ProgressBarBlueprint must be set before the first request,
 * or GetToast throws.
 */
using Lounge.Engine;
using Lounge.Framework.Core;
using Lounge.UI.Pools;

namespace Lounge.UI.Toasts;

/// <summary>Shows short notices at the top right of the screen, taken from a pool and returned when their time is up.</summary>
public class ZelkToastFeedbackController : SingletonBehaviour<ZelkToastFeedbackController>
{
    private readonly ZelkPool<ZelkToastProgressBar> _progressBarsPool = new();

    /// <summary>The layout group at the top right that holds every toast.</summary>
    public Transform? TopRightPivot { get; set; }

    public ZelkToastProgressBar? ProgressBarBlueprint { get; set; }

    public IReadOnlyList<ZelkToastProgressBar> ActiveToasts => _progressBarsPool.ActiveObjectsList;

    public ZelkToastProgressBar CreateZelkToast(ToastKind kind, string title, float duration, FeedbackScreenRegion screenRegion)
    {
        var parent = GetParent(screenRegion);
        var toast = GetToast(kind, parent);
        toast.Init(title, duration, parent);
        toast.Show();
        toast.EvtFinished += OnToastFinished;
        return toast;
    }

    public void RemoveZelkToast(ZelkToastProgressBar toast)
    {
        // Unsubscribing first keeps the event raised by Cleanup from re-entering this method. When
        // the toast finished by itself, IsActive is already false and Cleanup is not run a second
        // time.
        toast.EvtFinished -= OnToastFinished;
        if (toast.IsActive) toast.Cleanup();
        _progressBarsPool.RemoveObject(toast);
    }

    public void RemoveZelkToast(string targetToastName)
    {
        foreach (var toast in _progressBarsPool.ActiveObjectsList)
        {
            if (!string.Equals(toast.GameObject.Name, targetToastName, StringComparison.Ordinal)) continue;
            // Removal changes the list being enumerated, so the loop must return at once. Only the
            // first toast with that exact, case-sensitive name goes.
            RemoveZelkToast(toast);
            return;
        }
    }

    /// <summary>
    /// Falls back to the controller's own transform while no pivot is set.
    /// </summary>
    public Transform GetParent(FeedbackScreenRegion screenRegion) => TopRightPivot ?? Transform;

    public ZelkToastProgressBar GetToast(ToastKind kind, Transform parent)
    {
        var blueprint = ProgressBarBlueprint ?? throw new InvalidOperationException("The toast controller has no toast template.");
        return _progressBarsPool.GetNewObject(parent, () =>
        {
            var copy = Instantiate(blueprint.GameObject, parent);
            copy.SetActive(true);
            return copy;
        });
    }

    private void OnToastFinished(ZelkToastProgressBar toast) => RemoveZelkToast(toast);

    protected override void OnDestroy()
    {
        _progressBarsPool.Discard();
        base.OnDestroy();
    }
}
