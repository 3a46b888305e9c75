/*
 * Names the scene load and unload stages OnSceneStateChanged listeners receive.
 */
namespace Lounge.Net;

public enum SceneState
{
    Invalid = 0,
    LoadStarted = 1,
    LoadEnded = 2,
    UnloadStarted = 3,
    UnloadEnded = 4,
}
