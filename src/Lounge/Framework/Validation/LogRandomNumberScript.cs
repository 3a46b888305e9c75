using Lounge.Engine;
using Lounge.Engine.Logging;

namespace Lounge.Framework.Validation;

/// <summary>Diagnostic: logs a random number from the device's random source when invoked.</summary>
public sealed class LogRandomNumberScript : Behaviour
{
    public void LogRandomNumber() => Log.Info("[LogRandomNumberScript.LogRandomNumber] {0}", Runtime.Random.Next(0, 10000));
}
