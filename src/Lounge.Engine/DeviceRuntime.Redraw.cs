using Lounge.Engine.Logging;
using Lounge.Engine.Rendering;

namespace Lounge.Engine;

// Frames in which nothing changed are left undrawn, when the renderer can keep its last frame on screen.
public sealed partial class DeviceRuntime
{
    /// <summary>Frames drawn whatever the passes say once a renderer is set, so that every buffer holds a frame.</summary>
    public const int FirstFramesDrawn = 3;

    private IRenderer? _drawnRenderer;
    private int _drawnFrames;
    private int _drawnWidth, _drawnHeight;
    private Color _drawnClear;
    private bool _redrawRequested;

    /// <summary>Frames that kept the last drawn one on screen since the device started.</summary>
    public long FramesKept { get; private set; }

    /// <summary>Draws the next frame whatever the passes say (for changes no pass can see).</summary>
    public void RequestRedraw() => _redrawRequested = true;

    /// <summary>True when this frame may stay undrawn: the renderer can keep a frame and nothing on screen changed.</summary>
    private bool CanKeepFrame(IRenderer renderer, IDrawPass[] passes)
    {
        if (!ReferenceEquals(renderer, _drawnRenderer) || _drawnFrames < FirstFramesDrawn || _redrawRequested) return false;
        if (renderer.ScreenWidth != _drawnWidth || renderer.ScreenHeight != _drawnHeight || ClearColor != _drawnClear) return false;
        if (!renderer.CanKeepFrame) return false;
        foreach (var pass in passes)
        {
            if (pass is not IDrawPassChanges changes) return false;
            try
            {
                if (changes.HasChanges) return false;
            }
            catch (Exception e)
            {
                Log.Exception($"[DeviceRuntime] A draw pass could not tell whether it changed: {e.Message}", e);
                return false;
            }
        }
        return true;
    }

    private void NoteFrameDrawn(IRenderer renderer)
    {
        if (!ReferenceEquals(renderer, _drawnRenderer))
        {
            _drawnRenderer = renderer;
            _drawnFrames = 0;
        }
        if (_drawnFrames < FirstFramesDrawn) _drawnFrames++;
        _drawnWidth = renderer.ScreenWidth;
        _drawnHeight = renderer.ScreenHeight;
        _drawnClear = ClearColor;
        _redrawRequested = false;
    }

    private void KeepFrame(IRenderer renderer, FrameStepTimer? steps)
    {
        var cpu = FrameTimings.EndCpuPart();
        steps?.Mark(FrameStep.Draw);
        renderer.KeepFrame();
        FramesKept++;
        steps?.Mark(FrameStep.Present);
        FrameTimings.Record(cpu, 0);
    }
}
