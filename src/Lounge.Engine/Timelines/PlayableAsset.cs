using System.Text.Json.Serialization;

namespace Lounge.Engine.Timelines;

/// <summary>
/// A clip asset: it holds the clip's settings (read from the timeline file) and makes one behaviour per clip when
/// the graph is built; scene references are resolved then, through the director.
/// </summary>
public abstract class PlayableAsset
{
    /// <summary>The length a new clip of this asset takes; infinite when the asset has no length of its own.</summary>
    [JsonIgnore]
    public virtual double Duration => double.PositiveInfinity;

    /// <summary>The per-clip behaviour; null for an asset that does nothing at play time.</summary>
    public abstract PlayableBehaviour? CreatePlayable(PlayableGraph graph, GameObject owner);
}
