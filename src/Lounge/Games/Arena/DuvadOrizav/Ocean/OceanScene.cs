using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;

namespace Lounge.Games.Arena.DuvadOrizav.Ocean;

/// <summary>The sea of the host scene: the drifting decals over the water's body and the surface's look.</summary>
public static class OceanScene
{
    public const int DecalCount = 16;

    /// <summary>Over the water's body, behind the shapes.</summary>
    public const float DecalDepth = -0.5f;

    /// <summary>Drawn over the water's body and its surface's crests, under the boat and the shapes.</summary>
    public const int DecalOrder = DuvadOrizavHostScene.Order.Water + 2;

    /// <summary>
    /// The sea below the waterline, a little wider than a 16:9 view so decals enter and leave off screen, down to
    /// the bottom of the view.
    /// </summary>
    public static readonly Vector2 Extents = new(11f, (DuvadOrizavHostScene.WaterTopY - 0.5f + DuvadOrizavHostScene.CameraHalfHeight) / 2f);

    public static readonly Vector2 Center = new(0f, DuvadOrizavHostScene.WaterTopY - 0.5f - Extents.Y);

    /// <summary>The sea of the host scene: <see cref="Build(Transform, Vector2, Vector2, WaterSurface2D?)"/> over its shipped bounds.</summary>
    public static (OceanBackdrop Backdrop, WaterSurfaceLook? Look) Build(Transform world, WaterSurface2D? water) => Build(world, Center, Extents, water);

    /// <summary>
    /// The backdrop with its decals scattered over the bounds (centre and half sizes, world units), and the look on
    /// the water's surface (its body shortened under the look's band).
    /// </summary>
    public static (OceanBackdrop Backdrop, WaterSurfaceLook? Look) Build(Transform world, Vector2 boundsCenter, Vector2 boundsExtents, WaterSurface2D? water)
    {
        ArgumentNullException.ThrowIfNull(world);
        var go = new GameObject("Ocean");
        // Built inactive: the backdrop collects its decals when it wakes, once they are in place.
        go.SetActive(false);
        go.Transform.SetParent(world);
        var decals = new GameObject("Decals");
        decals.Transform.SetParent(go.Transform);
        var pictures = OceanArt.Decals;
        var random = DuvadOrizavRandom.Current;
        for (var i = 0; i < DecalCount; i++)
        {
            var d = new GameObject("Decal" + i);
            d.Transform.SetParent(decals.Transform);
            var renderer = d.AddComponent<SpriteRenderer>();
            renderer.Sprite = pictures[i % pictures.Length];
            renderer.SortingOrder = DecalOrder;
            // Spread evenly across and at random heights, at sizes the backdrop recycles them with.
            var x = boundsCenter.X - boundsExtents.X + (i + (float)random.NextDouble()) * 2 * boundsExtents.X / DecalCount;
            var y = boundsCenter.Y + ((float)random.NextDouble() * 2 - 1) * boundsExtents.Y;
            d.Transform.Position = new Vector3(x, y, DecalDepth);
            var size = 0.015f + 0.02f * (float)random.NextDouble();
            d.Transform.LocalScale = new Vector3(size, size, 1f);
        }
        var backdrop = go.AddComponent<OceanBackdrop>();
        backdrop._decalsAvailable = pictures;
        backdrop._decalRenderersParent = decals.Transform;
        backdrop._randomizeExistingDecalSprites = true;
        backdrop._randomizeDecalsYPosition = true;
        backdrop._oceanBoundsCenter = boundsCenter;
        backdrop._oceanBoundsExtents = boundsExtents;
        go.SetActive(true);
        WaterSurfaceLook? look = null;
        if (water is not null) look = WaterSurfaceLook.Attach(water, water.Transform.Find("Body")?.GetComponent<SpriteRenderer>());
        return (backdrop, look);
    }
}
