namespace Lounge.Platform.PlayFab.ClientModels;

/// <summary>Answer to a user-data update.</summary>
public sealed class UpdateUserDataResult
{
    /// <summary>Raised by every update of this kind of data.</summary>
    public uint DataVersion { get; set; }
}
