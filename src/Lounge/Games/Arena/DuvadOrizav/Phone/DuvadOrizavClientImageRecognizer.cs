using Lounge.Engine;
using Lounge.Engine.Input;
using Lounge.Engine.Logging;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Typography;
using Lounge.Platform.Gestures;

namespace Lounge.Games.Arena.DuvadOrizav.Phone;

/// <summary>
/// Turns the end of a drawing into a shape name: each ended stroke keeps the pad's match (an unmatched stroke keeps
/// the earlier strokes' match); the drawing is reported at once, or, with the time-out, once no stroke has begun for
/// <see cref="_gestureTimeout"/> seconds, so that a drawing may have several strokes. Reporting clears the pad.
/// Escape discards the drawing unreported.
/// </summary>
public sealed class DuvadOrizavClientImageRecognizer : Behaviour
{
    public const string MatchLog = "Found image match: ";
    public const string NoMatchLog = "No match found!";
    public const string LinesClearedLog = "Lines cleared!";

#pragma warning disable IDE1006 // names the design gives
    internal DuvadOrizavGestureImageHelper? _imageScript;
    internal Text? _matchText;
    internal bool _useGestureTimeout;
    internal float _gestureTimeout = 0.25f;
#pragma warning restore IDE1006

    [CloneIgnore] private GestureTemplate? _currentImageMatch;
    [CloneIgnore] private bool _gestureEnded;
    [CloneIgnore] private double _gestureEndedTime;
    [CloneIgnore] private bool _subscribed;

    /// <summary>A drawing ended: the recognised shape's name, or null when nothing matched.</summary>
    public event Action<string?>? OnGestureImageEnded;

    public bool IsWaiting => _gestureEnded;

    public void SetReferenceCanvas(Canvas? canvas)
    {
        if (IsAlive(_imageScript)) _imageScript.ReferenceCanvas = canvas;
    }

    protected override void Start()
    {
        if (!IsAlive(_imageScript) || _subscribed) return;
        _subscribed = true;
        _imageScript.LinesCleared += OnLinesCleared;
        _imageScript.GestureUpdated += OnGestureStateUpdated;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed || _imageScript is null) return;
        _imageScript.LinesCleared -= OnLinesCleared;
        _imageScript.GestureUpdated -= OnGestureStateUpdated;
    }

    private static void OnLinesCleared() => Log.Info(LinesClearedLog);

    private void OnGestureStateUpdated(ImageGesture gesture)
    {
        switch (gesture.State)
        {
            case GestureState.Began:
                _gestureEnded = false;
                _gestureEndedTime = 0;
                break;
            case GestureState.Ended:
                if (IsAlive(_imageScript) && _imageScript.MatchedImage is { } match) _currentImageMatch = match;
                if (!_useGestureTimeout)
                {
                    EndImageRecognition();
                    break;
                }
                _gestureEnded = true;
                _gestureEndedTime = Time.ScaledTime;
                break;
        }
    }

    protected override void Update()
    {
        if (!_useGestureTimeout || !_gestureEnded) return;
        if (Time.ScaledTime <= _gestureEndedTime + _gestureTimeout) return;
        _gestureEnded = false;
        EndImageRecognition();
    }

    protected override void LateUpdate()
    {
        if (Runtime.Input.WasKeyPressed(Key.Escape) && IsAlive(_imageScript))
        {
            _gestureEnded = false;
            _currentImageMatch = null;
            _imageScript.Reset();
        }
    }

    private void EndImageRecognition()
    {
        var name = _currentImageMatch?.Name;
        if (IsAlive(_matchText))
        {
            if (name is not null)
            {
                Log.Info(MatchLog + name);
                _matchText.Content = DuvadOrizavPhoneTerms.YouDrew(name);
            }
            else
            {
                _matchText.Content = "";
                Log.Info(NoMatchLog);
            }
        }
        OnGestureImageEnded?.Invoke(name);
        _currentImageMatch = null;
        if (IsAlive(_imageScript)) _imageScript.Reset();
    }
}
