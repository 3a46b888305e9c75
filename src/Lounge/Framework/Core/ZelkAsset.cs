using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Services.Analytics;

using Lounge.Framework.Routines;
namespace Lounge.Framework.Core;

/// <summary>
/// Base of configuration assets with an initialise/terminate lifecycle completed through a future. An asynchronous
/// subclass returns true from <see cref="UseAsyncInitialization"/> and calls the finish itself.
/// </summary>
public abstract class ZelkAsset : DataAsset
{
    public const string InitializationErrorText = "] Error initializing ZelkAsset: ";
    public const string TerminateNotInitializedText = "[ZelkAsset.Terminate] Trying to terminate ZelkAsset that is not initialized: \"{0}\". Skipping it.";

    private bool _initializing;
    private bool _initialized;
    private Future? _initFuture;

    public event ObjectInitializedDelegate? EvtObjectInitialized;

    public bool Initializing => _initializing;
    public bool Initialized => _initialized;

    protected virtual bool UseAsyncInitialization() => false;

    public virtual void InitializeZelkAsset(Future? initFuture)
    {
        _initializing = true;
        _initFuture = initFuture;
        if (!UseAsyncInitialization()) FinishZelkAssetInitialization(null);
    }

    public virtual void FinishZelkAssetInitialization(string? error)
    {
        _initializing = false;
        _initialized = string.IsNullOrEmpty(error);
        var future = _initFuture;
        if (_initialized)
        {
            future?.SetAsFinished();
        }
        else
        {
            var text = "[" + GetType().Name + InitializationErrorText + error;
            Log.Warning(text);
            if (future is not null) future.Exception = new InvalidOperationException(text);
        }
        _initFuture = null;
        EvtObjectInitialized?.Invoke(this, !_initialized);
    }

    /// <summary>Ends an initialisation with the exception itself: the asset stays not initialised and its future fails with it.</summary>
    protected void FailZelkAssetInitialization(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        _initializing = false;
        _initialized = false;
        var future = _initFuture;
        _initFuture = null;
        if (future is not null) future.Exception = exception;
        EvtObjectInitialized?.Invoke(this, true);
    }

    /// <summary>Does nothing at all while the application quits: the future is left untouched.</summary>
    public virtual void Terminate(Future? terminateFuture)
    {
        if (GameController.IsApplicationQuitting) return;
        if (_initialized)
        {
            _initialized = false;
            terminateFuture?.SetAsFinished();
            return;
        }
        if (terminateFuture is not null)
            terminateFuture.Exception = new InvalidOperationException(string.Format(TerminateNotInitializedText, Name));
    }

    /// <summary>Adds this asset's context parameters before each of its analytics events.</summary>
    protected virtual void SetupAnalyticsParametersContext() { }

    public void TriggerAnalyticsEvent(string analyticsEvent)
    {
        var analytics = AnalyticsController.DoesInstanceExist();
        if (analytics is null) return;
        SetupAnalyticsParametersContext();
        analytics.TrackDesignEvent(analyticsEvent);
    }

    public void TriggerAnalyticsEvent(string analyticsEvent, string mainParameter, object parameterValue)
    {
        var analytics = AnalyticsController.DoesInstanceExist();
        if (analytics is null) return;
        SetupAnalyticsParametersContext();
        analytics.TrackDesignEvent(analyticsEvent, mainParameter, parameterValue, true);
    }
}
