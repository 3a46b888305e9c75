using Lounge.Engine;
using Lounge.Engine.Timelines;
using Lounge.Screens;
using Lounge.Timelines.ControlTracks;
using Lounge.Timelines.NumberPlayables;
using Lounge.Timelines.NumberPlayables.FloatPlayableReceivers;

namespace Lounge.Timelines;

/// <summary>
/// The splash's entrance, under half a second on real time: the logo fades in as it settles to its size, then the
/// tagline follows and the accent line under it opens from its middle. It plays while start-up goes on and holds
/// nothing up. Built in code: reading a timeline file costs start-up its first JSON reading of these track kinds.
/// </summary>
public static class SplashTimeline
{
    public const double LogoFade = 0.2, LogoSettle = 0.25, TaglineStart = 0.12, TaglineFade = 0.2, GateStart = 0.16, GateOpen = 0.24;
    public const float LogoStartScale = 0.92f;

    /// <summary>Gives the splash's director its timeline and the receivers its number tracks drive.</summary>
    public static SplashScreen Attach(SplashScreen splash)
    {
        ArgumentNullException.ThrowIfNull(splash);
        if (splash._splashTimeline is not { } director) return splash;
        director.PlayableAsset = Create();
        AddScaleReceiver(splash.Transform, SplashScreen.LogoName, horizontalOnly: false);
        AddScaleReceiver(splash.Transform, SplashScreen.GateName, horizontalOnly: true);
        return splash;
    }

    public static TimelineAsset Create()
    {
        var timeline = new TimelineAsset { Name = "Splash" };
        AddFadeIn(timeline, "Logo fade", SplashScreen.LogoName, 0.02, LogoFade);
        var scale = timeline.AddTrack(new FloatControlTrack { Name = "Logo scale" });
        Blend(scale.AddClip(Number(SplashScreen.LogoName, LogoStartScale, 1f, PostPlaybackState.Active), 0, LogoSettle, "Settle"), LogoSettle);
        AddFadeIn(timeline, "Tagline fade", SplashScreen.TaglineName, TaglineStart, TaglineFade);
        // A number clip without weight gives its value after playback, and the later clip of a frame wins: the
        // opening is listed before the clip that holds the line shut until it starts.
        var gate = timeline.AddTrack(new FloatControlTrack { Name = "Gate opening" });
        Blend(gate.AddClip(Number(SplashScreen.GateName, 0f, 1f, PostPlaybackState.Active), GateStart, GateOpen + 0.02, "Opening"), GateOpen);
        gate.AddClip(Number(SplashScreen.GateName, 0f, 0f, PostPlaybackState.LeaveAsIs), 0, GateStart + 0.02, "Closed");
        return timeline;
    }

    /// <summary>Hidden from the start, then faded in: a fader with no clip of weight shows its default (opaque).</summary>
    private static void AddFadeIn(TimelineAsset timeline, string name, string binding, double start, double fade)
    {
        var track = timeline.AddTrack(new CanvasGroupFaderTrack { Name = name, Binding = binding });
        track.AddClip(Alpha(0f), 0, start + 0.02, "Hidden");
        Blend(track.AddClip(Alpha(1f), start, fade + 0.03, "Shown"), fade);
    }

    private static CanvasGroupFaderClip Alpha(float alpha) => new() { template = new CanvasGroupFaderBehaviour { Alpha = alpha } };

    private static FloatControlClip Number(string receiver, float from, float to, PostPlaybackState after) => new()
    {
        FloatPlayableReceiver = new ExposedReference<GameObject>(receiver),
        InactiveValue = from,
        ActiveValue = to,
        PostPlaybackState = after,
    };

    /// <summary>Eases out, as the interface's transitions do: fast at first, settling at the end.</summary>
    private static readonly AnimationCurve EaseOut = new(new Keyframe(0, 0, 0, 2), new Keyframe(1, 1, 0, 0));

    private static void Blend(TimelineClip clip, double blendIn)
    {
        clip.BlendInDuration = blendIn;
        clip.BlendInCurveMode = BlendCurveMode.Manual;
        clip.MixInCurve = EaseOut;
    }

    private static void AddScaleReceiver(Transform root, string name, bool horizontalOnly)
    {
        if (Find(root, name) is not { } target) return;
        var receiver = target.GameObject.AddComponent<TransformScalePlayableReceiver>();
        receiver.SetTargetTransform(target);
        receiver.SetAxes(true, !horizontalOnly, !horizontalOnly);
    }

    private static Transform? Find(Transform transform, string name)
    {
        if (transform.GameObject.Name == name) return transform;
        foreach (var child in transform.Children)
        {
            if (Find(child, name) is { } found) return found;
        }
        return null;
    }
}
