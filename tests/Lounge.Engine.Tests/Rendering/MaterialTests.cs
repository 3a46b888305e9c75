/*
 * Checks the ownership rules of materials and the upload rules of meshes. Material tests change a
 * copy and then read the source, since values, arrays and renderer instances must not leak from
 * one to the other. Mesh tests call GetNative against a CountingRenderer, whose counters tell a
 * cached result from an update in place and from a new native mesh.
 */
using System.Numerics;
using Lounge.Engine.Rendering;
using Lounge.TestSupport;

namespace Lounge.Engine.Tests.Rendering;

public sealed class MaterialTests
{
    private static readonly int Marks = Shader.PropertyToID("_TestMarks");

    [Fact]
    public void Property_identifiers_are_stable_and_name_their_property()
    {
        var id = Shader.PropertyToID("_TestStable");
        Assert.Equal(id, Shader.PropertyToID("_TestStable"));
        Assert.NotEqual(id, Shader.PropertyToID("_TestOther"));
        Assert.Equal("_TestStable", Shader.PropertyName(id));
        // An unknown identifier gives null, not an exception.
        Assert.Null(Shader.PropertyName(-1));
    }

    [Fact]
    public void A_new_material_starts_from_its_shader_and_the_built_in_shaders_are_found_by_name()
    {
        foreach (var name in new[] { BuiltinShaders.LitName, BuiltinShaders.UnlitName, BuiltinShaders.SpriteName })
        {
            var shader = Shader.Find(name);
            Assert.NotNull(shader);
            Assert.Contains("#version 330", shader.FragmentSource, StringComparison.Ordinal);
            var material = new Material(shader);
            Assert.Equal(Color.White, material.Color);
            Assert.Equal(1f, material.GetFloat("_Alpha"));
            Assert.True(material.HasProperty("_EmissionColor"));
        }
        Assert.True(new Material(BuiltinShaders.Sprite).Transparent);
        Assert.False(new Material(BuiltinShaders.Lit).Transparent);
        Assert.Null(Shader.Find("Lounge/NoSuchShader"));
    }

    [Fact]
    public void A_copy_owns_its_values_arrays_included()
    {
        var original = new Material(BuiltinShaders.Lit) { Color = Color.Red };
        // Two elements here and one in the copy below make a shared array visible: writing through
        // the copy would change the first element of the original.
        original.SetVectorArray(Marks, [Vector4.One, Vector4.One]);
        original.SetFloat("_Alpha", 0.5f);

        var copy = new Material(original);
        copy.Color = Color.Blue;
        copy.SetVectorArray(Marks, [Vector4.Zero]);
        copy.SetFloat("_Alpha", 0.25f);

        Assert.Equal(Color.Red, original.Color);
        Assert.Equal([Vector4.One, Vector4.One], original.GetVectorArray(Marks));
        Assert.Equal(0.5f, original.GetFloat("_Alpha"));
        // The shorter array replaced the first element only; the second still holds what was
        // copied from the original.
        Assert.Equal([Vector4.Zero, Vector4.One], copy.GetVectorArray(Marks));
    }

    // A shader array has a fixed size: the first call sets the capacity for good.
    [Theory]
    [InlineData(new float[] { 1, 2, 3 }, new float[] { 7 }, new float[] { 7, 2, 3 })]
    [InlineData(new float[] { 1, 2 }, new float[] { 7, 8, 9, 10 }, new float[] { 7, 8 })]
    [InlineData(new float[] { 1, 2 }, new float[] { }, new float[] { 1, 2 })]
    public void A_vector_array_keeps_the_length_it_was_first_set_with(float[] first, float[] second, float[] expected)
    {
        var material = new Material(BuiltinShaders.Unlit);
        material.SetVectorArray(Marks, [.. first.Select(x => new Vector4(x))]);
        // Only elements that fit are written. With two slots, 7, 8, 9, 10 leaves 7, 8; with three
        // slots, a single 7 leaves 7, 2, 3; an empty list changes nothing.
        material.SetVectorArray(Marks, second.Select(x => new Vector4(x)).ToList());
        Assert.Equal(expected.Select(x => new Vector4(x)), material.GetVectorArray(Marks));
    }

