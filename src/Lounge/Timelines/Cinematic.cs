using Lounge.Engine;
using Lounge.Engine.Audio;
using Lounge.Engine.Timelines;
using Lounge.Timelines.Directors;
using Lounge.Timelines.Karaoke;
using Lounge.Timelines.LocalizableText;
using Lounge.Timelines.PauseTimeline;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;

namespace Lounge.Timelines;

/// <summary>The objects of one cinematic built by <see cref="CinematicBuilder"/>.</summary>
public sealed record Cinematic(
    GameObject Root,
    PlayableDirector Director,
    SceneDirector SceneDirector,
    AudioSource Narration,
    LocalizableTextSingleton TextSingleton,
    Text Text,
    KaraokeControl Karaoke,
    CinematicFadeFeedback Fade,
    ResumeTimelineScreenController ResumeScreen,
    Button ResumeButton,
    IReadOnlyList<ResumeTimeline> ResumePoints);
