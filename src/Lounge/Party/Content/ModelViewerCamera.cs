using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;

namespace Lounge.Party.Content;

/// <summary>
/// A 3D camera that draws the live character models on the layers of its mask, over the interface, while it is
/// enabled. The phone's character preview uses one on the "ModelViewer" layer.
/// </summary>
public sealed class ModelViewerCamera : Behaviour, IDrawPass
{
    public Vector3 position = new(1.2f, 2.0f, 5.2f);
    public Vector3 target = new(0f, 0.85f, 0f);
    public float fieldOfViewY = 40f;
    public LayerMask cullingMask = LayerMask.Of(LayerMask.ModelViewer);

    /// <summary>After the interface (1000), so the model stands in front of the menu's panels.</summary>
    public int drawOrder = 1100;

    // A mesh belongs to the renderer that made it.
    private IMesh? _unitCube;
    private IRenderer? _cubeOwner;

    public int DrawOrder => drawOrder;

    public void Draw(IRenderer renderer)
    {
        var models = CharacterModel.Live;
        if (models.Count == 0) return;
        if (!ReferenceEquals(_cubeOwner, renderer))
        {
            _unitCube?.Dispose();
            _unitCube = UnitCube.Create(renderer);
            _cubeOwner = renderer;
        }
        renderer.BeginMode3D(new Camera3D(position, target, Vector3.UnitY, fieldOfViewY));
        for (var i = 0; i < models.Count; i++)
        {
            var model = models[i];
            if (model.GameObject.ActiveInHierarchy && cullingMask.Contains(model.GameObject.Layer)) model.Draw(renderer, _unitCube!);
        }
        renderer.EndMode3D();
    }

    protected override void OnEnable() => Runtime.AddDrawPass(this);

    protected override void OnDisable() => Runtime.RemoveDrawPass(this);

    protected override void OnDestroy()
    {
        _unitCube?.Dispose();
        _unitCube = null;
        _cubeOwner = null;
    }
}
