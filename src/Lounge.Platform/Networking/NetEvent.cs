using Lounge.Engine.Logging;

namespace Lounge.Platform.Networking;

/// <summary>
/// Raises a library event subscriber by subscriber: one that throws is logged and the others, and the rest of the
/// network poll, still run. The subscribers are walked without copying their list.
/// </summary>
internal static class NetEvent
{
    public static void Raise(Action? evt, string name)
    {
        if (evt is null) return;
        foreach (var d in Delegate.EnumerateInvocationList(evt))
        {
            try
            {
                d();
            }
            catch (Exception e)
            {
                Failed(name, e);
            }
        }
    }

    public static void Raise<T>(Action<T>? evt, T arg, string name)
    {
        if (evt is null) return;
        foreach (var d in Delegate.EnumerateInvocationList(evt))
        {
            try
            {
                d(arg);
            }
            catch (Exception e)
            {
                Failed(name, e);
            }
        }
    }

    public static void Raise<T1, T2>(Action<T1, T2>? evt, T1 arg1, T2 arg2, string name)
    {
        if (evt is null) return;
        foreach (var d in Delegate.EnumerateInvocationList(evt))
        {
            try
            {
                d(arg1, arg2);
            }
            catch (Exception e)
            {
                Failed(name, e);
            }
        }
    }

    private static void Failed(string name, Exception e) => Log.Exception($"[NetworkManager] A subscriber of {name} failed: {e.Message}", e);
}
