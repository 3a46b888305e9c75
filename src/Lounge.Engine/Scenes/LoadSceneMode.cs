namespace Lounge.Engine.Scenes;

public enum LoadSceneMode
{
    /// <summary>Unload every loaded scene (keep-alive objects stay) and make the new one active.</summary>
    Single,

    /// <summary>Add the scene beside those loaded.</summary>
    Additive,
}
