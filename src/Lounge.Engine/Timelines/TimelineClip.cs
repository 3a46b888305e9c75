namespace Lounge.Engine.Timelines;

/// <summary>
/// One clip on a track: its span on the timeline (start, duration), its blend-in and blend-out ramps and the clip
/// asset that makes its per-clip behaviour. The clip is active from its start up to (not including) its end; its
/// weight there is the product of the blend-in and blend-out ramps, 1 where neither applies.
/// </summary>
public sealed class TimelineClip
{
    public string DisplayName { get; set; } = "";

    public double Start { get; set; }

    public double Duration { get; set; }

    public double End => Start + Duration;

    public double BlendInDuration { get; set; }

    public double BlendOutDuration { get; set; }

    public BlendCurveMode BlendInCurveMode { get; set; }

    public BlendCurveMode BlendOutCurveMode { get; set; }

    /// <summary>Ramp of a manual blend-in (0..1 over the blend's normalised time); linear when none.</summary>
    public AnimationCurve? MixInCurve { get; set; }

    public AnimationCurve? MixOutCurve { get; set; }

    public PlayableAsset? Asset { get; set; }

    public TrackAsset? ParentTrack { get; internal set; }

    /// <summary>Whether the time lies in the clip's span.</summary>
    public bool IsActiveAt(double time) => time >= Start && time < End;

    /// <summary>The clip's weight at a timeline time: 0 outside its span.</summary>
    public float EvaluateMixWeight(double time)
    {
        if (!IsActiveAt(time)) return 0f;
        var weight = 1f;
        if (BlendInDuration > 0 && time < Start + BlendInDuration)
            weight *= Ramp((float)((time - Start) / BlendInDuration), BlendInCurveMode, MixInCurve);
        if (BlendOutDuration > 0 && time > End - BlendOutDuration)
            weight *= Ramp((float)((End - time) / BlendOutDuration), BlendOutCurveMode, MixOutCurve, fallingCurve: true);
        return Math.Clamp(weight, 0f, 1f);
    }

    /// <summary>Seconds since the clip's start.</summary>
    public double ToLocalTime(double time) => time - Start;

    private static float Ramp(float t, BlendCurveMode mode, AnimationCurve? curve, bool fallingCurve = false)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (mode != BlendCurveMode.Manual || curve is null) return t;
        // A manual blend-out curve runs from 1 to 0 over the blend.
        return fallingCurve ? curve.Evaluate(1f - t) : curve.Evaluate(t);
    }
}
