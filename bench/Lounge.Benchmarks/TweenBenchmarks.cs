/*
 * Measures two separate things that share one setup: the cost of running tweens in a device frame,
 * and the cost of a QR decode. For the first, a busy and an idle device hang on one manual clock,
 * and each benchmark advances it and steps one of them. For the second, two RGBA frames are
 * prepared once, and one decoder reads them again and again.
 */
using BenchmarkDotNet.Attributes;
using Lounge.Engine;
using Lounge.Engine.Tweens;
using Lounge.Platform.Qr;

namespace Lounge.Benchmarks;

/// <summary>
/// One device frame with 1000 endless float tweens against an empty frame, and decoding a 1280×720 camera-sized
/// frame with and without a QR code in it.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int FrameWidth = 1280;
    private const int FrameHeight = 720;

    private DeviceRuntime _busy = null!;
    private DeviceRuntime _idle = null!;
    private ManualClock _clock = null!;
    private float[] _values = null!;
    private readonly QrDecoder _decoder = new();
    private byte[] _frameWithCode = null!;
    private byte[] _frameWithoutCode = null!;

    [Params(1000)]
    public int Tweens { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _clock = new ManualClock();
        _busy = new DeviceRuntime(new DeviceOptions { Name = "tweens", Clock = _clock, Seed = 1 });
        _idle = new DeviceRuntime(new DeviceOptions { Name = "idle", Clock = _clock, Seed = 2 });
        _values = new float[Tweens];
        _busy.Run(() =>
        {
            for (var i = 0; i < Tweens; i++)
            {
                // Each pair of lambdas needs its own copy: they would all share the loop variable,
                // which ends at Tweens, one past the last index of _values.
                var index = i;
                // Durations run from 0.5 to 1.1 s and eases cycle through 19 values, so the tweens
                // don't all turn round together: tween 20 gets ease 1 and 1.1 s.
                Tween.To(() => _values[index], v => _values[index] = v, 1f, 0.5f + i % 7 * 0.1f)
                    .SetEase((Ease)(i % 19))
                    .SetLoops(-1, LoopType.Yoyo);
            }
        });
        _busy.Step();
        _idle.Step();

        var matrix = QrEncoder.Encode("https://play.example.net/join?lobby=QWZK");
        const int moduleSize = 6;
        var side = matrix.ImageSize(moduleSize);
        var image = matrix.ToRgba(moduleSize);
        _frameWithCode = new byte[FrameWidth * FrameHeight * 4];
        _frameWithCode.AsSpan().Fill(180);
        // Copies the code row by row onto the grey frame with its corner at x 450, y 150; the
        // first row lands at byte (150 * 1280 + 450) * 4 = 769800. The image may be at most 570
        // pixels high, or the slice runs out of range.
        for (var y = 0; y < side; y++)
            image.AsSpan(y * side * 4, side * 4).CopyTo(_frameWithCode.AsSpan(((150 + y) * FrameWidth + 450) * 4));
        _frameWithoutCode = new byte[FrameWidth * FrameHeight * 4];
        // The fixed seed gives the same noise in every run, so results stay comparable.
        new Random(3).NextBytes(_frameWithoutCode);
        // A null here would mean that the benchmark with a code times a failed search instead of a
        // decode.
        if (_decoder.Decode(_frameWithCode, FrameWidth, FrameHeight) is null) throw new InvalidOperationException("The benchmark frame does not decode.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _busy.Dispose();
        _idle.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutTweens()
    {
        _clock.Advance(1.0 / 60);
        _idle.Step();
    }

    [Benchmark]
    public void FrameWithTweens()
    {
        _clock.Advance(1.0 / 60);
        _busy.Step();
    }

    [Benchmark]
    public string? QrDecodeFrameWithCode() => _decoder.Decode(_frameWithCode, FrameWidth, FrameHeight);

    [Benchmark]
    public string? QrDecodeFrameWithoutCode() => _decoder.Decode(_frameWithoutCode, FrameWidth, FrameHeight);
}
