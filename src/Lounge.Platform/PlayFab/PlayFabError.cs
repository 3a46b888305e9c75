using System.Text;

namespace Lounge.Platform.PlayFab;

/// <summary>
/// A failed call: the service's error code, the HTTP code it came with (0 when no answer came at all), a message
/// and, for bad parameters, the offending fields. Texts never hold the caller's passwords or e-mail addresses.
/// </summary>
public sealed class PlayFabError
{
    public PlayFabError(PlayFabErrorCode error, string errorMessage, string apiEndpoint = "", Dictionary<string, List<string>>? errorDetails = null)
    {
        Error = error;
        ErrorMessage = errorMessage;
        ApiEndpoint = apiEndpoint;
        ErrorDetails = errorDetails;
        (HttpCode, HttpStatus) = error switch
        {
            PlayFabErrorCode.ConnectionError => (0, ""),
            PlayFabErrorCode.Unknown => (500, "InternalServerError"),
            PlayFabErrorCode.NotAuthenticated => (401, "Unauthorized"),
            PlayFabErrorCode.ServiceUnavailable => (503, "ServiceUnavailable"),
            _ => (400, "BadRequest"),
        };
    }

    /// <summary>The call that failed, as "/Client/" and its name.</summary>
    public string ApiEndpoint { get; }

    public PlayFabErrorCode Error { get; }
    public int HttpCode { get; }
    public string HttpStatus { get; }
    public string ErrorMessage { get; }

    /// <summary>Per request field, what is wrong with it; absent for most errors.</summary>
    public Dictionary<string, List<string>>? ErrorDetails { get; }

    /// <summary>A printable report of the failure, for logs.</summary>
    public string GenerateErrorReport()
    {
        var report = new StringBuilder();
        report.Append(ApiEndpoint.Length > 0 ? ApiEndpoint + ": " : "").Append(ErrorMessage);
        if (ErrorDetails is not null)
            foreach (var (field, problems) in ErrorDetails)
                report.Append('\n').Append(field).Append(": ").AppendJoin(", ", problems);
        return report.ToString();
    }

    public override string ToString() => $"[{Error}] {GenerateErrorReport()}";

    internal PlayFabError ForEndpoint(string apiEndpoint) => new(Error, ErrorMessage, apiEndpoint, ErrorDetails);
}
