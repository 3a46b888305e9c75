/*
 * Gives a karaoke test one device, one text and a way to read the colours of its characters. The
 * constructor starts the harness, enters the device's runtime and only then builds the canvas and
 * the text. Tests change the text or add controls to its object, advance frames, and compare the
 * result of Painted. Dispose has to run at the end, because it leaves the runtime scope again.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.TestSupport;
using Lounge.Engine.UI.Typography;

namespace Lounge.Tests.Timelines;

/// <summary>A device entered for the test with a text on a canvas; frames advance the harness clock by 0.1 s.</summary>
internal sealed class KaraokeRig : IDisposable
{
    public static readonly Color Yellow = new(255, 235, 4);
    private readonly DeviceRuntime.Scope _scope;

    public KaraokeRig(string content)
    {
        Harness = new DeviceHarness(11, frameSeconds: 0.1f);
        Device = Harness.AddHost();
        // Entered before the first GameObject is created, so the objects below are built inside
        // this device's runtime.
        _scope = Device.Runtime.Enter();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var rect = new GameObject("Line").AddComponent<RectTransform>();
        rect.SetParent(canvas.Transform);
        rect.SizeDelta = new Vector2(800, 100);
        Text = rect.GameObject.AddComponent<Text>();
        Text.RichText = false;
        Text.Color = Color.White;
        Text.Content = content;
    }

    public DeviceHarness Harness { get; }
    public TestDevice Device { get; }
    public Text Text { get; }

    /// <summary>Each shown character's painted colour: 'Y' yellow, '.' unpainted, '?' anything else.</summary>
    public string Painted() => new([.. Enumerable.Range(0, Text.ParsedTextLength).Select(i => Text.GetCharacterColor(i) switch
    {
        null => '.',
        { } c when c == Yellow => 'Y',
        _ => '?',
    })]);

    public void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++) Harness.Frame();
    }

    public void Dispose()
    {
        // Teardown runs in reverse order of construction: the runtime scope is left while the
        // harness that owns the device still exists.
        _scope.Dispose();
        Harness.Dispose();
    }
}
