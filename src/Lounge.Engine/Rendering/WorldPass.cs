/*
 * Draws one camera's frame in a fixed order: Draw fills the background, Collect filters and sorts
 * the live drawables into two lists, DrawAll runs each list inside 3D mode, and WorldText draws
 * its labels once that mode has ended. The lists and the draw context sit in a State that is
 * reused between calls, so Draw empties the lists after use. When no drawable passes the filter,
 * 3D mode is skipped, but background and labels are still handled.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Lounge.Engine.Logging;

namespace Lounge.Engine.Rendering;

/// <summary>
/// The main camera's 3D pass: the opaque drawables (by queue, near first), then the transparent ones (by sorting
/// order and queue, far first), then the world labels over them. Per-frame work reuses its lists.
/// </summary>
internal static class WorldPass
{
    private static readonly DeviceLocal<State> s_state = new(static () => new State());

    /// <summary>
    /// Index, the position in the live list, settles ties. The span sort is not stable, so without
    /// it equal entries could change places from frame to frame.
    /// </summary>
    private static readonly Comparison<Entry> s_opaqueOrder = static (a, b) =>
        a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue)
        : a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance)
        : a.Index.CompareTo(b.Index);

    /// <summary>
    /// Distance is compared b to a: at equal order and queue, an entry at squared distance 25 draws
    /// before one at 4, so the nearer one blends over it.
    /// </summary>
    private static readonly Comparison<Entry> s_transparentOrder = static (a, b) =>
        a.Order != b.Order ? a.Order.CompareTo(b.Order)
        : a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue)
        : a.Distance != b.Distance ? b.Distance.CompareTo(a.Distance)
        : a.Index.CompareTo(b.Index);

    private static readonly Rect FullViewport = new(0, 0, 1, 1);

    public static void Draw(SceneCamera camera, IRenderer renderer)
    {
        var state = s_state.Value;
        if (camera.BackgroundColor is { } background)
        {
            if (camera.Rect == FullViewport) renderer.FillScreen(background);
            else renderer.DrawRectangle(ScreenRect(camera.Rect, renderer), background);
        }
        Collect(camera, state);
        if (state.Opaque.Count + state.Transparent.Count > 0)
        {
            var context = state.Context;
            context.Begin(renderer, camera);
            renderer.BeginMode3D(camera.ToCamera3D());
            try
            {
                renderer.SetSceneLighting(Light.Current(context.CameraPosition));
                DrawAll(state.Opaque, context);
                DrawAll(state.Transparent, context);
            }
            finally
            {
                // Runs even if lighting or drawing throws, so 3D mode is closed and the next call
                // does not draw these entries again.
                renderer.EndMode3D();
                state.Opaque.Clear();
                state.Transparent.Clear();
            }
        }
        WorldText.DrawAll(camera, renderer);
    }

    /// <summary>A viewport rectangle (0..1, y up) in the renderer's pixels with y down.</summary>
    public static Rect ScreenRect(Rect viewport, IRenderer renderer) => new(
        viewport.X * renderer.ScreenWidth, (1 - viewport.YMax) * renderer.ScreenHeight,
        viewport.Width * renderer.ScreenWidth, viewport.Height * renderer.ScreenHeight);

    private static void Collect(SceneCamera camera, State state)
    {
        var live = WorldDrawables.Live;
        var mask = camera.CullingMask;
        var eye = camera.Transform.Position;
        for (var i = 0; i < live.Count; i++)
        {
            var d = live[i];
            var go = d.GameObject;
            if (go is null || !go.ActiveInHierarchy || !mask.Contains(go.Layer) || !d.IsVisible) continue;
            var queue = d.RenderQueue;
            // Squared distance sorts the same as true distance and saves the square root. A queue
            // equal to GeometryLast still goes to the opaque list.
            var entry = new Entry(d, queue, d.SortingOrder, Vector3.DistanceSquared(eye, d.SortPosition), i);
            (queue > RenderQueue.GeometryLast ? state.Transparent : state.Opaque).Add(entry);
        }
        CollectionsMarshal.AsSpan(state.Opaque).Sort(s_opaqueOrder);
        CollectionsMarshal.AsSpan(state.Transparent).Sort(s_transparentOrder);
    }

    private static void DrawAll(List<Entry> entries, WorldDrawContext context)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            // Caught per entry, so a drawable that throws is logged and the ones after it still
            // draw.
            try
            {
                entries[i].Drawable.DrawWorld(context);
            }
            catch (Exception e)
            {
                Log.Exception($"[WorldPass] Drawing \"{entries[i].Drawable.GameObject.Name}\" failed: {e.Message}", e);
            }
        }
    }

    private readonly record struct Entry(IWorldDrawable Drawable, int Queue, int Order, float Distance, int Index);

    private sealed class State
    {
        public readonly WorldDrawContext Context = new();
        public readonly List<Entry> Opaque = [];
        public readonly List<Entry> Transparent = [];
    }
}
