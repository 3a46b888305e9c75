using System.Numerics;

namespace Lounge.Engine.Rendering;

/// <summary>
/// Something the main camera's 3D pass draws: renderers of this engine, and game components that draw themselves
/// (character models). Register it while it is enabled with <see cref="WorldDrawables"/>.
/// </summary>
public interface IWorldDrawable
{
    GameObject GameObject { get; }

    /// <summary>Queues up to <see cref="RenderQueue.GeometryLast"/> are drawn first (opaque), the rest back to front.</summary>
    int RenderQueue => Rendering.RenderQueue.Geometry;

    /// <summary>Among transparent drawables, a higher order draws later (on top); ties go back to front.</summary>
    int SortingOrder => 0;

    /// <summary>The world point the back-to-front order measures from the camera.</summary>
    Vector3 SortPosition => GameObject.Transform.Position;

    /// <summary>False to skip this frame (nothing to show).</summary>
    bool IsVisible => true;

    void DrawWorld(WorldDrawContext context);
}

/// <summary>The enabled world drawables of the current device, in the order they were enabled.</summary>
public static class WorldDrawables
{
    private static readonly DeviceLocal<List<IWorldDrawable>> s_live = new(static () => []);

    public static IReadOnlyList<IWorldDrawable> Live => s_live.Value;

    public static void Register(IWorldDrawable drawable)
    {
        var list = s_live.Value;
        if (!list.Contains(drawable)) list.Add(drawable);
    }

    public static void Unregister(IWorldDrawable drawable) => s_live.Value.Remove(drawable);
}
