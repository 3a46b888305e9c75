using Lounge.Engine;
using Lounge.Framework.Core;

namespace Lounge.Party.Players;

/// <summary>
/// The registered controller of a type, or none, without the scene search a missing one costs through
/// <c>DoesInstanceExist</c>: for lookups made every frame.
/// </summary>
internal static class RegisteredSingleton
{
    public static T? Of<T>() where T : SingletonBehaviour<T> =>
        EngineSingleton<T>.instance is { } registered && EngineObject.IsAlive(registered) ? registered : null;
}
