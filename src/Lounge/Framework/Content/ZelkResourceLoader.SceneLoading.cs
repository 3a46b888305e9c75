/*
 * Runs a scene load as a coroutine: it waits for the size check, downloads the bundles if they are
 * missing, waits for the overlay to come up, then hands the scene to the engine. TryLoadScene
 * starts the routine, and the caller learns the outcome only from the future, which each way out
 * of the routine ends with a value or an exception. Overlapping loads share two things on the
 * loader: a ticket that lets a newer single-mode load replace an older one, and a count of holders
 * per overlay context. Because other loads can start during a wait, the ticket is checked again
 * after the waits that precede the hand-over.
 */
using System.Collections;
using Lounge.Engine.Logging;
using Lounge.Engine.Scenes;
using Lounge.Platform.Content;
using Lounge.Platform.Reachability;
using Lounge.Services.Analytics;
using Lounge.UI.Overlays;
using Lounge.UI.Screens;
using Lounge.Framework.Extensions;
using Lounge.Framework.Localization;
using Lounge.Framework.Routines;
namespace Lounge.Framework.Content;

public partial class ZelkResourceLoader
{
    /// <summary>
    /// The two phases use separate context names, so each is counted, opened and closed on its own.
    /// </summary>
    public const string DownloadingContext = "DOWNLOADING_SCENE";
    public const string LoadingContext = "LOADING_SCENE";
    public const string DownloadingTextKey = "UI/LOADING_FEEDBACK_DOWNLOADING";
    public const string LoadingTextKey = "UI/LOADING_FEEDBACK_LOADING";

    public const string DownloadStartEvent = "resource_download_start";
    public const string DownloadCompleteEvent = "resource_download_complete";
    public const string DownloadExceptionEvent = "resource_download_exception";
    public const string LoadStartEvent = "resource_load_start";
    public const string LoadCompleteEvent = "resource_load_complete";
    public const string LoadExceptionEvent = "resource_load_exception";
    public const string OwnerParameter = "owner";
    public const string ExceptionTypeParameter = "exception_type";
    public const string TypeParameter = "type";

    public const string LogPrefix = "[ZelkResourceLoader.LoadStateSceneRoutine] ";
    public const string RoutineStartLog = LogPrefix + "[{0}] Download state: {1}";
    public const string SizeKnownLog = LogPrefix + "[{0}] Scene key: {1}; Up to date: {2}; Download state: {3}";
    public const string NoInternetText = "Internet is not available to DOWNLOAD SceneKey";
    public const string DownloadingLog = LogPrefix + "[{0}] Downloading scene {1}";
    public const string DownloadDoneLog = LogPrefix + "[{0}] Download of {1} ended: {2}; Exception: {3}";
    public const string LoadingLog = LogPrefix + "[{0}] Loading scene {1}; Load Scene Mode: {2}";
    public const string ProgressLog = LogPrefix + "[{0}] Scene {1} progress: {2:F2}";

    /// <summary>
    /// False until set, so a load normally waits for the overlay's transition to end.
    /// </summary>
    private static readonly Lounge.Engine.DeviceLocal<bool> s_screenCoveredByStartUp = new(static () => false);

    /// <summary>
    /// Set while the start-up cover (the splash) hides the whole screen: the loading overlay then hides nothing, so a
    /// scene load does not wait for it to come fully up first.
    /// </summary>
    public static bool ScreenCoveredByStartUp
    {
        get => s_screenCoveredByStartUp.Value;
        set => s_screenCoveredByStartUp.Value = value;
    }
    public const string ResultLog = LogPrefix + "[{0}] Scene {1} load ended: {2}";
    public const string LoadedLog = LogPrefix + "[{0}] Loaded scene: {1}";
    public const string LoadExceptionError = LogPrefix + "[{0}] Exception loading scene {1}: {2}";
    public const string SupersededLog = LogPrefix + "[{0}] The load of scene {1} ends unloaded: a later scene load replaces it.";

    // Scene loads of this loader share its overlay contexts: each is opened by the first load that needs it and
    // closed by the last, so loads that overlap (a state change during a game's set-up) open it once.
    private readonly Dictionary<string, int> _sceneContextHolders = new(StringComparer.Ordinal);

    // Ticket of the latest single-mode scene load: an earlier one that has not yet handed its scene to the engine ends
    // unloaded, so a slower earlier load (a download) can never replace the scene asked for after it.
    private int _latestSingleSceneLoad;

