using Lounge.Engine;
using Lounge.Engine.Logging;

using Lounge.UI.Overlays;
namespace Lounge.UI.Screens;

public sealed partial class ZelkScreenController
{
    public const string LoadingFallbackWarning = "[ZelkScreenController.GetLoadingFeedbackScript] Couldn't find Loading Feedback of Kind \"{0}\", using fallback script of kind: \"{1}\"";
    public const string NoLoadingFeedbackError = "[ZelkScreenController.GetLoadingFeedbackScript] No Loading Feedback is registered; asked for kind \"{0}\".";

    private readonly List<LoadingFeedbackWidget> _loadingFeedbackScripts = [];

    /// <summary>The registered loading overlays, in registration order.</summary>
    public IReadOnlyList<LoadingFeedbackWidget> LoadingFeedbackScripts => _loadingFeedbackScripts;

    public LoadingFeedbackWidget? LoadingShortFeedbackWidget => GetLoadingFeedback(LoadingFeedbackWidget.LoadingFeedbackKind.Short);
    public LoadingFeedbackWidget? LoadingLongFeedbackWidget => GetLoadingFeedback(LoadingFeedbackWidget.LoadingFeedbackKind.Long);
    public LoadingFeedbackWidget? LoadingTransparentFeedbackWidget => GetLoadingFeedback(LoadingFeedbackWidget.LoadingFeedbackKind.Transparent);

    /// <summary>Appends the overlay (no check for duplicates); it stays registered for the run.</summary>
    public void RegisterLoadingFeedbackScript(LoadingFeedbackWidget widget)
    {
        ArgumentNullException.ThrowIfNull(widget);
        _loadingFeedbackScripts.Add(widget);
    }

    /// <summary>
    /// The first registered overlay of the kind; else, with a warning, the earliest registered one that still exists.
    /// Destroyed overlays are passed over; with none left the answer is null, with an error.
    /// </summary>
    public LoadingFeedbackWidget? GetLoadingFeedback(LoadingFeedbackWidget.LoadingFeedbackKind kind)
    {
        LoadingFeedbackWidget? fallback = null;
        foreach (var widget in _loadingFeedbackScripts)
        {
            if (!EngineObject.IsAlive(widget)) continue;
            if (widget.LoadingKind == kind) return widget;
            fallback ??= widget;
        }
        if (fallback is null)
        {
            Log.Error(NoLoadingFeedbackError, kind);
            return null;
        }
        Log.Warning(LoadingFallbackWarning, kind, fallback.LoadingKind);
        return fallback;
    }
}
