namespace Lounge.Platform.PlayFab;

public sealed partial class PlayFabClient
{
    private const string InjectedFailureMessage = "Injected failure";

    private readonly List<(Func<string, object, bool> applies, PlayFabErrorCode error)> _failWhen = [];
    private int _failNextCount;
    private PlayFabErrorCode _failNextError;

    /// <summary>The next <paramref name="count"/> calls of any kind fail with the error, as the service answered them.</summary>
    public void FailNextCalls(int count, PlayFabErrorCode error = PlayFabErrorCode.ServiceUnavailable)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        lock (_lock) (_failNextCount, _failNextError) = (count, error);
    }

    /// <summary>Every call for which the predicate (call name such as "UpdateUserData", request) holds fails with the error.</summary>
    public void FailCallsWhere(Func<string, object, bool> predicate, PlayFabErrorCode error = PlayFabErrorCode.ServiceUnavailable)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        lock (_lock) _failWhen.Add((predicate, error));
    }

    public void ClearInjectedFailures()
    {
        lock (_lock)
        {
            _failNextCount = 0;
            _failWhen.Clear();
        }
    }

    private PlayFabError? TakeInjectedFailure(string api, object request)
    {
        lock (_lock)
        {
            if (_failNextCount > 0)
            {
                _failNextCount--;
                return new PlayFabError(_failNextError, InjectedFailureMessage);
            }
            foreach (var (applies, error) in _failWhen)
                if (applies(api, request)) return new PlayFabError(error, InjectedFailureMessage);
        }
        return null;
    }
}