    /// <summary>Downloads the owner's scene when it is not on the device, then loads it; every path closes its overlay contexts.</summary>
    protected virtual IEnumerator LoadStateSceneRoutine(ISceneOwner? sceneOwner, LoadSceneMode loadSceneMode, Future<SceneInstance> future)
    {
        var ownerName = sceneOwner?.GetName() ?? "null";
        // Only single-mode loads take a ticket; an additive load keeps 0 and is never superseded.
        // For example, load A takes 1 and starts downloading, then load B takes 2: A now sees 1
        // against 2 and ends unloaded, while B carries on.
        var ticket = loadSceneMode == LoadSceneMode.Single ? ++_latestSingleSceneLoad : 0;
        bool Superseded() => ticket != 0 && ticket != _latestSingleSceneLoad;
        var downloadable = sceneOwner?.SceneDownloadableObject;
        Log.Info(RoutineStartLog, ownerName, downloadable?.DownloadState.ToString() ?? "none");
        var widget = ZelkScreenController.DoesInstanceExist()?.GetLoadingFeedback(LoadingFeedbackWidget.LoadingFeedbackKind.Long);
        // Starts below any real progress, so a first reading of 0 still differs and reaches the
        // bar.
        var lastProgress = -1f;
        var sceneReference = sceneOwner?.SceneAsset;
        // No overlay context is open yet, so this exit has none to close.
        if (sceneOwner is null || sceneReference is null || !sceneReference.RuntimeKeyIsValid())
        {
            Fail(future, ownerName, LoadExceptionEvent, new ArgumentException($"{ownerName} has no scene to load.", nameof(sceneOwner)));
            yield break;
        }
        var sceneKey = sceneReference.AssetGUID;

        // A size check that gave up earlier is asked again: the content may be back.
        downloadable?.RecheckSizeIfGaveUp();
        while (downloadable is not null && downloadable.IsCheckingSize) yield return null;
        if (Superseded())
        {
            EndSuperseded(future, ownerName, sceneKey);
            yield break;
        }
        Log.Info(SizeKnownLog, ownerName, sceneKey, sceneOwner.IsSceneAddressableUpToDate, downloadable?.DownloadState.ToString() ?? "none");
        // The size could not be learnt (an unknown key): loading would fail the same way, so say so now.
        if (downloadable?.SizeCheckException is { } sizeFailure)
        {
            Fail(future, ownerName, DownloadExceptionEvent, sizeFailure);
            yield break;
        }

        // Content already on the device skips the whole download phase, including the connection
        // check, so such a scene can load offline.
        if (!sceneOwner.IsSceneAddressableUpToDate)
        {
            Report(ownerName, DownloadStartEvent);
            OpenSceneContext(widget, DownloadingContext, ZelkLoadingSource.Network);
            if (InternetReachabilityVerifier.Instance.Status != InternetReachabilityStatus.NetVerified)
            {
                var message = $"{LogPrefix}[{ownerName}] {NoInternetText} \"{sceneKey}\". Aborting.";
                Log.Error(message);
                future.Exception = new InvalidOperationException(message);
                CloseSceneContext(widget, DownloadingContext);
                yield break;
            }
            Log.Info(DownloadingLog, ownerName, sceneKey);
            // The handle must outlive its completion, because the callback below reads its status
            // and exception before releasing it.
            var download = downloadable is not null
                ? downloadable.DownloadDependenciesAsync(sceneReference, autoReleaseHandle: false)
                : Addressables.DownloadDependenciesAsync(sceneReference);
            var downloaded = new Future<AsyncOperationStatus>();
            download.Completed += h =>
            {
                Log.Info(DownloadDoneLog, ownerName, sceneKey, h.Status, h.OperationException?.Message ?? "none");
                var exception = h.OperationException;
                // Set on failure as well, since the loop below waits for this future and not for
                // the handle, which is released here.
                downloaded.Value = h.Status;
                if (exception is not null) downloaded.Exception = exception;
                Addressables.Release(h);
            };
            widget?.SetLoadingText(Translate(DownloadingTextKey), false);
            while (!downloaded.IsFinished)
            {
                // A replaced download runs to its end but leaves the bar to the newer load; it
                // gives up only after its context is closed.
                if (!Superseded()) ShowProgress(widget, download, ref lastProgress, null);
                yield return null;
            }
            // Closed before the outcome is examined, so the failed, superseded and successful
            // paths all leave the context released.
            CloseSceneContext(widget, DownloadingContext);
            // A failed status without an exception counts as a failure too, and gets a
            // ContentException naming the scene key.
            if (downloaded.HasException || downloaded.Value == AsyncOperationStatus.Failed)
            {
                Fail(future, ownerName, DownloadExceptionEvent, downloaded.Exception ?? new ContentException($"Downloading the scene \"{sceneKey}\" failed."));
                yield break;
            }
            Report(ownerName, DownloadCompleteEvent);
            if (Superseded())
            {
                EndSuperseded(future, ownerName, sceneKey);
                yield break;
            }
        }

        Report(ownerName, LoadStartEvent);
        OpenSceneContext(widget, LoadingContext, ZelkLoadingSource.DeviceStorage);
        while (widget is not null && widget.InTransition && !ScreenCoveredByStartUp && !Superseded()) yield return null;
        // Last point at which a load can be dropped. Once LoadSceneAsync is called, the routine
        // follows the load to its end even if a newer one starts.
        if (Superseded())
        {
            CloseSceneContext(widget, LoadingContext);
            EndSuperseded(future, ownerName, sceneKey);
            yield break;
        }
        // Stays raised until the load is done; a superseded load leaves the reset to the one that
        // replaced it.
        SetEngineLoadingPriority(BackgroundLoadingPriority);
        Log.Info(LoadingLog, ownerName, sceneKey, loadSceneMode);
        var load = Addressables.LoadSceneAsync(sceneReference, loadSceneMode);
        widget?.SetLoadingText(Translate(LoadingTextKey), false);
        while (!load.IsDone)
        {
            if (!Superseded()) ShowProgress(widget, load, ref lastProgress, _verboseLogging ? (ownerName, sceneKey) : null);
            yield return null;
        }
        // A load asked for since then is under way: the priority and the progress bar are its own.
        if (!Superseded())
        {
            SetEngineLoadingPriority(ThreadPriority.Normal);
            widget?.HideProgress();
        }
        if (_verboseLogging) Log.Info(ResultLog, ownerName, sceneKey, load.Status);
        CloseSceneContext(widget, LoadingContext);
        var result = load.Result;
        // Result and exception are copied out before the release, as the handle must not be read
        // after it.
        var failure = load.Status == AsyncOperationStatus.Failed ? load.OperationException ?? new ContentException($"Loading the scene \"{sceneKey}\" failed.") : null;
        Addressables.Release(load);
        if (failure is null)
        {
            Report(ownerName, LoadCompleteEvent);
            if (_verboseLogging) Log.Info(LoadedLog, ownerName, result);
            future.Value = result;
            yield break;
        }
        // Logged only in verbose mode; otherwise the failure shows through the future and the
        // analytics event.
        if (_verboseLogging) Log.Error(LoadExceptionError, ownerName, sceneKey, failure);
        Fail(future, ownerName, LoadExceptionEvent, failure);
    }

