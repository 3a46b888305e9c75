/*
 * Records analytics calls in public lists and counters that a test reads back afterwards. Public
 * switches decide what the overridden properties report and whether event, acquisition and
 * property calls throw. A throwing call raises before it records, so a failed delivery leaves no
 * entry.
 */
using Lounge.Services.Analytics;

namespace Lounge.Tests.Services;

/// <summary>A service that records what reaches it; its abilities are set per test.</summary>
public sealed class RecordingAnalyticsService : AbstractAnalyticsService, IAnalyticsUserPropertiesService
{
    /// <summary>
    /// Holds the caller's dictionary by reference, so a later change to it shows here too; null
    /// stays distinct from an empty dictionary.
    /// </summary>
    public sealed record Call(string Name, Dictionary<string, object?>? Parameters);

    public readonly List<Call> Events = [];
    public readonly List<(string Name, object? Value)> Properties = [];
    public readonly List<int> TutorialSteps = [];
    public readonly List<string?> UserIds = [];
    public readonly List<string?> Emails = [];
    public readonly List<UserAcquisitionAnalyticsEvent> Acquisitions = [];
    public bool FullSupport = true;
    public bool Translate;
    public bool Supported = true;
    public bool Throw;
    public int Inits;
    public int DeInits;
    public int Updates;

    public override bool IsSupported => Supported;
    public override bool HasFullEventParametersSupport => FullSupport;
    public override bool RequiresParametersTranslation => Translate;

    /// <summary>
    /// One name is mapped, so a test can tell whether translation ran: "login" becomes "sngLogin",
    /// "share" stays "share".
    /// </summary>
    public override string TranslateEventName(string eventName) => eventName == "login" ? "sngLogin" : eventName;

    public override void TranslateParameters(Dictionary<string, object?> parameters)
    {
        // Renames the key in the caller's own dictionary, keeping the value even when it is null;
        // without "success" nothing changes.
        if (!parameters.Remove("success", out var value)) return;
        parameters["sngAttrSuccess"] = value;
    }

    public override void Init() => Inits++;
    public override void DeInit() => DeInits++;
    public override void UpdateService() => Updates++;

    public override void TrackDesignEvent(string eventName, Dictionary<string, object?>? parameters)
    {
        if (Throw) throw new InvalidOperationException("service down");
        Events.Add(new Call(eventName, parameters));
    }

    public override void TrackTutorialStep(int step)
    {
        TutorialSteps.Add(step);
        // The step is already listed when the base handling runs, so it stays recorded whatever
        // the base does.
        base.TrackTutorialStep(step);
    }

    public override void TrackUserAcquisitionEvent(UserAcquisitionAnalyticsEvent record)
    {
        if (Throw) throw new InvalidOperationException("service down");
        Acquisitions.Add(record);
    }
    public override void AnonymizeUser(bool anonymize) { }
    public override void SetDataCollectionStatus(bool enable) { }
    public override void SetUserId(string? userId) => UserIds.Add(userId);
    public override void SetEmail(string? email) => Emails.Add(email);

    public void SetUserProperty(string name, object? value)
    {
        if (Throw) throw new InvalidOperationException("service down");
        Properties.Add((name, value));
    }

    public void SetUserProperties(IReadOnlyDictionary<string, object?> properties)
    {
        // A bulk call lands in Properties as single entries; with Throw set, an empty dictionary
        // still passes.
        foreach (var (name, value) in properties) SetUserProperty(name, value);
    }

    /// <summary>
    /// Throws when no event has been recorded.
    /// </summary>
    public Call Last => Events[^1];
}
