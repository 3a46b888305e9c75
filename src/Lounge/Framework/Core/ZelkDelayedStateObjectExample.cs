/*
 * Defers the base initialisation to a routine that first waits in unscaled time, so a zero time
 * scale does not hold it up.
 */
using System.Collections;
using Lounge.Engine;
using Lounge.Engine.Logging;

using Lounge.Framework.Routines;
namespace Lounge.Framework.Core;

/// <summary>An example asset that runs its initialisation after a delay of real time.</summary>
public sealed class ZelkDelayedStateObjectExample : ZelkAsset
{
    public float DelaySeconds { get; set; }

    /// <summary>
    /// Until the wait ends, Initializing stays false and the future is pending.
    /// </summary>
    public override void InitializeZelkAsset(Future? initFuture) => RoutineHelper.StartRoutineStatic(InitializeAfterDelay(initFuture));

    private IEnumerator InitializeAfterDelay(Future? initFuture)
    {
        yield return new WaitForSecondsRealtime(DelaySeconds);
        // Finishes synchronously, since UseAsyncInitialization is not overridden here.
        base.InitializeZelkAsset(initFuture);
        Log.Info("Delayed Object Initialized: {0}. Delay: {1}", Name, DelaySeconds);
    }
}
