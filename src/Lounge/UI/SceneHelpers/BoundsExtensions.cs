using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;

namespace Lounge.UI.SceneHelpers;

/// <summary>World boxes of scene objects with their children, from the renderers on them.</summary>
public static class BoundsExtensions
{
    /// <summary>World units per sprite pixel (sprites are authored at 100 pixels per unit).</summary>
    public const float PixelsPerUnit = 100;

    /// <summary>The object's renderer box (or an empty box at its position) grown over every active renderer below it.</summary>
    public static Bounds GetBoundsWithChildren(this GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var start = TryGetRendererBounds(obj, out var own) ? own : new Bounds(obj.Transform.Position, Vector3.Zero);
        return EncapsulateChildBounds(start, obj);
    }

    /// <summary>The same, starting from one renderer's box and its object.</summary>
    public static Bounds GetBoundsWithChildren(this Component renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var start = RendererBounds(renderer) ?? new Bounds(renderer.Transform.Position, Vector3.Zero);
        return EncapsulateChildBounds(start, renderer.GameObject);
    }

    public static Bounds EncapsulateChildBounds(Bounds bounds, GameObject parentObject)
    {
        foreach (var component in parentObject.GetComponentsInChildren<Component>())
            if (RendererBounds(component) is { } b) bounds = bounds.Encapsulate(b);
        return bounds;
    }

    /// <summary>The world box a sprite renderer draws: its sprite's size in world units, scaled by its object.</summary>
    public static Bounds SpriteBounds(SpriteRenderer renderer)
    {
        var size = renderer.Sprite is { } sprite ? sprite.Size / PixelsPerUnit : Vector2.Zero;
        var scale = WorldScale(renderer.Transform);
        return new Bounds(renderer.Transform.Position, new Vector3(size.X * scale.X, size.Y * scale.Y, 0) / 2);
    }

    /// <summary>The scale of each local axis in world space.</summary>
    public static Vector3 WorldScale(Transform transform)
    {
        var m = transform.LocalToWorldMatrix;
        return new Vector3(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length());
    }

    private static bool TryGetRendererBounds(GameObject obj, out Bounds bounds)
    {
        foreach (var component in obj.GetComponents<Component>())
            if (RendererBounds(component) is { } b)
            {
                bounds = b;
                return true;
            }
        bounds = default;
        return false;
    }

    /// <summary>The box of an enabled renderer on an active object, or null for anything else.</summary>
    private static Bounds? RendererBounds(Component component) => component switch
    {
        Behaviour { IsActiveAndEnabled: false } => null,
        SpriteRenderer sprite => SpriteBounds(sprite),
        IBoundsRenderer bounded => bounded.WorldBounds,
        _ => null,
    };
}
