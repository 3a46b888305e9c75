namespace Lounge.Framework.Core;

/// <summary>
/// The singleton-ready notification: sent once per singleton type, to every component of the registered object
/// that implements it, when the object becomes the registered instance.
/// </summary>
public interface ISingletonAwakeHandler
{
    void OnSingletonAwake();
}
