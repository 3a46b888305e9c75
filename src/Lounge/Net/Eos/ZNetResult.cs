using Lounge.Platform.Eos.Sdk;

namespace Lounge.Net.Eos;

/// <summary>The result that every login and lobby operation and event carries.</summary>
public record struct ZNetResult
{
    /// <summary>The service results <see cref="ZNetResultType"/> leaves out: they concern creating the platform.</summary>
    public static readonly IReadOnlyList<Result> PlatformCreationResults =
    [
        Result.InconsistentVirtualMemoryFunctions,
        Result.AndroidReservedMustReferenceLocalVM,
        Result.AndroidReservedMustBeNull,
        Result.ConsoleInitOnNetworkRequestedDeprecatedCallbackNotSet,
        Result.ConsoleInitCacheStorageSizeKBNotMultipleOf16,
        Result.ConsoleInitCacheStorageSizeKBBelowMinimumSize,
        Result.ConsoleInitCacheStorageSizeKBExceedsMaximumSize,
        Result.ConsoleInitCacheStorageIndexOutOfRangeRange,
    ];

    /// <summary>Takes the member of the same name; a number that names no member passes through unchanged.</summary>
    public ZNetResult(Result result) =>
        Value = Enum.GetName(result) is { } name && Enum.TryParse<ZNetResultType>(name, out var mirrored) ? mirrored : (ZNetResultType)(int)result;

    public ZNetResult(ZNetResultType value) => Value = value;

    public ZNetResultType Value { get; set; }

    public static ZNetResult NoInternetConnection() => new(ZNetResultType.NoConnection);

    public override readonly string ToString() => Value.ToString();
}
