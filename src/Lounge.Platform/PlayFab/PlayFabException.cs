namespace Lounge.Platform.PlayFab;

/// <summary>Carries a service error out of the cloud operations to the client, which answers with it.</summary>
internal sealed class PlayFabException(PlayFabError error) : Exception(error.ErrorMessage)
{
    public PlayFabError Error { get; } = error;

    public static PlayFabException Of(PlayFabErrorCode code, string message) => new(new PlayFabError(code, message));

    /// <summary>An invalid-parameters error naming the field and what is wrong with it.</summary>
    public static PlayFabException InvalidParams(string field, string problem) =>
        new(new PlayFabError(PlayFabErrorCode.InvalidParams, "Invalid input parameters", errorDetails: new() { [field] = [problem] }));
}
