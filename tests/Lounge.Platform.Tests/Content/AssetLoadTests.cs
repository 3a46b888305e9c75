/*
 * Exercises loading assets through Addressables, from the request to the release of the result.
 * Each test builds a ContentRig, adds assets, calls Configure to write the catalogue and register
 * the types, and then makes its calls inside rig.Run so that they act on the rig's device.
 * Operations advance only as frames run, which rig.Done does until a handle is done. Tests that
 * need the catalogue in place first complete InitializeAsync; the others let the load itself start
 * it. ContentDevice.Current.FileReads shows whether a result was shared or read again.
 */
using Lounge.Platform.Content;

namespace Lounge.Platform.Tests.Content;

public sealed class AssetLoadTests
{
    [Fact]
    public void An_asset_loads_by_key_into_its_registered_type_in_a_later_frame()
    {
        using var rig = new ContentRig();
        rig.AddAsset("Zariz", """{ "RoundCount": 5, "Title": "Cards", "Name": "Other", "InstanceId": 99, "Day": "Friday", /* comment */ }""");
        rig.Configure();
        rig.Done(rig.Run(Addressables.InitializeAsync));

        var handle = rig.Run(() => Addressables.LoadAssetAsync<TestConfig>("Zariz"));
        // No frame has run since the request, so the handle must still be pending even though the
        // catalogue is already loaded.
        Assert.False(handle.IsDone);
        rig.Done(handle);

        Assert.Equal(AsyncOperationStatus.Succeeded, handle.Status);
        Assert.Equal(5, handle.Result.RoundCount);
        Assert.Equal("Cards", handle.Result.Title);
        // The name comes from the catalogue key, not from the "Other" in the file; the file's
        // InstanceId of 99 is ignored in the same way.
        Assert.Equal("Zariz", handle.Result.Name);
        Assert.NotEqual(99, handle.Result.InstanceId);
        Assert.Equal(DayOfWeek.Friday, handle.Result.Day);
        Assert.Same(rig.Device.Runtime, handle.Result.Runtime);
        rig.Device.AssertNoErrors();
    }

    [Fact]
    public void Assets_asked_for_in_one_frame_are_read_one_a_frame_in_the_order_asked()
    {
        using var rig = new ContentRig();
        foreach (var name in new[] { "A", "B", "C" }) rig.AddAsset(name, """{ "RoundCount": 1 }""");
        rig.Configure();
        rig.Done(rig.Run(Addressables.InitializeAsync));

        var names = new[] { "A", "B", "C" };
        // All three requests are made in one Run call, so no frame passes between them and any
        // spacing of the answers comes from the loader.
        var handles = rig.Run(() => names.Select(Addressables.LoadAssetAsync<TestConfig>).ToArray());
        var doneAt = new List<string>();
        // The limit of 30 frames ends the loop if an asset never answers; the comparison with
        // names below then fails.
        for (var frame = 0; frame < 30 && doneAt.Count < names.Length; frame++)
        {
            var reads = rig.Run(() => ContentDevice.Current.FileReads);
            rig.Harness.Frame();
            // The counter is compared before and after a single frame, so a frame may add no read
            // or one read, but not two.
            Assert.InRange(rig.Run(() => ContentDevice.Current.FileReads) - reads, 0, 1);
            // Picks the handles that became done in this frame. If A was done earlier and B is
            // done now, only B is new, and doneAt grows in the order of the answers.
            var newlyDone = names.Where((n, i) => handles[i].IsDone && !doneAt.Contains(n)).ToArray();
            Assert.True(newlyDone.Length <= 1, $"{string.Join(", ", newlyDone)} answered in one frame");
            doneAt.AddRange(newlyDone);
        }

        Assert.Equal(names, doneAt);
        Assert.All(handles, h => Assert.Equal(AsyncOperationStatus.Succeeded, h.Status));
    }

    [Fact]
    public void A_load_before_initialisation_starts_it_and_waits()
    {
        using var rig = new ContentRig();
        rig.AddAsset("Note", """{ "Text": "hi" }""", type: ContentRig.NoteType, guid: "guid-1");
        rig.Configure();

        // Nothing has initialised the catalogue yet, so this load has to start that and wait for
        // it. The reference finds the entry by its guid, not by its key "Note".
        var byGuid = rig.Done(rig.Run(() => Addressables.LoadAssetAsync<TestNote>(new AssetReference("guid-1"))));

        Assert.Equal(new TestNote("hi"), byGuid.Result);
    }

