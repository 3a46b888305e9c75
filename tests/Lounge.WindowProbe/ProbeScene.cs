using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;

namespace Lounge.WindowProbe;

/// <summary>What the probe draws and where: the window tests look for exactly these colours at these places.</summary>
public static class ProbeScene
{
    public const int Width = 800, Height = 600;
    public const string ScreenshotFile = "scene2d.png", Screenshot3DFile = "scene3d.png", ReportFile = "report.json";
    public const int ResizedWidth = 640, ResizedHeight = 480;
    public const int PacedFrameRate = 20;

    public const string InputTitle = "Lounge input probe", InputReadyFile = "ready", InputReportFile = "input.json";
    public const int InputWidth = 400, InputHeight = 300;

    public const string AudioReportFile = "audio.json";

    /// <summary>The UI probe's canvas is laid out for half the window, so its canvas scaler doubles every size.</summary>
    public const string UiTitle = "Lounge UI probe", UiReadyFile = "ui-ready.json", UiFinalFile = "ui-final.json";
    public const string UiScreenshotFile = "ui.png", UiFinalScreenshotFile = "ui-final.png";
    public const int UiWidth = 800, UiHeight = 600;
    public static readonly Vector2 UiReferenceResolution = new(400, 300);
    public const string UiQrText = "LOUNGE-ROOM-ABCD", UiButtonLabel = "Play";
    public const float UiButtonWidth = 120;
    public static readonly Color ButtonFace = new(40, 90, 200), ButtonLabelColor = new(255, 210, 40);
    public static readonly Color ToggleFace = new(225, 225, 225), ToggleCheckColor = new(230, 60, 60);
    public static readonly Color FieldFace = new(235, 235, 235), FieldTextColor = new(20, 40, 160), FieldPlaceholderColor = new(150, 150, 150);
    public static readonly Color SliderBack = new(90, 90, 90), SliderFillColor = new(30, 200, 90);
    public static readonly Color[] SwatchColors = [new(240, 120, 30), new(220, 40, 220)];

    public static readonly Color Background = new(16, 24, 40);

    public static readonly Rect Shape = new(40, 40, 160, 100);
    public static readonly Color ShapeColor = new(30, 200, 90);

    public const string Sample = "Ação, coração, niño";
    public static readonly Vector2 SamplePosition = new(40, 170);
    public const float SampleSize = 40;
    public static readonly Color TextColor = new(255, 210, 40);

    /// <summary>A plain and an accented letter side by side: the accent must add ink above the plain one's top.</summary>
    public const string Plain = "a", Accented = "ã";
    public static readonly Vector2 PlainPosition = new(40, 250), AccentedPosition = new(140, 250);
    public const float LetterSize = 80;

    public static readonly Rect Rounded = new(260, 40, 160, 100);
    public const float RoundedRadius = 30;
    public static readonly Color RoundedColor = new(240, 120, 30);

    public static readonly Rect OuterClip = new(460, 40, 200, 100), InnerClip = new(560, 90, 200, 100);
    public static readonly Rect ClippedFill = new(440, 20, 360, 200);
    public static readonly Color ClippedColor = new(220, 40, 220);
    public static readonly Rect AfterClip = new(700, 300, 40, 40);
    public static readonly Color AfterClipColor = new(40, 220, 230);

    /// <summary>The same triangle shape in both windings: neither may be culled.</summary>
    public static readonly Vector2[] Clockwise = [new(260, 260), new(360, 260), new(310, 340)];
    public static readonly Vector2[] CounterClockwise = [new(400, 260), new(450, 340), new(500, 260)];
    public static readonly Color ClockwiseColor = new(200, 60, 60), CounterClockwiseColor = new(60, 60, 200);

    /// <summary>2×2 texels, rows from the top: red, green / blue, white.</summary>
    public static readonly byte[] Texels = [250, 0, 0, 255, 0, 250, 0, 255, 0, 0, 250, 255, 250, 250, 250, 255];
    public static readonly Rect TextureRect = new(560, 260, 80, 80);

    public static readonly Vector2 CircleCenter = new(100, 440);
    public const float CircleRadius = 40;
    public static readonly Color CircleColor = new(250, 250, 120);

    public static readonly Camera3D Camera = new(new Vector3(0, 0, 10), Vector3.Zero, Vector3.UnitY, 45);
    public static readonly Vector3 CubeCenter = new(-2, 0, 0);
    public static readonly Color CubeColor = new(220, 30, 30);

    /// <summary>A triangle around the origin, moved by the draw transform to the right of the cube.</summary>
    public static readonly Vector3[] MeshVertices = [new(-0.8f, -0.8f, 0), new(0.8f, -0.8f, 0), new(0, 0.8f, 0)];
    public static readonly Vector3 MeshOffset = new(2, 0, 0);
    public static readonly Color MeshColor = new(30, 60, 230);

    public static readonly Vector3 SphereCenter = new(0, 2, 0);
    public static readonly Color SphereColor = new(40, 200, 40);

    /// <summary>Where a point of the 3D scene lands on the screen.</summary>
    public static Vector2 Project(Vector3 point)
    {
        var focal = Height / 2f / MathF.Tan(Camera.FieldOfViewY * MathF.PI / 360f);
        var depth = Camera.Position.Z - point.Z;
        return new Vector2(Width / 2f + point.X / depth * focal, Height / 2f - point.Y / depth * focal);
    }
}
