/*
 * Scatters one mark around its resting place each time a prompt is shown. SetupItem draws offset,
 * size and turn at random and restarts the floating; the offset is added to a start position
 * stored once, so marks do not drift away over many prompts.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Party.Utils;

namespace Lounge.Games.Word.Dededuzaz.Host;

/// <summary>One floating question mark of the cloud shown with a prompt.</summary>
public sealed class QuestionMarkBehaviour : Behaviour
{
    internal Image? _image;
    internal FloatingBehavior? _floatingBehavior;
    internal bool _upPosition;

    private Vector3 _initialPosition;
    /// <summary>
    /// A range and not a place: X is the lowest and Y the highest vertical offset.
    /// </summary>
    private Vector2 _heightClmapedPosition;
    private bool _started;

    public Vector3 InitialPosition => _initialPosition;

    public Vector2 HeightClampedPosition => _heightClmapedPosition;

    protected override void Start() => EnsureStarted();

    /// <summary>
    /// Also called from SetupItem, which may run before Start. The flag _upPosition must be set by
    /// then, as it is read only once.
    /// </summary>
    private void EnsureStarted()
    {
        if (_started) return;
        _started = true;
        _initialPosition = Transform.LocalPosition;
        _heightClmapedPosition = _upPosition ? new Vector2(-50f, 150f) : new Vector2(-150f, 50f);
    }

    /// <summary>Places the mark anew around its start with the picture: offset, size and an added turn drawn at random.</summary>
    public void SetupItem(Texture2D? sprite)
    {
        EnsureStarted();
        var random = DeviceRuntime.Current?.Random ?? Random.Shared;
        if (_image is not null) _image.Sprite = sprite is null ? null : Sprite.Create(sprite);
        var x = random.Next(-100, 100);
        // A draw of 0.5 in the range -50 to 150 gives an offset of 50.
        var y = _heightClmapedPosition.X + (float)random.NextDouble() * (_heightClmapedPosition.Y - _heightClmapedPosition.X);
        Transform.LocalPosition = _initialPosition + new Vector3(x, y, 0f);
        // From 0.4 up to just under 2.
        var scale = 0.4f + (float)random.NextDouble() * 1.6f;
        Transform.LocalScale = new Vector3(scale);
        var turn = -15f + (float)random.NextDouble() * 30f;
        // Multiplied onto the present rotation, so turns add up from one prompt to the next.
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * MathF.PI / 180f);
        _floatingBehavior?.StopFloat();
        _floatingBehavior?.PlayFloat();
    }
}