    [Fact]
    public void Two_loads_of_one_asset_share_one_operation_and_one_file_read_until_released()
    {
        using var rig = new ContentRig();
        rig.AddAsset("Zariz", """{ "RoundCount": 2 }""");
        rig.Configure();
        rig.Done(rig.Run(Addressables.InitializeAsync));

        var (a, b) = rig.Run(() => (Addressables.LoadAssetAsync<TestConfig>("Zariz"), Addressables.LoadAssetAsync<TestConfig>("Zariz")));
        rig.Done(a);

        // Handles compare equal when they stand for the same operation, so this shows sharing
        // before the results are compared.
        Assert.Equal(a, b);
        var first = a.Result;
        Assert.Same(first, b.Result);
        Assert.Equal(1, rig.Run(() => ContentDevice.Current.FileReads));

        // The two loads hold two references. Releasing the handle drops the first and b stays
        // valid; releasing by the result object drops the second, which ends the operation and
        // makes b invalid.
        rig.Run(() => Addressables.Release(a));
        Assert.True(b.IsValid());
        rig.Run(() => Addressables.Release(b.Result));
        Assert.False(b.IsValid());
        Assert.Throws<InvalidOperationException>(() => b.Status);

        var again = rig.Done(rig.Run(() => Addressables.LoadAssetAsync<TestConfig>("Zariz")));
        Assert.NotSame(first, again.Result);
        // The count goes from 1 to 2 because the released asset was not kept, which also explains
        // the new instance.
        Assert.Equal(2, rig.Run(() => ContentDevice.Current.FileReads));
    }

    [Fact]
    public void Loads_made_before_the_catalogue_arrives_still_read_the_file_once()
    {
        using var rig = new ContentRig();
        rig.AddAsset("Zariz", "{}");
        rig.Configure();

        // The catalogue is not loaded yet, so neither call can be matched to an entry when it is
        // made. Sharing has to happen once the waiting calls go on, hence one read for both.
        var (a, b) = rig.Run(() => (Addressables.LoadAssetAsync<TestConfig>("Zariz"), Addressables.LoadAssetAsync<TestConfig>("Zariz")));
        rig.Done(a);
        rig.Done(b);

        Assert.Same(a.Result, b.Result);
        Assert.Equal(1, rig.Run(() => ContentDevice.Current.FileReads));
    }

    [Fact]
    public void A_load_released_before_its_answer_keeps_nothing_and_the_next_load_starts_afresh()
    {
        using var rig = new ContentRig();
        rig.AddAsset("Zariz", """{ "RoundCount": 9 }""");
        rig.Configure();
        rig.Done(rig.Run(Addressables.InitializeAsync));

        var dropped = rig.Run(() => Addressables.LoadAssetAsync<TestConfig>("Zariz"));
        // The release comes before any frame has run, so the load is dropped while still pending.
        rig.Run(() => Addressables.Release(dropped));
        rig.Harness.RunFrames(3);
        var next = rig.Run(() => Addressables.LoadAssetAsync<TestConfig>("Zariz"));

        Assert.False(dropped.IsValid());
        Assert.NotEqual(dropped, next);
        Assert.Equal(9, rig.Done(next).Result.RoundCount);
        // A total of one read means the dropped load never reached its file, even though three
        // frames ran after its release; the one read belongs to the second load.
        Assert.Equal(1, rig.Run(() => ContentDevice.Current.FileReads));
    }

    [Theory]
    [InlineData("Scene", "names a scene")]
    [InlineData("Note", "is a TestNote, not a TestConfig")]
    [InlineData("Odd", "\"OddType\" of the key \"Odd\" is not registered")]
    public void A_key_of_the_wrong_kind_fails_with_what_it_is(string key, string reason)
    {
        using var rig = new ContentRig();
        rig.AddScene("Scene", "S");
        rig.AddAsset("Note", """{ "Text": "x" }""", type: ContentRig.NoteType);
        rig.AddAsset("Odd", "{}", type: "OddType");
        rig.Configure();
        rig.Done(rig.Run(Addressables.InitializeAsync));

        var handle = rig.Run(() => Addressables.LoadAssetAsync<TestConfig>(key));

        // The status is checked without running a frame: once the catalogue is loaded, a wrong
        // kind of key fails within the call itself.
        Assert.Equal(AsyncOperationStatus.Failed, handle.Status);
        Assert.Contains(reason, handle.OperationException!.Message);
    }

