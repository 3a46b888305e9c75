/*
 * Derives the orthographic size from a wanted world width and the screen's aspect, at start and
 * then in every update, where an unchanged aspect ends the work early.
 */
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Framework.Extensions;

namespace Lounge.UI.SceneHelpers;

/// <summary>Keeps a world width (or a sprite's) visible across an orthographic camera, refitting when the aspect changes.</summary>
public sealed class FitWidthToOrthographicCamera : Behaviour
{
    internal SceneCamera? _camera;
    internal float _targetWidth = 20.48f;
    internal SpriteRenderer? _targetSpriteRenderer;
    internal float _aspectRatio;

    public SceneCamera? Camera { get => _camera; set => _camera = value; }
    public float TargetWidth { get => _targetWidth; set => _targetWidth = value; }
    public SpriteRenderer? TargetSpriteRenderer { get => _targetSpriteRenderer; set => _targetSpriteRenderer = value; }

    protected override void Start()
    {
        base.Start();
        _camera ??= GetComponent<SceneCamera>();
        Fit();
    }

    protected override void Update() => Fit();

    private void Fit()
    {
        // Leaves `_aspectRatio` untouched, so a camera assigned later is still fitted on the next
        // update.
        if (!EngineObject.IsAlive(_camera)) return;
        var aspect = _camera.Aspect();
        if (aspect.Approximately(_aspectRatio)) return;
        // A sprite takes precedence over the target width: 2048 pixels at world scale 1 give 20.48
        // units.
        var width = _targetSpriteRenderer is { Sprite: { } sprite } renderer
            ? sprite.Size.X / BoundsExtensions.PixelsPerUnit * BoundsExtensions.WorldScale(renderer.Transform).X
            : _targetWidth;
        // Orthographic size is half the visible height: 20.48 wide at 16:9 gives 10.24 / 1.778 =
        // 5.76.
        _camera.OrthographicSize = width * 0.5f / aspect;
        _aspectRatio = aspect;
    }
}