    [Fact]
    public void Each_renderer_gets_its_own_material_copy_on_first_read_and_the_shared_one_stays()
    {
        using var harness = new DeviceHarness(seed: 1);
        var d = harness.AddDevice("d");
        d.Run(() =>
        {
            var shared = new Material(BuiltinShaders.Lit) { Name = "Ball" };
            var a = new GameObject("a").AddComponent<MeshRenderer>();
            var b = new GameObject("b").AddComponent<MeshRenderer>();
            a.SharedMaterial = shared;
            b.SharedMaterial = shared;

            // The first read of Material makes the copy and installs it on this renderer, so from
            // then on SharedMaterial returns the copy as well. Code that wants to change all users
            // of a material must keep its own reference to the shared one.
            var own = a.Material!;
            own.Color = Color.Green;

            Assert.NotSame(shared, own);
            Assert.Same(own, a.Material);
            Assert.Same(own, a.SharedMaterial);
            Assert.Equal("Ball (Instance)", own.Name);
            Assert.Same(shared, b.SharedMaterial);
            Assert.Equal(Color.White, shared.Color);
            Assert.NotSame(own, b.Material);
            // The copy for b is made only now, after a turned green, and is still white because it
            // comes from the untouched shared material.
            Assert.Equal(Color.White, b.Material!.Color);

            // A copy of the object gets its own material too, not the original's.
            var clone = EngineObject.Instantiate(a.GameObject).GetComponent<MeshRenderer>()!;
            Assert.NotSame(own, clone.Material);
            // The clone's material starts from the values a had when it was cloned, so it is green
            // although it is a separate object.
            Assert.Equal(Color.Green, clone.Material!.Color);
        });
    }

    [Fact]
    public void A_mesh_is_uploaded_once_and_again_after_a_change_or_for_another_renderer()
    {
        var renderer = new CountingRenderer();
        var mesh = MeshBuilder.Box(1f);
        var first = mesh.GetNative(renderer);
        Assert.Same(first, mesh.GetNative(renderer));
        Assert.Equal(1, renderer.Created);

        mesh.Vertices[0] += Vector3.UnitX;
        // Writing to an array element goes past the mesh's setters, so the mesh has to be told.
        // The vertex count is unchanged, which lets the renderer update the existing native mesh.
        mesh.MarkChanged();
        Assert.Same(first, mesh.GetNative(renderer));
        Assert.Equal((1, 1), (renderer.Created, renderer.Updated));

        // The three arrays grow together because their lengths must match at upload. Assigning
        // them is enough for the change to be noticed, without MarkChanged.
        mesh.Vertices = [.. mesh.Vertices, Vector3.Zero];
        mesh.Normals = [.. mesh.Normals, Vector3.UnitY];
        mesh.Uvs = [.. mesh.Uvs, Vector2.Zero];
        var grown = mesh.GetNative(renderer);
        // UpdateMesh returns false for the new vertex count, so GetNative falls back to CreateMesh
        // and the native mesh is a different object.
        Assert.NotSame(first, grown);
        Assert.Equal(2, renderer.Created);

        var other = new CountingRenderer();
        // A native mesh belongs to the renderer that made it, so another renderer can't be handed
        // the cached one.
        Assert.NotSame(grown, mesh.GetNative(other));
        Assert.Equal(1, other.Created);
    }

    [Fact]
    public void A_mesh_whose_arrays_do_not_fit_together_is_refused_at_upload_and_at_re_upload()
    {
        // Three vertices allow indices 0 to 2, so the last index is one too high.
        var mesh = new Mesh { Name = "broken", Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Indices = [0, 1, 3] };
        var renderer = new CountingRenderer();
        var e = Assert.Throws<InvalidOperationException>(() => mesh.GetNative(renderer));
        Assert.Contains("indexes vertex 3", e.Message, StringComparison.Ordinal);

        mesh.Indices[2] = 2;
        mesh.MarkChanged();
        // This upload succeeds and leaves a native mesh behind, so the next call takes the update
        // path instead of the create path.
        mesh.GetNative(renderer);
        mesh.Indices[0] = 7;
        mesh.MarkChanged();
        Assert.Throws<InvalidOperationException>(() => mesh.GetNative(renderer));
        // The count stays at zero because the check comes before the renderer is asked to update.
        Assert.Equal(0, renderer.Updated);
    }

    /// <summary>
    /// Naming IRenderer again makes the explicit methods below replace the base class's versions
    /// for calls through the interface; without it they wouldn't compile.
    /// </summary>
    private sealed class CountingRenderer : QuietRenderer, IRenderer
    {
        public int Created;
        public int Updated;

        IMesh IRenderer.CreateMesh(Mesh mesh)
        {
            Created++;
            return new Native(mesh.VertexCount);
        }

        bool IRenderer.UpdateMesh(IMesh native, Mesh mesh)
        {
            // False asks the caller for a new native mesh, and such an attempt isn't counted as an
            // update.
            if (native.VertexCount != mesh.VertexCount) return false;
            Updated++;
            return true;
        }

        private sealed record Native(int VertexCount) : IMesh
        {
            public void Dispose() { }
        }
    }
}
