using Lounge.Engine;
using Lounge.TestSupport;

namespace Lounge.Engine.Tests;

public sealed class DeviceLocalTests
{
    // A registry and a static event declared the way system code declares its statics.
    private static class Registry
    {
        private static readonly DeviceLocal<string?> InstanceName = new();
        private static readonly DeviceLocal<int> Count = new(() => 100);
        private static readonly DeviceEvent<Action<string>> Changed = new();

        public static event Action<string> EvtChanged
        {
            add => Changed.Add(value);
            remove => Changed.Remove(value);
        }

        public static string? Instance => InstanceName.Value;
        public static int Registrations => Count.Value;

        public static void Register(string name)
        {
            InstanceName.Value = name;
            Count.Ref++;
            Changed.Handler?.Invoke(name);
        }
    }

    [Fact]
    public void Each_device_sees_only_its_own_statics_and_subscribers()
    {
        using var harness = new DeviceHarness(seed: 1);
        var host = harness.AddHost();
        var phone = harness.AddPhone();
        var heardOnHost = new List<string>();
        var heardOnPhone = new List<string>();

        host.Run(() => Registry.EvtChanged += heardOnHost.Add);
        phone.Run(() => Registry.EvtChanged += heardOnPhone.Add);
        host.Run(() => Registry.Register("host-controller"));

        Assert.Equal("host-controller", host.Run(() => Registry.Instance));
        Assert.Null(phone.Run(() => Registry.Instance));
        Assert.Equal(101, host.Run(() => Registry.Registrations));
        Assert.Equal(100, phone.Run(() => Registry.Registrations));
        Assert.Equal(["host-controller"], heardOnHost);
        Assert.Empty(heardOnPhone);

        phone.Run(() => Registry.EvtChanged -= heardOnPhone.Add);
        phone.Run(() => Registry.Register("phone-controller"));
        Assert.Empty(heardOnPhone);
        Assert.Equal("host-controller", host.Run(() => Registry.Instance));
    }

    [Fact]
    public void The_device_stepping_a_frame_is_current_and_the_previous_scope_comes_back()
    {
        using var harness = new DeviceHarness(seed: 2);
        var a = harness.AddDevice("a");
        var b = harness.AddDevice("b");
        var seen = new List<string>();
        a.Run(() => new GameObject("probe").AddComponent<CurrentRecorder>().Seen = seen);
        b.Run(() => new GameObject("probe").AddComponent<CurrentRecorder>().Seen = seen);

        using (a.Runtime.Enter())
        {
            harness.Frame();
            Assert.Same(a.Runtime, DeviceRuntime.Current);
        }

        Assert.Null(DeviceRuntime.Current);
        Assert.Equal(["a", "b"], seen);
    }

    [Fact]
    public void Touching_statics_without_a_device_fails_clearly()
    {
        var e = Assert.Throws<InvalidOperationException>(() => Time.DeltaTime);
        Assert.Contains("No device runtime is current", e.Message);
    }

    [Fact]
    public void Touching_an_object_of_another_device_fails_in_debug_builds()
    {
        using var harness = new DeviceHarness(seed: 3);
        var a = harness.AddDevice("a");
        var b = harness.AddDevice("b");
        var go = a.Run(() => new GameObject("owned-by-a"));
#if DEBUG
        Assert.Throws<InvalidOperationException>(() => b.Run(() => go.SetActive(false)));
#else
        b.Run(() => go.SetActive(false));
#endif
    }

    [Fact]
    public async Task Devices_on_parallel_threads_do_not_share_statics()
    {
        async Task<int> RunOne(string name)
        {
            await Task.Yield();
            using var harness = new DeviceHarness(seed: 4);
            var d = harness.AddDevice(name);
            for (var i = 0; i < 1000; i++) d.Run(() => Registry.Register(name));
            return d.Run(() => Registry.Registrations);
        }

        var results = await Task.WhenAll(Enumerable.Range(0, 4).Select(i => Task.Run(() => RunOne("d" + i))));
        Assert.All(results, r => Assert.Equal(1100, r));
    }

    private sealed class CurrentRecorder : Behaviour
    {
        public List<string> Seen = [];

        protected override void Update() => Seen.Add(DeviceRuntime.CurrentOrThrow.Name);
    }
}
