using System.Globalization;
using Lounge.Engine.Logging;

namespace Lounge.Framework.Core;

/// <summary>Raises a multicast event one subscriber at a time, so one that throws does not keep the others from hearing it.</summary>
public static class GuardedEvent
{
    /// <summary>
    /// Calls <paramref name="invoke"/> for each subscriber of <paramref name="handlers"/>; a failure is logged as an
    /// exception with <paramref name="failureText"/> ("{0}": the error's message) and the next subscriber runs.
    /// </summary>
    public static void RaiseEach<TDelegate>(TDelegate? handlers, Action<TDelegate> invoke, string failureText) where TDelegate : Delegate
    {
        if (handlers is null) return;
        // Walked without copying the subscriber list, so that a raise allocates nothing.
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                invoke(handler);
            }
            catch (Exception e)
            {
                Log.Exception(string.Format(CultureInfo.InvariantCulture, failureText, e.Message), e);
            }
        }
    }
}