    [Fact]
    public void A_file_that_does_not_read_as_its_type_fails_and_a_fixed_file_loads_next_time()
    {
        using var rig = new ContentRig();
        rig.AddAsset("Zariz", """{ "RoundCount": "many" }""");
        rig.Configure();

        // The text "many" cannot become the number RoundCount, so the operation ends as failed
        // with a null result instead of throwing at the caller.
        var bad = rig.Done(rig.Run(() => Addressables.LoadAssetAsync<TestConfig>("Zariz")));
        Assert.Equal(AsyncOperationStatus.Failed, bad.Status);
        Assert.Contains("could not be read as TestConfig", bad.OperationException!.Message);
        Assert.Null(bad.Result);

        // The path must match the one ContentRig.AddAsset writes. The failed handle is not
        // released, so the next load succeeding shows that a failed operation is not shared with
        // later callers.
        File.WriteAllText(Path.Combine(rig.DataFolder, "assets", "Zariz.json"), """{ "RoundCount": 4 }""");
        var good = rig.Done(rig.Run(() => Addressables.LoadAssetAsync<TestConfig>("Zariz")));
        Assert.Equal(4, good.Result.RoundCount);
    }

    [Fact]
    public void Assets_by_label_load_in_order_with_a_callback_for_each()
    {
        using var rig = new ContentRig();
        rig.AddAsset("One", """{ "RoundCount": 1 }""", labels: "set");
        rig.AddAsset("Two", """{ "RoundCount": 2 }""", labels: "set");
        rig.AddAsset("Other", """{ "Text": "n" }""", type: ContentRig.NoteType, labels: "set");
        rig.Configure();
        var seen = new List<int>();

        // "Other" carries the label too but is a TestNote, so the requested type filters it out
        // and the callback sees only 1 and 2.
        var all = rig.Done(rig.Run(() => Addressables.LoadAssetsAsync<TestConfig>(new object[] { new AssetLabelReference("set") }, c => seen.Add(c.RoundCount))));

        Assert.Equal(AsyncOperationStatus.Succeeded, all.Status);
        Assert.Equal([1, 2], all.Result.Select(c => c.RoundCount));
        Assert.Equal([1, 2], seen);
        var single = rig.Done(rig.Run(() => Addressables.LoadAssetAsync<TestConfig>("Two")));
        // A load by key gives the same instance as the list load, which still holds its assets.
        Assert.Same(all.Result[1], single.Result);
    }

    [Fact]
    public void Completed_runs_on_the_main_thread_once_and_a_late_handler_runs_at_once()
    {
        using var rig = new ContentRig();
        rig.AddAsset("Zariz", "{}");
        rig.Configure();
        var calls = new List<string>();
        // The harness runs frames on the test's own thread, so that thread's id is what the early
        // handler must see.
        var mainThread = Environment.CurrentManagedThreadId;

        var handle = rig.Run(() =>
        {
            var h = Addressables.LoadAssetAsync<TestConfig>("Zariz");
            h.Completed += done => calls.Add($"early {done.Status} {Environment.CurrentManagedThreadId == mainThread}");
            return h;
        });
        rig.Done(handle);
        rig.Harness.RunFrames(3);
        // No frame runs after this, so the late entry can be in the list only if the handler ran
        // during the subscription. The three frames before it give the early handler a chance to
        // run twice, which the exact list would show.
        rig.Run(() => handle.Completed += done => calls.Add($"late {done.Status}"));

        Assert.Equal(["early Succeeded True", "late Succeeded"], calls);
    }

    [Fact]
    public void Releasing_a_released_handle_or_an_unknown_object_only_warns()
    {
        using var rig = new ContentRig();
        rig.AddAsset("Zariz", "{}");
        rig.Configure();
        var handle = rig.Done(rig.Run(() => Addressables.LoadAssetAsync<TestConfig>("Zariz")));

        // The first release is valid and ends the operation. The second meets a handle that is no
        // longer valid, and the third an object that no load returned; each logs its own warning
        // and neither throws.
        rig.Run(() =>
        {
            Addressables.Release(handle);
            Addressables.Release(handle);
            Addressables.Release(new object());
        });

        Assert.Contains(rig.Device.Log.Entries, e => e.Message == ContentDevice.InvalidHandleWarning);
        Assert.Contains(rig.Device.Log.Entries, e => e.Message == ContentDevice.NotLoadedWarning);
        rig.Device.AssertNoErrors();
    }
}
