/*
 * Shows and hides the cloud as a whole. ShowMarks restores its position and alpha and then
 * scatters each mark anew; hiding is a fade of the shared canvas group, which leaves the marks in
 * place.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;

namespace Lounge.Games.Word.Dededuzaz.Host;

/// <summary>The cloud of floating question marks shown while a prompt is presented.</summary>
public sealed partial class QuestionMarksController : Behaviour
{
    internal List<QuestionMarkBehaviour> _questionMarks = [];
    internal List<Texture2D?> _questionSprites = [];
    internal CanvasGroup? _canvasGroup;

    private Vector3 _initialPosition;
    private bool _started;

    protected override void Start() => EnsureStarted();

    /// <summary>
    /// Run from Start or the first ShowMarks, whichever comes first, so the position is stored
    /// before it is used.
    /// </summary>
    private void EnsureStarted()
    {
        if (_started) return;
        _started = true;
        _initialPosition = Transform.Position;
    }

    public void ShowMarks()
    {
        EnsureStarted();
        Transform.Position = _initialPosition;
        if (_canvasGroup is not null)
        {
            // Stops a fade-out still running from the last prompt, which would otherwise pull the
            // alpha down again.
            _canvasGroup.DOKill();
            _canvasGroup.Alpha = 1f;
        }
        var random = DeviceRuntime.Current?.Random ?? Random.Shared;
        foreach (var mark in _questionMarks)
            mark.SetupItem(_questionSprites.Count > 0 ? _questionSprites[random.Next(_questionSprites.Count)] : null);
    }

    public void DisableMarks() => _canvasGroup?.DOFade(0f, 1f);
}
