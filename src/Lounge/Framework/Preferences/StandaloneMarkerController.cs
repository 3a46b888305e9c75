using Lounge.Framework.Core;

namespace Lounge.Framework.Preferences;

/// <summary>A marker singleton with no members of its own.</summary>
public sealed class StandaloneMarkerController : SingletonBehaviour<StandaloneMarkerController>
{
}
