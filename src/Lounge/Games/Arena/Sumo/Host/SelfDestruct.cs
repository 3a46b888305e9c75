using Lounge.Engine;

namespace Lounge.Games.Arena.Sumo.Host;

/// <summary>Removes a short-lived effect object <see cref="time"/> seconds of game time after it starts.</summary>
public sealed class SelfDestruct : Behaviour
{
    public const float DefaultTime = 1f;

    /// <summary>Seconds from the object's start to its removal (content; default 1).</summary>
#pragma warning disable IDE1006
    public float time = DefaultTime;
#pragma warning restore IDE1006

    protected override void Start() => Destroy(GameObject, Math.Max(0f, time));
}
