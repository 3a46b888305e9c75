/*
 * Feeds still pictures through the camera interface. The system reads and decodes its source once,
 * on the first request for a frame or a size, and keeps the pixels in one list. Every feed opened
 * from it shares that list but has its own position and playing flag, so two feeds step through
 * the pictures independently. A feed gives frames only between Play and Stop or Dispose.
 */
using StbImageSharp;

namespace Lounge.Platform.Camera;

/// <summary>
/// A camera stand-in whose one back-facing wide-angle camera films pictures: an image file (PNG, JPEG, BMP) or every
/// such file of a folder in name order, one after another at each frame taken. Pictures are read at first use;
/// unreadable or oversized ones are skipped and reported through <see cref="Problems"/>.
/// </summary>
public sealed class ImageCameraSystem : ICameraSystem
{
    public const string DeviceName = "Image camera";
    public const int MaxPictures = 64;
    public const int MaxSide = 4096;
    public const long MaxFileBytes = 32L * 1024 * 1024;

    private static readonly string[] s_extensions = [".png", ".jpg", ".jpeg", ".bmp"];
    private readonly string _source;
    private List<Picture>? _pictures;

    public ImageCameraSystem(string source)
    {
        _source = source ?? throw new ArgumentNullException(nameof(source));
        Devices = [new CameraDevice(DeviceName, CameraKind.WideAngle, IsFrontFacing: false, DepthCameraName: null, [])];
    }

    public IReadOnlyList<CameraDevice> Devices { get; }

    /// <summary>Why pictures were skipped, one line each.</summary>
    public List<string> Problems { get; } = [];

    /// <summary>
    /// The name, size and rate asked for are ignored; frames come at each picture's own size.
    /// </summary>
    public ICameraFeed Open(string? deviceName, int requestedWidth, int requestedHeight, int requestedFps) => new Feed(this);

    /// <summary>The files the source names, in order.</summary>
    public IReadOnlyList<string> Files()
    {
        // A single file is taken whatever its extension; the extension filter applies only to
        // folders.
        if (File.Exists(_source)) return [_source];
        if (!Directory.Exists(_source)) return [];
        return Directory.GetFiles(_source)
            .Where(f => s_extensions.Contains(Path.GetExtension(f).ToLowerInvariant()))
            .Order(StringComparer.Ordinal).Take(MaxPictures).ToArray();
    }

    private List<Picture> Pictures()
    {
        // An empty result is kept too, so files added later are not seen and each problem is
        // reported once.
        if (_pictures is not null) return _pictures;
        var pictures = new List<Picture>();
        foreach (var file in Files())
        {
            try
            {
                if (new FileInfo(file).Length > MaxFileBytes) throw new InvalidDataException("the file is larger than " + MaxFileBytes + " bytes");
                using var stream = File.OpenRead(file);
                var info = ImageInfo.FromStream(stream) ?? throw new InvalidDataException("not a picture");
                // The header's size is checked before decoding, which bounds the pixel buffer:
                // 4096 x 4096 at 4 bytes each is 64 MiB.
                if (info.Width is <= 0 or > MaxSide || info.Height is <= 0 or > MaxSide) throw new InvalidDataException($"{info.Width}x{info.Height} is beyond {MaxSide}x{MaxSide}");
                // Reading the header moved the stream, and decoding must start at the beginning of
                // the file.
                stream.Position = 0;
                var image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
                pictures.Add(new Picture(image.Data, image.Width, image.Height));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or InvalidOperationException or ArgumentException or NotSupportedException)
            {
                Problems.Add($"{file}: {e.Message}");
            }
        }
        return _pictures = pictures;
    }

    private sealed record Picture(byte[] Rgba, int Width, int Height);

    private sealed class Feed(ImageCameraSystem system) : ICameraFeed
    {
        private int _next;
        private Picture? _current;

        public string DeviceName => ImageCameraSystem.DeviceName;
        public bool IsPlaying { get; private set; }
        /// <summary>
        /// Before the first frame this is the first picture's width, which may trigger the load;
        /// afterwards it follows the last frame given. With no pictures it is 0.
        /// </summary>
        public int Width => _current?.Width ?? (system.Pictures() is [var first, ..] ? first.Width : 0);
        public int Height => _current?.Height ?? (system.Pictures() is [var first, ..] ? first.Height : 0);
        public bool VideoVerticallyMirrored => false;
        public int VideoRotationAngle => 0;

        public void Play() => IsPlaying = true;

        public void Stop() => IsPlaying = false;

        public bool TryGetFrame(out ReadOnlyMemory<byte> rgba, out int width, out int height)
        {
            var pictures = system.Pictures();
            if (!IsPlaying || pictures.Count == 0)
            {
                (rgba, width, height) = (default, 0, 0);
                return false;
            }
            // With 3 pictures the indexes run 0, 1, 2, 0. Stop does not reset the counter, so Play
            // resumes at the next picture. The frame is the cached array itself, not a copy.
            _current = pictures[_next++ % pictures.Count];
            (rgba, width, height) = (_current.Rgba, _current.Width, _current.Height);
            return true;
        }

        public void Dispose() => IsPlaying = false;
    }
}
