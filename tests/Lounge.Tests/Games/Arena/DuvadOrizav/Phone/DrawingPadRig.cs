using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Input;
using Lounge.Engine.UI;
using Lounge.Games.Arena.DuvadOrizav.Phone;
using Lounge.Party.MiniGame.Messages;
using Lounge.Party.MiniGame.Wire;
using Lounge.Tests.Screens.Phone;
using Lounge.UI.Screens;

namespace Lounge.Tests.Games.Arena.DuvadOrizav.Phone;

/// <summary>
/// A phone in a room with DuvadOrizav's drawing screen open, the host recording what the phone sends. Drawings are
/// made with the phone's pointer, one position a frame, in pixels from the pad's centre (y down).
/// </summary>
internal sealed class DrawingPadRig : IDisposable
{
    public DrawingPadRig(string opening = """{"b":true}""", string language = "English")
    {
        Phone = Rig.AddPhone(language);
        Phone.Run(() => ScreenBlueprints.Register(DuvadOrizavClientScreen.BlueprintKey, DuvadOrizavClientScreen.Build));
        Rig.Join(Phone, "Ana");
        Rig.Click(Phone, Phone.Run(() => Phone.Screens!.Main.LeaderDialog!.Transform.Find("LeaderDialogOk")!.GetComponent<RectTransform>()!));
        Rig.Host.Run(() => Rig.Host.Stack.Controller.AddListener_ClientToServerBroadcast<GameEventToServerNetMsg>((_, m, _) => Sent.Add(m.EventId + " " + m.Payload)));
        var screens = Phone.Screens!.GameScreens;
        Phone.Run(() => screens.OpenScreen(DuvadOrizavClientScreen.ScreenId, opening));
        Rig.Harness.RunUntilOrFail(() => Phone.Run(() => screens.CurrentScreenInstance) is DuvadOrizavClientScreen, "the drawing screen");
        Rig.SettleOverlays();
    }

    public PhoneRig Rig { get; } = new(seed: 3701);

    public RoomDevice Phone { get; }

    /// <summary>"eventId payload" of every game event the host received.</summary>
    public List<string> Sent { get; } = [];

    public DuvadOrizavClientScreen Screen => Phone.Run(() => (DuvadOrizavClientScreen)Phone.Screens!.GameScreens.CurrentScreenInstance!);

    public DuvadOrizavGestureImageHelper Pad => Phone.Run(() => Screen._imageRecognizer!._imageScript!);

    public InputState Input => Phone.Device.Runtime.Input;

    /// <summary>The pad's rectangle in input pixels (y down).</summary>
    public Rect PadPixels => Phone.Run(() =>
    {
        var r = Pad.RectTransform.GetWorldRect();
        var h = Phone.Device.Runtime.Facts.ScreenHeight;
        return new Rect(r.X, h - r.YMax, r.Width, r.Height);
    });

    public Vector2 ToInput(Vector2 offset) => PadPixels.Center + offset;

    /// <summary>One stroke: press at the first point, one move a frame, release at the last.</summary>
    public void Stroke(IReadOnlyList<Vector2> points, bool release = true)
    {
        foreach (var p in points)
        {
            Input.SetPointer(InputState.MousePointerId, ToInput(p), true);
            Rig.Harness.Frame();
        }
        if (!release) return;
        Input.SetPointer(InputState.MousePointerId, ToInput(points[^1]), false);
        Rig.Harness.Frame();
    }

    /// <summary>Frames until the host got this many events.</summary>
    public void WaitSent(int count) => Rig.Harness.RunUntilOrFail(() => Sent.Count >= count, count + " events on the host");

    public void Update(int type, string payload)
    {
        Phone.Run(() => Phone.Screens!.GameScreens.HandleGameMessage(new UpdateScreenMsg(new UpdateScreenNetMessage(type, payload))));
        Rig.Harness.RunFrames(2);
    }

    public static Vector2[] Circle(float r = 300f, int n = 40) =>
        [.. Enumerable.Range(0, n + 1).Select(i => r * new Vector2(MathF.Cos(i * MathF.Tau / n), MathF.Sin(i * MathF.Tau / n)))];

    public static Vector2[] Line(Vector2 from, Vector2 to, int n = 16) => [.. Enumerable.Range(0, n + 1).Select(i => Vector2.Lerp(from, to, i / (float)n))];

    /// <summary>A heart's half (-1 left, +1 right) from the dip at the top round its lobe to the point at the bottom.</summary>
    public static Vector2[] HeartHalf(int side, float scale = 18f) =>
        [.. Enumerable.Range(0, 25).Select(i =>
        {
            var t = i / 24f * MathF.PI;
            var x = 16 * MathF.Pow(MathF.Sin(t), 3);
            var y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            return new Vector2(side * x, -y) * scale;
        })];

    /// <summary>A jagged scribble that is no shape.</summary>
    public static Vector2[] Scribble(int seed = 5)
    {
        var random = new Random(seed);
        var points = new List<Vector2>();
        var p = Vector2.Zero;
        for (var i = 0; i < 14; i++)
        {
            var next = new Vector2(random.Next(-300, 300), random.Next(-300, 300));
            points.AddRange(Line(p, next, 6).Skip(points.Count == 0 ? 0 : 1));
            p = next;
        }
        return [.. points];
    }

    public void Dispose() => Rig.Dispose();
}
