/*
 * Checks what the world pass draws, in which order and with which shaders. Scene gives a device a
 * NullRenderer, the tests place cameras and renderers inside Run, and one harness frame makes the
 * runtime draw them. NullRenderer keeps the draws in MeshDraws, which the tests read afterwards;
 * the label test instead asks WorldText for its screen rectangle.
 */
using System.Numerics;
using Lounge.Engine.Rendering;
using Lounge.TestSupport;

namespace Lounge.Engine.Tests.Rendering;

public sealed class WorldPassTests
{
    /// <summary>
    /// The caller owns the returned harness and must dispose it, which the tests do through a using
    /// variable. The renderer is set before any frame runs, so the recorded draws start with the
    /// test's own.
    /// </summary>
    private static (DeviceHarness Harness, TestDevice Device, NullRenderer Renderer) Scene()
    {
        var harness = new DeviceHarness(seed: 7);
        var device = harness.AddHost();
        var renderer = new NullRenderer(1920, 1080);
        device.Runtime.Renderer = renderer;
        return (harness, device, renderer);
    }

    /// <summary>
    /// Stands at z 10 by default and looks towards −z, so a larger z below 10 means nearer to the
    /// camera.
    /// </summary>
    private static SceneCamera Camera(string name = SceneCamera.MainCameraTag, Vector3? at = null)
    {
        var camera = new GameObject(name).AddComponent<SceneCamera>();
        camera.Transform.LocalPosition = at ?? new Vector3(0, 0, 10);
        return camera;
    }

    /// <summary>
    /// Each box gets its own material, so making one transparent doesn't change the others.
    /// </summary>
    private static MeshRenderer Box(string name, Vector3 at, bool transparent = false, int order = 0)
    {
        var renderer = new GameObject(name).AddComponent<MeshRenderer>();
        renderer.Transform.LocalPosition = at;
        renderer.Mesh = MeshBuilder.Box(1f);
        renderer.SharedMaterial = new Material(BuiltinShaders.Lit) { Transparent = transparent };
        renderer.SortingOrder = order;
        return renderer;
    }

    /// <summary>
    /// Near-first order lets opaque surfaces hide what is behind them before it is shaded, while
    /// blended ones must go over whatever lies behind them. The boxes are created in a different
    /// order from the one expected, so creation order can't pass for sorting. With the camera at z
    /// 10, the walls are 5 and 15 away.
    /// </summary>
    [Fact]
    public void Opaque_renderers_draw_near_first_then_transparent_ones_far_first_and_by_sorting_order()
    {
        var (harness, d, renderer) = Scene();
        using var owner = harness;
        d.Run(() =>
        {
            Camera();
            Box("glass far", new Vector3(0, 0, -5), transparent: true);
            Box("glass on top", new Vector3(0, 0, 6), transparent: true, order: 1);
            Box("wall far", new Vector3(0, 0, -5));
            Box("glass near", new Vector3(0, 0, 5), transparent: true);
            Box("wall near", new Vector3(0, 0, 5));
        });
        harness.Frame();

        Assert.Equal(
            [(5f, false), (-5f, false), (-5f, true), (5f, true), (6f, true)],
            renderer.MeshDraws.Select(m => (m.Position.Z, m.Transparent)));
    }

    [Fact]
    public void Only_active_enabled_renderers_on_a_layer_of_the_mask_are_drawn_and_only_by_the_main_camera()
    {
        var (harness, d, renderer) = Scene();
        using var owner = harness;
        d.Run(() =>
        {
            // Created first and also able to see the boxes: if it drew as well, the box at the
            // origin would be recorded twice and Assert.Single would fail.
            Camera("Side camera", new Vector3(0, 0, 50));
            var main = Camera();
            // Clears the single bit of the UI layer and leaves the other layers visible.
            main.CullingMask = LayerMask.Everything.Value & ~(1 << LayerMask.UI);
            Box("shown", Vector3.Zero);
            // Each box that must stay hidden has its own x, so a wrong draw shows by its position
            // which rule let it through.
            Box("inactive", new Vector3(1, 0, 0)).GameObject.SetActive(false);
            Box("disabled", new Vector3(2, 0, 0)).Enabled = false;
            Box("on the UI layer", new Vector3(3, 0, 0)).GameObject.Layer = LayerMask.UI;
            Box("no mesh", new Vector3(4, 0, 0)).Mesh = null;
            Box("no material", new Vector3(5, 0, 0)).SharedMaterial = null;
            // The child itself stays active; only its parent is switched off, so the check has to
            // follow the whole parent chain.
            var child = Box("under an inactive parent", new Vector3(6, 0, 0));
            var parent = new GameObject("parent");
            child.Transform.SetParent(parent.Transform);
            parent.SetActive(false);
        });
        harness.Frame();

        var draw = Assert.Single(renderer.MeshDraws);
        Assert.Equal(Vector3.Zero, draw.Position);
    }

    [Fact]
    public void World_labels_face_the_camera_at_their_projected_point_and_hide_behind_it()
    {
        var (harness, d, renderer) = Scene();
        using var owner = harness;
        var (front, behind, camera) = d.Run(() =>
        {
            var camera = Camera();
            var front = new GameObject("front").AddComponent<WorldText>();
            front.Text = "Ana";
            front.FontSize = 40;
            front.Transform.LocalPosition = new Vector3(2, 1, 0);
            var behind = new GameObject("behind").AddComponent<WorldText>();
            behind.Text = "Rui";
            // Ten units behind the camera at z 10. Dividing by a negative depth would mirror such
            // a point back onto the screen, so ScreenRect has to return null for it.
            behind.Transform.LocalPosition = new Vector3(0, 0, 20);
            return (front, behind, camera);
        });
        harness.Frame();

        d.Run(() =>
        {
            var screen = camera.WorldToScreenPoint(front.Transform.Position);
            var at = front.ScreenRect(camera, renderer, out var size);
            Assert.NotNull(at);
            // Centred on the point; the screen's y runs down while the projection's runs up.
            Assert.Equal(screen.X, at.Value.X + size.X / 2, 2);
            Assert.Equal(1080 - screen.Y, at.Value.Y + size.Y / 2, 2);
            Assert.Null(behind.ScreenRect(camera, renderer, out _));
        });
    }

    [Fact]
    public void Ground_shadows_and_camera_facing_sprites_draw_blended_with_their_shaders()
    {
        var (harness, d, renderer) = Scene();
        using var owner = harness;
        d.Run(() =>
        {
            Camera();
            new GameObject("blob").AddComponent<BlobShadow>().Transform.LocalPosition = new Vector3(0, 0.5f, 0);
            var sprite = new GameObject("sprite").AddComponent<SpriteRenderer>();
            sprite.Sprite = Lounge.Engine.UI.Sprite.Create(new Lounge.Engine.UI.Texture2D(4, 4));
            sprite.Billboard = true;
        });
        harness.Frame();

        // The order counts too: the shadow comes before the sprite. This check also proves there
        // are two draws, without which the next one would pass on an empty list.
        Assert.Equal([BuiltinShaders.UnlitName, BuiltinShaders.SpriteName], renderer.MeshDraws.Select(m => m.Shader.Name));
        Assert.All(renderer.MeshDraws, m => Assert.True(m.Transparent));
    }
}
