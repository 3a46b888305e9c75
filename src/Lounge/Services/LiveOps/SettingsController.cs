using Lounge.Framework.Core;
using Lounge.Framework.Preferences;
namespace Lounge.Services.LiveOps;

/// <summary>The online services' settings holder: the music switch and the developer asset of debugging switches.</summary>
public sealed class SettingsController : SingletonBehaviour<SettingsController>
{
    /// <summary>Set by the scene's builder.</summary>
    internal MiscDebugSettings? _miscDebugSettings;

    public bool MusicEnabled { get; set; } = true;

    public MiscDebugSettings? MiscDebugSettings => _miscDebugSettings;
}
