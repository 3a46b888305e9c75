/*
 * Holds what is asked of the service while Firebase is unavailable and hands it over afterwards.
 * Enqueue and EnqueueProperty fill two bounded queues, while the user id and the collection status
 * each keep one latest value. OnFirebaseInitialized calls ReplayPending once Firebase is
 * available, and queued events then go back through the service's own tracking methods.
 */
using Lounge.Engine.Logging;
using Lounge.Platform.Firebase;

namespace Lounge.Services.Firebase;

public sealed partial class FirebaseAnalyticsService
{
    /// <summary>Queued calls kept at most in each queue while Firebase is unavailable; the oldest go first.</summary>
    public const int MaxPendingCalls = 1000;

    public const string QueueFullWarning = "[FirebaseAnalyticsService] Firebase is not available and {0} calls are queued; the oldest queued calls are dropped from now on.";

    private readonly Queue<FirebaseAnalyticsEvent> _pendingEvents = new();
    private readonly Queue<KeyValuePair<string, string>> _pendingPlayerTags = new();
    private bool _setDataCollectionStatusOnInit;
    private bool _targetDataCollectionStatus;
    private string? _pendingUserId;
    private bool _queueFullWarned;
    private bool _collectionEnabled = true;

    public int PendingEventCount => _pendingEvents.Count;

    public int PendingUserPropertyCount => _pendingPlayerTags.Count;

    private void Enqueue(FirebaseAnalyticsEvent call)
    {
        // While collection is off new calls are dropped; those queued earlier stay.
        if (!_collectionEnabled) return;
        // With 1000 calls waiting, the oldest leaves before the new one enters, so the count stays
        // at 1000.
        if (_pendingEvents.Count >= MaxPendingCalls)
        {
            WarnQueueFull();
            _pendingEvents.Dequeue();
        }
        _pendingEvents.Enqueue(call);
    }

    private void EnqueueProperty(string name, string value)
    {
        if (!_collectionEnabled) return;
        if (_pendingPlayerTags.Count >= MaxPendingCalls)
        {
            WarnQueueFull();
            _pendingPlayerTags.Dequeue();
        }
        _pendingPlayerTags.Enqueue(new(name, value));
    }

    private void WarnQueueFull()
    {
        // Both queues share this flag, so the warning is logged once per service object.
        if (_queueFullWarned) return;
        _queueFullWarned = true;
        Log.Warning(QueueFullWarning, MaxPendingCalls);
    }

    /// <summary>
    /// The requested collection status first, so nothing queued reaches Firebase after an opt-out; then, in arrival
    /// order, the calls, the user properties and the waiting user id.
    /// </summary>
    private void ReplayPending()
    {
        if (_setDataCollectionStatusOnInit)
        {
            _setDataCollectionStatusOnInit = false;
            // Firebase is available by now, so this reaches the SDK and does not set the waiting
            // flag again.
            SetDataCollectionStatus(_targetDataCollectionStatus);
        }
        while (_pendingEvents.TryDequeue(out var call)) call.TriggerEvent(this);
        while (_pendingPlayerTags.TryDequeue(out var tag)) FirebaseAnalytics.SetUserProperty(tag.Key, tag.Value);
        if (_pendingUserId is { } userId)
        {
            _pendingUserId = null;
            SetUserId(userId);
        }
    }
}
