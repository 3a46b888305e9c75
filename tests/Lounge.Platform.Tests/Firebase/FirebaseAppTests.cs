/*
 * Follows the default app through its life: it appears once the dependency check answers
 * Available, stays null after another status or a fault, and is gone after Dispose. Configure
 * comes first on each device, and calls are made inside the device's Run. The check completes and
 * continuations run as the harness moves through frames, so the tests advance it before looking at
 * results.
 */
using Lounge.Platform.Firebase;
using Lounge.Platform.Tests.LocalCloud;

namespace Lounge.Platform.Tests.Firebase;

public sealed class FirebaseAppTests
{
    /// <summary>
    /// The integers pin the numeric values of the enum, so reordering its members fails here even
    /// if the names stay.
    /// </summary>
    [Theory]
    [InlineData(DependencyStatus.Available, 0)]
    [InlineData(DependencyStatus.UnavilableMissing, 3)]
    [InlineData(DependencyStatus.UnavailableUpdaterequired, 5)]
    [InlineData(DependencyStatus.UnavailableOther, 7)]
    public void The_dependency_check_answers_the_configured_status_and_only_Available_makes_the_app(DependencyStatus status, int number)
    {
        using var rig = new StandInRig();
        FirebaseTask<DependencyStatus>? task = null;
        rig.Device.Run(() =>
        {
            FirebaseApp.Configure(rig.Settings(new FirebaseSettings { DependencyStatus = status }));
            task = FirebaseApp.CheckAndFixDependenciesAsync();
        });

        rig.Harness.RunUntilOrFail(() => task!.IsCompleted, "dependency check");

        Assert.Equal(number, (int)task!.Result);
        Assert.Equal(status == DependencyStatus.Available, rig.Device.Run(() => FirebaseApp.DefaultInstance) is not null);
    }

    /// <summary>
    /// With a latency of 0.5 seconds the task must still be open at 0.45, and reading Result then
    /// throws instead of blocking.
    /// </summary>
    [Fact]
    public void The_answer_comes_after_the_latency_and_never_inside_a_call()
    {
        using var rig = new StandInRig();
        FirebaseTask<DependencyStatus>? task = null;
        var continued = new List<double>();
        rig.Device.Run(() =>
        {
            FirebaseApp.Configure(rig.Settings(new FirebaseSettings(), latency: 0.5));
            task = FirebaseApp.CheckAndFixDependenciesAsync();
            task.ContinueWithOnMainThread(_ => continued.Add(rig.Device.Runtime.Time.UnscaledTime));
        });

        rig.Harness.AdvanceSeconds(0.45);
        Assert.False(task!.IsCompleted);
        Assert.Throws<InvalidOperationException>(() => task.Result);

        rig.Harness.RunUntilOrFail(() => task.IsCompleted, "dependency check", maxFrames: 10);
        // The upper limit of 0.55 leaves room for the answer to land on the first frame at or
        // after 0.5 seconds. Single shows the continuation ran once.
        Assert.InRange(Assert.Single(continued), 0.5, 0.55);

        // Added after completion: still not inside the call, but in the next frame.
        rig.Device.Run(() => task.ContinueWithOnMainThread(_ => continued.Add(-1)));
        // The count is still one although the task had already completed; the -1 appears only
        // after the next frame.
        Assert.Single(continued);
        rig.Harness.Frame();
        Assert.Equal(-1, continued[^1]);
    }

    [Fact]
    public void A_faulted_check_fails_its_task_and_a_failing_continuation_does_not_stop_the_others()
    {
        using var rig = new StandInRig();
        FirebaseTask<DependencyStatus>? task = null;
        var second = false;
        rig.Device.Run(() =>
        {
            FirebaseApp.Configure(rig.Settings(new FirebaseSettings { DependencyCheckError = "Play services crashed" }));
            task = FirebaseApp.CheckAndFixDependenciesAsync();
            // Reading Result of the faulted task throws inside this continuation. It is registered
            // before the other one, so second becoming true shows that the failure was contained,
            // and the log shows it was reported.
            task.ContinueWithOnMainThread(t => _ = t.Result);
            task.ContinueWithOnMainThread(_ => second = true);
        });

        rig.Harness.RunUntilOrFail(() => task!.IsCompleted, "dependency check");

        Assert.True(task!.IsFaulted);
        // Assert.Throws wants the exact type, so the error must come out as a FirebaseException
        // and not wrapped in an AggregateException.
        Assert.Equal("Play services crashed", Assert.Throws<FirebaseException>(() => task.Result).Message);
        Assert.True(second);
        Assert.True(rig.Device.Log.Contains("[FirebaseTask] A continuation failed: Play services crashed"));
        Assert.Null(rig.Device.Run(() => FirebaseApp.DefaultInstance));
    }

    /// <summary>
    /// The error must pass out of Run to the caller and name the method to call first.
    /// </summary>
    [Fact]
    public void Calls_on_a_device_that_was_not_configured_say_what_to_do()
    {
        using var rig = new StandInRig();

        var error = Assert.Throws<InvalidOperationException>(() => rig.Device.Run(() => FirebaseAnalytics.LogEvent("x")));

        Assert.Contains("FirebaseApp.Configure", error.Message);
    }

    [Fact]
    public void Disposing_the_default_app_ends_it_for_the_run()
    {
        using var rig = new StandInRig();
        var check = rig.Device.Run(() =>
        {
            FirebaseApp.Configure(rig.Settings(new FirebaseSettings()));
            return FirebaseApp.CheckAndFixDependenciesAsync();
        });
        rig.Harness.RunUntilOrFail(() => check.IsCompleted, "dependency check");

        rig.Device.Run(() =>
        {
            FirebaseApp.DefaultInstance!.Dispose();
            // Logging in the same Run as the Dispose shows that it takes effect at once. The call
            // does not throw; it leaves a record with the reason it was dropped.
            FirebaseAnalytics.LogEvent("after_quit");
        });

        // Asking for the instance again must not create a new app, even though the check had
        // succeeded.
        Assert.Null(rig.Device.Run(() => FirebaseApp.DefaultInstance));
        var record = Assert.Single(FirebaseFiles.Analytics(rig));
        Assert.Equal("the default app was disposed", (string?)record["dropped"]);
    }
}
