using Lounge.Framework.Core;
namespace Lounge.Screens;

/// <summary>
/// The splash gate's singleton. So far only its existence is used: the session-analytics start-up span ends in
/// the first frame in which it exists.
/// </summary>
public sealed class SplashScreen : SingletonBehaviour<SplashScreen>
{
}
