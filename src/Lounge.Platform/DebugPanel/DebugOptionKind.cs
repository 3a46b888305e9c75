namespace Lounge.Platform.DebugPanel;

/// <summary>How the panel shows an option.</summary>
public enum DebugOptionKind
{
    Switch,
    Number,
    ReadOnlyText,
    Action,
}
