/*
 * Checks how rays and points on the arena ground travel from shape objects, through a per-type
 * buffer, into the material's count and vector array properties. Ground builds a device with one
 * manager configured for both shape types, and the tests add, remove or change shapes before
 * calling Update, the step that writes to the material. Pushes counts those writes and PointXs
 * reads back what arrived. Later tests look at the shapes alone, through the change masks and
 * vectors they report, and at the shader that declares the arrays.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Rendering;
using Lounge.Games.Arena.Sumo.Marks;
using Lounge.TestSupport;

namespace Lounge.Tests.Games.Arena.Sumo.Marks;

public sealed class ShaderPropertyTests
{
    /// <summary>
    /// Shared between tests, which only ask it for its property ids and capacity, so no test sees
    /// state left by another.
    /// </summary>
    private static readonly ArenaPoint DefaultPoint = new();

    /// <summary>
    /// Builds the material and manager inside device.Run so that they belong to that device. A
    /// frame lasts 0.1 seconds, which the fade test relies on for its sample positions. The harness
    /// is handed back undisposed, so each caller takes it over with a using declaration.
    /// </summary>
    private static (DeviceHarness Harness, TestDevice Device, ShaderPropertyManager Manager, Material Material) Ground()
    {
        var harness = new DeviceHarness(seed: 9, frameSeconds: 0.1f);
        var device = harness.AddHost();
        var (manager, material) = device.Run(() =>
        {
            var material = ArenaGroundShader.CreateMaterial();
            var manager = new ShaderPropertyManager(material);
            manager.Configure<ArenaRay>();
            manager.Configure<ArenaPoint>();
            return (manager, material);
        });
        return (harness, device, manager, material);
    }

    /// <summary>
    /// The x coordinate doubles as the point's identity: the tests read the x values back to see
    /// which point sits in which slot.
    /// </summary>
    private static ArenaPoint Point(float x) => new(new Vector3(x, 0, 0), 1f);

    /// <summary>How many property values an update set, and the update's effect.</summary>
    private static int Pushes(TestDevice d, ShaderPropertyManager manager)
    {
        // Version is read on both sides of a single Update, so the difference is the number of
        // property values that update wrote: 3 after the first rays are added, for a count and two
        // arrays.
        var before = manager.Material.Properties.Version;
        d.Run(manager.Update);
        return manager.Material.Properties.Version - before;
    }

    /// <summary>
    /// Reads only the first Count entries. The array keeps its full length of ten whatever the
    /// count, so reading it whole would mix in slots that are not in use.
    /// </summary>
    private static float[] PointXs(Material material) =>
        [.. material.GetVectorArray(ArenaPoint.Sources).Take(material.GetInt(ArenaPoint.Count)).Select(v => v.X)];

    /// <summary>
    /// Points 0 to 9 fill slots 0 to 9. Point 10 then finds no free slot and takes slot 0 from
    /// point 0, the oldest, which gives 10, 1, 2 and so on to 9.
    /// </summary>
    [Fact]
    public void An_eleventh_point_replaces_the_one_added_first_and_the_count_stays_at_the_capacity()
    {
        var (harness, d, manager, material) = Ground();
        using var owner = harness;
        for (var i = 0; i < 11; i++)
        {
            d.Run(() => manager.Add(Point(i)));
            // A frame between adds gives each point its own time, so which one is oldest is never
            // a tie.
            harness.Frame();
        }
        d.Run(manager.Update);

        Assert.Equal([10f, 1, 2, 3, 4, 5, 6, 7, 8, 9], PointXs(material));
        Assert.Equal(10, material.GetVectorArray(ArenaPoint.Sources).Length);
        // The latest property log line has to name slot 0, which confirms the reused slot
        // independently of the array contents.
        Assert.Equal("[ShaderProperty] Setting index 0", d.Log.At(LogLevel.Info).Last(e => e.Message.StartsWith("[ShaderProperty]", StringComparison.Ordinal)).Message);
    }

    // Slots after removals: the removed slot takes the last one's shape and time, so the oldest is still found.
    [Theory]
    [InlineData("remove 0, add 10, add 11", new float[] { 9, 11, 2, 3, 4, 5, 6, 7, 8, 10 })]
    [InlineData("remove 5, remove 0, add 10, add 11, add 12", new float[] { 8, 12, 2, 3, 4, 9, 6, 7, 10, 11 })]
    [InlineData("remove 9, add 10, add 11", new float[] { 11, 1, 2, 3, 4, 5, 6, 7, 8, 10 })]
    public void Full_buffers_replace_the_oldest_shown_mark_after_removals(string steps, float[] expected)
    {
        // In the first row, removing 0 moves point 9 into slot 0 and frees slot 9, which point 10
        // takes. The buffer is full again, and point 11 replaces point 1 in slot 1, the oldest
        // left. Slot 0 is passed over because point 9 brought its own later time along. In the
        // last row the removed point is already in the last slot, so nothing moves and point 11
        // replaces point 0.
        var (harness, d, manager, material) = Ground();
        using var owner = harness;
        var points = new Dictionary<int, ArenaPoint>();
        for (var i = 0; i < 10; i++)
        {
            points[i] = Point(i);
            d.Run(() => manager.Add(points[i]));
            harness.Frame();
        }
        foreach (var step in steps.Split(", "))
        {
            var n = int.Parse(step.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
            // The new point is stored under its number as it is added, so a later remove step can
            // hand the manager the same object.
            if (step.StartsWith("add", StringComparison.Ordinal)) d.Run(() => manager.Add(points[n] = Point(n)));
            else d.Run(() => manager.Remove(points[n]));
            harness.Frame();
        }
        d.Run(manager.Update);
        Assert.Equal(expected, PointXs(material));
    }

    /// <summary>
    /// Order within the buffer is not kept on removal: the last ray fills the gap and the middle
    /// one stays in slot 1. The count drops to 2 and slot 0 gets a new source and a new direction,
    /// hence three pushes.
    /// </summary>
    [Fact]
    public void Removing_the_first_of_three_moves_the_third_into_its_slot_and_pushes_the_count_and_every_array()
    {
        var (harness, d, manager, material) = Ground();
        using var owner = harness;
        var rays = new[] { new ArenaRay(new Vector3(1, 0, 0), Vector3.UnitX, 1), new ArenaRay(new Vector3(2, 0, 0), Vector3.UnitZ, 1), new ArenaRay(new Vector3(3, 0, 0), -Vector3.UnitX, 0.5f) };
        foreach (var ray in rays) d.Run(() => manager.Add(ray));
        Assert.Equal(3, Pushes(d, manager));

        d.Run(() => manager.Remove(rays[0]));
        Assert.Equal(3, Pushes(d, manager));
        Assert.Equal(2, material.GetInt(ArenaRay.Count));
        Assert.Equal(new Vector4(3, 0, 0, 0), material.GetVectorArray(ArenaRay.Sources)[0]);
        // The strength travels in W of the direction vector, so the moved ray must bring its 0.5
        // along with its reversed direction.
        Assert.Equal(new Vector4(-1, 0, 0, 0.5f), material.GetVectorArray(ArenaRay.Directions)[0]);
        Assert.Equal(new Vector4(2, 0, 0, 0), material.GetVectorArray(ArenaRay.Sources)[1]);
    }

    [Fact]
    public void Only_what_changed_is_pushed_and_a_quiet_frame_pushes_nothing()
    {
        var (harness, d, manager, material) = Ground();
        using var owner = harness;
        var ray = new ArenaRay(Vector3.Zero, Vector3.UnitX, 1);
        var point = Point(4);
        d.Run(() =>
        {
            manager.Add(ray);
            manager.Add(point);
        });
        // Both counts, both ray arrays and the point array.
        Assert.Equal(5, Pushes(d, manager));
        // The update inside the previous Pushes call used up the changes, so a second one straight
        // after has nothing to write.
        Assert.Equal(0, Pushes(d, manager));

        // A ray's strength shares a vector with its direction, so this touches the direction array
        // alone and leaves the sources and the count unwritten.
        ray.SetStrength(0.5f);
        Assert.Equal(1, Pushes(d, manager));
        Assert.Equal(0.5f, material.GetVectorArray(ArenaRay.Directions)[0].W);

        // Two shapes change, each in one array: the ray's sources and the point's only array,
        // whose W holds the strength. Neither count moves, so the total is 2.
        ray.SetSource(new Vector3(0, 0, 7));
        point.SetStrength(0.25f);
        Assert.Equal(2, Pushes(d, manager));
        Assert.Equal(7f, material.GetVectorArray(ArenaRay.Sources)[0].Z);
        Assert.Equal(new Vector4(4, 0, 0, 0.25f), material.GetVectorArray(ArenaPoint.Sources)[0]);
        Assert.Equal(0, Pushes(d, manager));
    }

    [Fact]
    public void Removing_a_mark_twice_or_one_never_added_logs_the_error_and_changes_nothing()
    {
        var (harness, d, manager, material) = Ground();
        using var owner = harness;
        var a = Point(1);
        var b = Point(2);
        d.Run(() =>
        {
            manager.Add(a);
            manager.Add(b);
            manager.Remove(a);
            // Updating here writes the two adds and the valid removal, so the zero pushes checked
            // below can only speak for the two failed removals that follow.
            manager.Update();
            manager.Remove(a);
            manager.Remove(Point(3));
        });
        Assert.Equal(2, d.Log.At(LogLevel.Error).Count(e => e.Message == ShaderProperty<ArenaPoint>.RemoveMissingError));
        Assert.Equal(0, Pushes(d, manager));
        // Point 2 moved into slot 0 when point 1 was removed, and the failed removals leave it
        // there.
        Assert.Equal([2f], PointXs(material));
    }

    /// <summary>
    /// Only rays are configured, so points have no buffer. Plain calls log an error each, while the
    /// animated calls return null without one, which is why exactly two messages are expected.
    /// </summary>
    [Fact]
    public void An_unconfigured_shape_type_logs_for_plain_adds_and_removes_and_answers_none_for_animated_ones()
    {
        using var harness = new DeviceHarness(seed: 9);
        var d = harness.AddHost();
        d.Run(() =>
        {
            var manager = new ShaderPropertyManager(ArenaGroundShader.CreateMaterial());
            manager.Configure<ArenaRay>();
            var point = Point(1);
            manager.Add(point);
            manager.Remove(point);
            Assert.Null(manager.AddAnimated(point, 1, 0));
            Assert.Null(manager.RemoveAnimated(point, 1, 0));
            // On a configured type AddAnimated drops the strength to 0 at once; here it must stay
            // at 1, since no fade will run to raise it again.
            Assert.Equal(1f, point.Strength);
        });
        Assert.Equal(
            ["[ShaderPropertyManager] Tried adding a shape of type ArenaPoint but it was not configured",
             "[ShaderPropertyManager] Tried removing a shape of type ArenaPoint but it was not configured"],
            d.Log.At(LogLevel.Error).Select(e => e.Message));
    }

    [Fact]
    public void Configuring_a_type_again_starts_an_empty_buffer()
    {
        var (harness, d, manager, material) = Ground();
        using var owner = harness;
        d.Run(() =>
        {
            manager.Add(Point(1));
            manager.Update();
            // Configuring again discards the point already shown, so the next one lands in slot 0
            // with a count of 1 and not behind the old one.
            manager.Configure<ArenaPoint>();
            manager.Add(Point(2));
            manager.Update();
        });
        Assert.Equal([2f], PointXs(material));
    }

    [Fact]
    public void Animated_marks_fade_in_after_their_delay_and_fade_out_before_they_leave_the_buffer()
    {
        var (harness, d, manager, material) = Ground();
        using var owner = harness;
        var ray = new ArenaRay(Vector3.Zero, Vector3.UnitX, 1);
        d.Run(() => manager.AddAnimated(ray, duration: 1f, delay: 0.5f));
        // The strength is zeroed and the slot taken at the call itself, before the delay, so the
        // ray holds its place in the buffer while still invisible.
        Assert.Equal(0f, ray.Strength);
        Assert.Equal(1, manager.BufferOf<ArenaRay>()!.Count);

        var strengths = new List<float>();
        // Sixteen frames of 0.1 seconds cover the 0.5 second delay and the 1 second fade. The
        // first four samples fall inside the delay, the tenth near the middle of the fade, and the
        // last after its end.
        for (var i = 0; i < 16; i++)
        {
            harness.Frame();
            d.Run(manager.Update);
            strengths.Add(material.GetVectorArray(ArenaRay.Directions)[0].W);
        }
        Assert.All(strengths.Take(4), s => Assert.Equal(0f, s));
        Assert.InRange(strengths[9], 0.05f, 0.95f);
        Assert.Equal(1f, strengths[^1]);
        Assert.True(strengths.Zip(strengths.Skip(1)).All(p => p.Second >= p.First), "the strength rises steadily");

        // The fade out runs from about 0.2 to 0.7 seconds. The checks come at 0.1 seconds, still
        // full, at 0.5, part way, and at 0.9, when the strength is 0 and the slot has been given
        // up.
        d.Run(() => manager.RemoveAnimated(ray, duration: 0.5f, delay: 0.2f));
        harness.Frame();
        Assert.Equal(1f, ray.Strength);
        harness.RunFrames(4);
        Assert.InRange(ray.Strength, 0.01f, 0.99f);
        Assert.Equal(1, manager.BufferOf<ArenaRay>()!.Count);
        harness.RunFrames(4);
        Assert.Equal(0f, ray.Strength);
        Assert.Equal(0, manager.BufferOf<ArenaRay>()!.Count);
        d.AssertNoErrors();
    }

    /// <summary>
    /// Each read builds new shapes, which matters because NeedsUpdate clears what it reports and a
    /// reused shape would answer 0 from the start.
    /// </summary>
    public static TheoryData<IShaderShape, int[]> ChangeMasks => new()
    {
        // A shape, then the masks of its first calls: all its data at first, then nothing.
        { new ArenaRay(Vector3.Zero, Vector3.UnitX, 1), [3, 0] },
        { new ArenaPoint(Vector3.One, 1), [1, 0] },
        { new ArenaRay(), [3, 0] },
    };

    /// <summary>
    /// Each expected mask stands for one NeedsUpdate call in turn. A ray has two arrays, so its
    /// first answer is 1 + 2 = 3; a point has one array and answers 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangeMasks))]
    public void A_new_shape_reports_all_its_data_changed_once(IShaderShape shape, int[] masks) =>
        Assert.Equal(masks, masks.Select(_ => shape.NeedsUpdate()));

    [Theory]
    [InlineData("strength", 1)]
    [InlineData("direction", 1)]
    [InlineData("source", 2)]
    public void A_ray_reports_the_array_that_carries_what_changed(string what, int mask)
    {
        var ray = new ArenaRay(Vector3.Zero, Vector3.UnitX, 1);
        // Uses up the initial mask of 3; without this call the check below would see both arrays
        // reported whatever was changed.
        ray.NeedsUpdate();
        switch (what)
        {
            case "strength": ray.SetStrength(0.3f); break;
            case "direction": ray.SetDirection(Vector3.UnitZ); break;
            default: ray.SetSource(Vector3.One); break;
        }
        Assert.Equal(mask, ray.NeedsUpdate());
        Assert.Equal(0, ray.NeedsUpdate());
    }

    [Fact]
    public void Shapes_hand_out_their_vectors_and_refuse_the_count_and_unknown_properties()
    {
        var ray = new ArenaRay(new Vector3(1, 2, 3), new Vector3(0, 0, 1), 0.75f);
        Assert.Equal(new Vector4(1, 2, 3, 0), ray.GetData(ArenaRay.Sources));
        Assert.Equal(new Vector4(0, 0, 1, 0.75f), ray.GetData(ArenaRay.Directions));
        // ArgumentException appends the parameter name in brackets to its message when it has one,
        // so the text is cut at the first bracket before comparing.
        Assert.Equal("Should not be called for count", Assert.Throws<ArgumentException>(() => ray.GetData(ArenaRay.Count)).Message.Split(" (")[0]);
        Assert.StartsWith($"Invalid property id {ArenaPoint.Sources}", Assert.Throws<ArgumentException>(() => ray.GetData(ArenaPoint.Sources)).Message, StringComparison.Ordinal);

        var point = new ArenaPoint(new Vector3(4, 5, 6), 0.5f);
        Assert.Equal(new Vector4(4, 5, 6, 0.5f), point.GetData(ArenaPoint.Sources));
        Assert.Equal("Should not be called for count", Assert.Throws<ArgumentException>(() => point.GetData(ArenaPoint.Count)).Message.Split(" (")[0]);
        Assert.StartsWith($"Unknown property id {ArenaRay.Sources}", Assert.Throws<ArgumentException>(() => point.GetData(ArenaRay.Sources)).Message, StringComparison.Ordinal);

        // The count comes first, then the arrays in the order of their mask bits: directions is 1
        // and sources is 2.
        Assert.Equal([ArenaRay.Count, ArenaRay.Directions, ArenaRay.Sources], ray.GetPropertyIds());
        Assert.Equal([ArenaPoint.Count, ArenaPoint.Sources], DefaultPoint.GetPropertyIds());
        Assert.Equal(10, DefaultPoint.GetMaxSize());
        Assert.Equal(10, new ArenaRay().GetMaxSize());
    }

    /// <summary>
    /// The array lengths written in the shader source must equal the shapes' capacity, so changing
    /// MaxSize means changing the shader too. A material that no manager has touched already reads
    /// a count of 0 and a ray source array of full length.
    /// </summary>
    [Fact]
    public void The_ground_shader_is_found_by_name_and_declares_arrays_of_the_shapes_capacity()
    {
        var shader = Shader.Find(ArenaGroundShader.Name);
        Assert.NotNull(shader);
        foreach (var array in new[] { "_PointSourcesAndStrength", "_RayDirectionsAndStrength", "_RaySources" })
            Assert.Contains($"uniform vec4 {array}[{ArenaPoint.MaxSize}];", shader.FragmentSource, StringComparison.Ordinal);
        var material = new Material(shader);
        Assert.Equal(0, material.GetInt("_Point_Count"));
        Assert.Equal(ArenaRay.MaxSize, material.GetVectorArray(ArenaRay.Sources).Length);
    }
}