    /// <summary>
    /// Counts a holder even when there is no widget, so opens and closes stay paired. With two
    /// overlapping loads the count goes 0, 1, 2, and only the step from 0 starts the overlay.
    /// </summary>
    private void OpenSceneContext(LoadingFeedbackWidget? widget, string context, ZelkLoadingSource source)
    {
        _sceneContextHolders.TryGetValue(context, out var holders);
        _sceneContextHolders[context] = holders + 1;
        if (holders == 0) widget?.InitLoading(context, null, showErrorLog: true, instantUpdate: false, Metadata(source));
    }

    private void CloseSceneContext(LoadingFeedbackWidget? widget, string context)
    {
        _sceneContextHolders.TryGetValue(context, out var holders);
        // Two holders drop to one and the overlay stays; the last one removes the entry, so the
        // next open starts from 0 again.
        if (holders > 1)
        {
            _sceneContextHolders[context] = holders - 1;
            return;
        }
        _sceneContextHolders.Remove(context);
        widget?.StopLoading(context, showErrorLog: true, instantUpdate: false);
    }

    /// <summary>
    /// Ends the future with OperationCanceledException, which lets a caller tell a replaced load
    /// from a failed one. No analytics exception event is sent.
    /// </summary>
    private static void EndSuperseded(Future<SceneInstance> future, string ownerName, string sceneKey)
    {
        Log.Info(SupersededLog, ownerName, sceneKey);
        future.Exception = new OperationCanceledException(string.Format(System.Globalization.CultureInfo.InvariantCulture, SupersededLog, ownerName, sceneKey));
    }

    private void ShowProgress(LoadingFeedbackWidget? widget, AsyncOperationHandle operation, ref float lastProgress, (string Owner, string Key)? verbose)
    {
        // A handle may already have been released by its completion callback, and then has no
        // progress to read.
        if (!operation.IsValid()) return;
        var progress = operation.PercentComplete;
        // Skips the widget and the log on frames without movement. The caller keeps lastProgress
        // across both phases, so the load's first reading is compared with the download's last.
        if (progress.Approximately(lastProgress)) return;
        widget?.SetProgress(progress);
        if (verbose is { } v) Log.Info(ProgressLog, v.Owner, v.Key, progress);
        lastProgress = progress;
    }

    private static AssetLoadingTimeMetadata Metadata(ZelkLoadingSource source) =>
        new() { state = ZelkLoadingState.InterLevel, source = source };

    /// <summary>
    /// Without a controller or a translation, the key itself is shown.
    /// </summary>
    private static string Translate(string key) => LocalizationController.DoesInstanceExist()?.GetTranslation(key) ?? key;

    /// <summary>
    /// Does not touch the overlay: callers close any context they opened before calling this.
    /// </summary>
    private void Fail(Future<SceneInstance> future, string ownerName, string analyticsEvent, Exception exception)
    {
        future.Exception = exception;
        // Added before Report, which triggers the event the parameter belongs to.
        AnalyticsController.DoesInstanceExist()?.AddAnalyticsParameter(ExceptionTypeParameter, exception.GetType().Name);
        Report(ownerName, analyticsEvent);
    }

    private void Report(string ownerName, string analyticsEvent)
    {
        AnalyticsController.DoesInstanceExist()?.AddAnalyticsParameter(OwnerParameter, ownerName);
        TriggerAnalyticsEvent(analyticsEvent, TypeParameter, ResourceKind_Scene, true);
    }
}
