using Lounge.Engine;

namespace Lounge.Framework.Preferences;

/// <summary>Debugging switches held by the online services' settings controller.</summary>
public sealed class MiscDebugSettings : DataAsset
{
    /// <summary>Comma-separated seasonal event keys to force on while debugging.</summary>
    public string ActiveSeasonalEvents = "";
}
