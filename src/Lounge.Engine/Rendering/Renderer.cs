using System.Numerics;

namespace Lounge.Engine.Rendering;

/// <summary>
/// A component the main camera draws in its 3D pass while it is enabled and its object active, when the object's
/// layer is in the camera's culling mask.
/// </summary>
public abstract class Renderer : Behaviour, IWorldDrawable
{
    /// <summary>Among transparent renderers, a higher order draws later (on top).</summary>
    public int SortingOrder { get; set; }

    public virtual int RenderQueue => Rendering.RenderQueue.Geometry;

    public virtual Vector3 SortPosition => Transform.Position;

    public virtual bool IsVisible => true;

    public abstract void DrawWorld(WorldDrawContext context);

    protected override void OnEnable() => WorldDrawables.Register(this);

    protected override void OnDisable() => WorldDrawables.Unregister(this);
}
