using Lounge.Engine;

namespace Lounge.Framework.Preferences;

/// <summary>A developer asset of the remote-settings front; nothing in the running program reads it.</summary>
public sealed class RemoteConfigDebugSettings : DataAsset
{
    public bool OverrideEditorRemoteSettings;

    public Dictionary<string, string> DebugRemoteConfigs = new(StringComparer.Ordinal);
}
