namespace Lounge.Platform.Ads;

/// <summary>Why a load failed, with the network's error code.</summary>
public sealed class LoadAdError(int code, string message)
{
    public const int InvalidRequest = 1;
    public const int NetworkError = 2;
    public const int NoFill = 3;

    public int Code { get; } = code;

    public string GetMessage() => Message;

    public string Message { get; } = message;

    public override string ToString() => $"Code: {Code}, Message: {Message}";
}

/// <summary>Why a full-screen advertisement could not be shown.</summary>
public sealed class AdError(int code, string message)
{
    public const int AlreadyUsed = 1;
    public const int NotReady = 2;
    public const int ShowFailed = 3;

    public int Code { get; } = code;

    public string GetMessage() => Message;

    public string Message { get; } = message;

    public override string ToString() => $"Code: {Code}, Message: {Message}";
}

/// <summary>A paid event's value (the test network pays nothing).</summary>
public readonly record struct AdValue(long ValueMicros, string CurrencyCode);

/// <summary>What the network answered a load with; names the format and whether a unit was set, never the unit.</summary>
public sealed class ResponseInfo(AdFormat format, string responseId)
{
    public AdFormat Format { get; } = format;

    public string ResponseId { get; } = responseId;

    public override string ToString() => $"{{ Format: {Format}, ResponseId: {ResponseId}, Adapter: local test network }}";
}

/// <summary>A load request; the test network needs nothing in it.</summary>
public sealed class AdRequest;

/// <summary>The answer of <see cref="MobileAds.Initialize"/>.</summary>
public sealed class InitializationStatus
{
    internal InitializationStatus() { }

    public string AdapterName => "local test network";
}
