/*
 * Gives shared access to the character list through one component; Config is null until _config is
 * assigned, so callers must check.
 */
using Lounge.Framework.Core;
using Lounge.Party.Configuration;

namespace Lounge.Party.Content;

/// <summary>Holds the customization configuration: the playable characters.</summary>
public sealed class CustomizationController : SingletonBehaviour<CustomizationController>
{
    internal CustomizationConfigurationSO? _config;

    public CustomizationConfigurationSO? Config => _config;
}
