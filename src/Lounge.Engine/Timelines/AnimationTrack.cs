using System.Text.Json.Serialization;

namespace Lounge.Engine.Timelines;

/// <summary>
/// An animation track with its override tracks as child tracks. Its clips name a motion and whether it loops; this
/// engine keeps their timing (the lengthening of narrated timelines moves and stretches them) but animates nothing.
/// </summary>
public class AnimationTrack : TrackAsset
{
    public override Type ClipAssetType => typeof(AnimationPlayableAsset);
}

/// <summary>An animation clip asset: the motion's name (empty: no motion) and whether the motion loops.</summary>
public class AnimationPlayableAsset : PlayableAsset
{
    [JsonPropertyName("motion")]
    public string Motion { get; set; } = "";

    [JsonPropertyName("loop")]
    public bool Loop { get; set; }

    [JsonIgnore]
    public bool HasMotion => Motion.Length > 0;

    public override PlayableBehaviour? CreatePlayable(PlayableGraph graph, GameObject owner) => null;
}
