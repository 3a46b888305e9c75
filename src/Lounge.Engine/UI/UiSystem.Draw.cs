/*
 * Draws the UI canvases through a recorder, so that a frame can be compared with the one on screen
 * before it is drawn. RecordChanges records the frame and reports the difference; DrawRecorded
 * then replays that recording, or makes one first if none fits. Both go through DrawCanvases,
 * which takes the ordered roots from CollectDrawRoots and lets DrawNode walk each tree, parents
 * before children. World, alpha and outline colour travel in one shared context that each step
 * must set before it draws.
 */
using System.Numerics;
using Lounge.Engine.Rendering;

namespace Lounge.Engine.UI;

public sealed partial class UiSystem
{
    /// <summary>
    /// One list reused by each CollectDrawRoots call and handed out directly, so a result holds
    /// only until the next call, RaycastAll's included.
    /// </summary>
    private readonly List<Canvas> _drawRoots = [];
    private UiDrawContext? _drawContext;

    /// <summary>
    /// The canvases that draw on their own, back to front: enabled root canvases and sorting-overriding nested ones
    /// (not under a disabled canvas), by sorting order and then in the order they were enabled.
    /// </summary>
    internal List<Canvas> CollectDrawRoots()
    {
        _drawRoots.Clear();
        foreach (var canvas in _canvases)
        {
            // The RectTransform test is what makes the casts of root transforms in DrawCanvases
            // and RaycastAll valid.
            if (!canvas.IsActiveAndEnabled || !canvas.GameObject.ActiveInHierarchyField || canvas.Transform is not RectTransform) continue;
            var parent = canvas.FindParentCanvas(out var hidden);
            if (hidden || parent is not null && !canvas.OverrideSorting) continue;
            // Insertion from the back keeps equal orders stable: with 0 and 5 in the list, another
            // 0 stops behind the first 0 and lands at index 1.
            var i = _drawRoots.Count;
            while (i > 0 && _drawRoots[i - 1].SortingOrder > canvas.SortingOrder) i--;
            _drawRoots.Insert(i, canvas);
        }
        for (var i = 0; i < _drawRoots.Count; i++) _drawRoots[i].RenderOrder = i;
        return _drawRoots;
    }

    private readonly UiDrawRecorder _recorder = new();
    /// <summary>
    /// Frame the waiting recording belongs to; -1 once it is replayed, so a second draw in the same
    /// frame records anew.
    /// </summary>
    private int _recordedFrame = -1;

    /// <summary>Records this frame's canvases and tells whether they draw anything else than the frame on screen.</summary>
    private bool RecordChanges()
    {
        if (_runtime.Renderer is not { } renderer) return true;
        _recorder.Begin(renderer);
        DrawCanvases(_recorder);
        _recordedFrame = _runtime.Time.FrameCount;
        return _recorder.Differs;
    }

    /// <summary>Draws the canvases: the recording made for this frame, or one made now.</summary>
    private void DrawRecorded(IRenderer renderer)
    {
        if (_recordedFrame != _runtime.Time.FrameCount || !ReferenceEquals(_recorder.Inner, renderer))
        {
            _recorder.Begin(renderer);
            DrawCanvases(_recorder);
        }
        _recordedFrame = -1;
        _recorder.Replay();
    }

    private void DrawCanvases(IRenderer renderer)
    {
        var roots = CollectDrawRoots();
        if (roots.Count == 0) return;
        var context = _drawContext?.Reset(renderer, _runtime.Facts.ScreenHeight) ?? (_drawContext = new UiDrawContext(renderer, _runtime.Facts.ScreenHeight));
        foreach (var canvas in roots)
        {
            var rt = (RectTransform)canvas.Transform;
            // The walk starts at the root itself, so a nested root must fetch the matrix and group
            // alpha of the parents it skips.
            var parentWorld = rt.ParentField is null ? Matrix3x2.Identity : UiMath.WorldMatrix(rt.ParentField);
            var alpha = rt.ParentField is null ? 1f : CanvasGroup.Evaluate(rt.ParentField).Alpha;
            DrawNode(rt, parentWorld, alpha, context, isDrawRoot: true);
        }
    }

    private static void DrawNode(RectTransform rt, Matrix3x2 parentWorld, float alpha, UiDrawContext context, bool isDrawRoot)
    {
        var go = rt.GameObject;
        if (!go.ActiveInHierarchyField) return;
        _ = rt.Rect;
        var components = go.Components;
        var clip = false;
        IGraphicOutline? outline = null;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas canvas when !isDrawRoot:
                    // A sorting-overriding canvas is a draw root of its own and would be drawn
                    // twice if the walk went on; a disabled one hides its whole subtree.
                    if (!canvas.IsActiveAndEnabled || canvas.OverrideSorting) return;
                    break;
                case CanvasGroup { IsActiveAndEnabled: true } group:
                    alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
                    break;
                case RectMask { IsActiveAndEnabled: true }:
                    clip = true;
                    break;
                case IGraphicOutline found when outline is null && IsLive(components[i]):
                    outline = found;
                    break;
            }
        }
        // Leaves before PushClip, so each push still meets its PopClip below.
        if (alpha <= 0) return;
        var world = UiMath.LocalMatrix(rt) * parentWorld;
        context.World = world;
        context.Alpha = alpha;
        if (clip) context.PushClip(rt.Rect);
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { IsActiveAndEnabled: true } graphic) continue;
            try
            {
                if (outline is not null) DrawOutline(graphic, outline, world, alpha, context);
                // Set again because DrawOutline leaves its last shifted matrix in the context.
                context.World = world;
                context.Alpha = alpha;
                graphic.OnDraw(context);
            }
            catch (Exception e)
            {
                Logging.Log.Exception($"[UiSystem.Draw] {graphic.GetType().Name} on \"{graphic.Name}\" failed: {e.Message}", e);
            }
        }
        var children = rt.ChildList;
        for (var i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child) DrawNode(child, world, alpha, context, isDrawRoot: false);
        if (clip)
        {
            context.World = world;
            context.PopClip();
        }
    }

    private static void DrawOutline(Graphic graphic, IGraphicOutline outline, Matrix3x2 world, float alpha, UiDrawContext context)
    {
        var d = outline.EffectDistance;
        if (d == Vector2.Zero || outline.EffectColor.A == 0) return;
        context.CopyColor = outline.EffectColor;
        try
        {
            for (var corner = 0; corner < 4; corner++)
            {
                // Visits the four diagonal corners: a distance of (1, -1) gives (1, -1), (1, 1),
                // (-1, -1) and (-1, 1).
                var offset = new Vector2(corner < 2 ? d.X : -d.X, corner % 2 == 0 ? d.Y : -d.Y);
                // Translating before the world matrix keeps the distance in the graphic's local
                // units, so it scales and turns with it.
                context.World = Matrix3x2.CreateTranslation(offset) * world;
                context.Alpha = alpha;
                graphic.OnDraw(context);
            }
        }
        finally
        {
            // Cleared even when OnDraw throws; DrawNode catches that and goes on, and later
            // graphics would otherwise keep the outline colour.
            context.CopyColor = null;
        }
    }
}
