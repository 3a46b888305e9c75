/*
 * Writes a log entry with the object's name whenever the component is enabled, after the base
 * handling, or disabled, before the base handling.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;

namespace Lounge.UI.Utilities;

/// <summary>Logs its object's enabling and disabling.</summary>
public sealed class LogObjectStateChange : Behaviour
{
    public const string StateLog = "[LogObjectStateChange.{0}] {1}";

    protected override void OnEnable()
    {
        base.OnEnable();
        Log.Info(StateLog, "OnEnable", GameObject.Name);
    }

    protected override void OnDisable()
    {
        Log.Info(StateLog, "OnDisable", GameObject.Name);
        base.OnDisable();
    }
}
