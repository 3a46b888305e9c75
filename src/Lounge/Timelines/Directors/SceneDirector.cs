/*
 * Looks after one timeline from scene start to destruction. Start fills in missing references,
 * sets the mutes, subscribes, fits the clips to the narration and only then plays. Afterwards
 * Update reacts to the time scale and a modal event to open windows, each with its own flag, so
 * that a resume follows only a pause made for the same reason. The director's notifications are
 * passed on through the DirectorEvent fields, and a stop can start the next director.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Audio;
using Lounge.Engine.Logging;
using Lounge.Engine.Timelines;
using Lounge.Framework.Audio;
using Lounge.Framework.Core;
using Lounge.UI.Screens;

namespace Lounge.Timelines.Directors;

/// <summary>
/// Runs one director's timeline in a scene: at start it routes the audio sources, notes whether the timeline shows
/// text, puts the current language's narration into the timeline and lengthens clips to fit it, and plays when set
/// to; while the scene lives it pauses the director around modal windows and time-scale pauses, relays the
/// director's notifications, and chains to the next director when its own stops.
/// </summary>
public partial class SceneDirector : ZelkBehaviour
{
    public const string PlayedLog = "[SceneDirector] Director played: {0}";

    internal AudioSource? _narrationAudioSource;
    internal AudioSource? _musicAudioSource;
    internal AudioSource? _sfxAudioSource;
    internal bool _playOnInit;
    internal bool _goToNextSceneAfterThis;
    internal PlayableDirector? _director;
    internal PlayableDirector? _nextDirector;
    internal bool _thisTimelineContainText;
    public readonly DirectorEvent EvtDirectorPlayed = new();
    public readonly DirectorEvent EvtDirectorStopped = new();
    public readonly DirectorEvent EvtDirectorPaused = new();
    private bool _alreadyPlayed;
    /// <summary>
    /// Set only when an opening modal paused a playing director, so closing a modal does not resume
    /// a timeline that was already paused for another reason.
    /// </summary>
    private bool _wasPausedByModal;
    /// <summary>
    /// The pause state seen last, which lets Update act on changes and not on every frame.
    /// </summary>
    private bool _isTimescalePaused;
    private bool _mustUnpauseDirectorOnTimescaleUnpause;
    internal bool _pauseDirectorOnPausedTimescale = true;
    /// <summary>
    /// Created on first use by TryScaleBasedOnLocalization, which does not lengthen a timeline
    /// already listed here.
    /// </summary>
    private List<TimelineAsset>? _scaledTimelines;
    private readonly Stack<TimelineClipTimingBackup> _editorBackupDurations = new();
    private bool _validatedTimelineScaling;
    /// <summary>
    /// The director the handlers were added to, kept apart so that they are removed from the same
    /// one even if _director has changed since.
    /// </summary>
    private PlayableDirector? _listenedDirector;

    public PlayableDirector? Director => _director;

    public PlayableDirector? NextDirector => _nextDirector;

    public bool ThisTimelineContainText => _thisTimelineContainText;

    public bool AlreadyPlayed => _alreadyPlayed;

    public bool ValidatedTimelineScaling => _validatedTimelineScaling;

    /// <summary>Sets the content settings (scene builders).</summary>
    public void Configure(PlayableDirector? director, bool playOnInit, PlayableDirector? nextDirector = null, bool goToNextSceneAfterThis = false, bool pauseDirectorOnPausedTimescale = true)
    {
        // Start reads the director and playOnInit, so set them before it runs; changing the
        // director later does not move the subscriptions.
        _director = director;
        _playOnInit = playOnInit;
        _nextDirector = nextDirector;
        _goToNextSceneAfterThis = goToNextSceneAfterThis;
        _pauseDirectorOnPausedTimescale = pauseDirectorOnPausedTimescale;
    }

    public void SetAudioSources(AudioSource? narration, AudioSource? music, AudioSource? sfx)
    {
        // A source left null is replaced in Start by the AudioSource on this object, if there is
        // one.
        _narrationAudioSource = narration;
        _musicAudioSource = music;
        _sfxAudioSource = sfx;
    }

    /// <summary>The colour of this object in the content editor's list: green while its director plays.</summary>
    public virtual bool TryGetHierarchyColor(out Vector4 color)
    {
        if (_director is not null && _director.State != DirectorState.Playing)
        {
            color = Vector4.One;
            return false;
        }
        color = new Vector4(0, 1, 0, 1);
        return true;
    }

    public virtual bool GoToNextSceneAfterThis() => _goToNextSceneAfterThis;

    public virtual bool IsNarrationEnabled() => true;

    /// <summary>
    /// Without an audio controller the answer is false, so Start mutes the music source.
    /// </summary>
    public virtual bool IsMusicEnabled() => AudioController.DoesInstanceExist() is { } audio && audio.IsMusicOn;

    public virtual bool IsSfxEnabled() => true;

    public virtual void SetDirectorExtrapolationModeOnEditor() { }

    public virtual bool GoToNextPage() => false;

    public void TryPlayDirectorOnce()
    {
        // The flag is set by the director's Played notification, so a play started elsewhere
        // counts too.
        if (!_alreadyPlayed) _director?.Play();
    }

    public bool DoesThisTimelineContainsText()
    {
        if (_director?.PlayableAsset is not { } timeline) return false;
        // One matching track is enough, and tracks derived from TextControlTrack also count.
        return timeline.GetOutputTracks().Any(t => t is ControlTracks.TextControlTrack or LocalizableText.LocalizableTextTrack);
    }

    public void SetPlayableDefaultClipNull()
    {
        if (_director is not null) LocalizableAudioClip.ZelkTimelineExtensions.CleanupLocalizableClips(_director.PlayableAsset);
    }

    public virtual void AddListeners()
    {
        if (_director is not null)
        {
            _listenedDirector = _director;
            _director.Played += OnDirectorPlayed;
            _director.Stopped += OnDirectorStopped;
            _director.Paused += OnDirectorPaused;
        }
        // This event is static: without the matching removal it would keep calling this object
        // after its destruction.
        ZelkModalScreen.EvtModalStatusUpdated += OnModalStatusUpdated;
    }

    public virtual void RemoveListeners()
    {
        // Null before AddListeners and after a removal, so a repeated call skips the director
        // part.
        if (_listenedDirector is not null)
        {
            _listenedDirector.Played -= OnDirectorPlayed;
            _listenedDirector.Stopped -= OnDirectorStopped;
            _listenedDirector.Paused -= OnDirectorPaused;
            _listenedDirector = null;
        }
        ZelkModalScreen.EvtModalStatusUpdated -= OnModalStatusUpdated;
    }

    protected override void Start()
    {
        var own = GetComponent<AudioSource>();
        // Sources already set are kept. One source may end up in all three roles, and then the
        // last Route call decides whether it is muted.
        _narrationAudioSource ??= own;
        _musicAudioSource ??= own;
        _sfxAudioSource ??= own;
        _director ??= GetComponent<PlayableDirector>();
        Route(_narrationAudioSource, IsNarrationEnabled());
        Route(_musicAudioSource, IsMusicEnabled());
        Route(_sfxAudioSource, IsSfxEnabled());
        // The order matters: the handlers must be in place to notice the first play,
        // OnDirectorPlayed needs the text flag for the fade's bottom image, and scaling rebuilds
        // the graph, so it has to be over before playback.
        AddListeners();
        _thisTimelineContainText = DoesThisTimelineContainsText();
        TryScaleBasedOnLocalization();
        if (_playOnInit) _director?.Play();
        SetDirectorExtrapolationModeOnEditor();
    }

    protected override void Update() => UpdateDirectorPauseStatus();

    protected override void OnDestroy()
    {
        SetPlayableDefaultClipNull();
        RemoveListeners();
    }

    private static void Route(AudioSource? source, bool enabled)
    {
        if (source is not null && source) source.Mute = !enabled;
    }

    private void UpdateDirectorPauseStatus()
    {
        if (_director is null || !_director || !_pauseDirectorOnPausedTimescale) return;
        var paused = FloatTolerance.IsZero(Time.TimeScale);
        if (paused == _isTimescalePaused) return;
        // Recorded before the early returns below, so each change of the time scale is handled
        // once.
        _isTimescalePaused = paused;
        if (paused)
        {
            // A pause point holds the timeline already (root speed 0): leave the director alone.
            if (_director.PlayableGraph is { } graph && graph.GetRootPlayable(0).Speed < double.Epsilon) return;
            // A director that is not playing is left alone and the flag stays unset. If it plays
            // while the scale goes from 1 to 0, it is paused and the flag set; going back to 1
            // then resumes it and clears the flag.
            if (_director.State != DirectorState.Playing) return;
            _director.Pause();
            _mustUnpauseDirectorOnTimescaleUnpause = true;
            return;
        }
        if (!_mustUnpauseDirectorOnTimescaleUnpause) return;
        _director.Resume();
        _mustUnpauseDirectorOnTimescaleUnpause = false;
    }

    private void OnModalStatusUpdated(bool isOpen, ZelkModalScreen modal)
    {
        if (_director is null || !_director) return;
        if (isOpen)
        {
            if (_director.State != DirectorState.Playing) return;
            _director.Pause();
            _wasPausedByModal = true;
            return;
        }
        if (!_wasPausedByModal) return;
        _director.Resume();
        _wasPausedByModal = false;
    }

    private void OnDirectorPlayed(PlayableDirector director)
    {
        Log.Info(PlayedLog, GameObject.Name);
        // Set before the event is raised, so listeners already see AlreadyPlayed as true.
        _alreadyPlayed = true;
        EvtDirectorPlayed.Invoke(_director);
        CinematicFadeFeedback.DoesInstanceExist()?.SetBottomImage(_thisTimelineContainText);
    }

    private void OnDirectorStopped(PlayableDirector director)
    {
        EvtDirectorStopped.Invoke(_director);
        // Listeners have run by now. The two ways on exclude each other: with the flag set the
        // next director is not started, and GoToNextPage only returns false unless a subclass
        // overrides it.
        if (_goToNextSceneAfterThis) GoToNextPage();
        else _nextDirector?.Play();
    }

    private void OnDirectorPaused(PlayableDirector director) => EvtDirectorPaused.Invoke(_director);
}
