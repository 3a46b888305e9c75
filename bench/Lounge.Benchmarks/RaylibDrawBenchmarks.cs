using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lounge.Engine;
using Lounge.Engine.Raylib;
using Lounge.Engine.Rendering;

namespace Lounge.Benchmarks;

/// <summary>
/// Whole frames in a real raylib window (run under a display, for example xvfb-run): an empty frame, a screen of
/// 200 text labels, one 512×512 texture updated in place and drawn, and the same texture made anew each frame as
/// it was before updates existed, with and without the frame around them. Frames are not paced (no target frame rate).
/// </summary>
[MemoryDiagnoser]
public class RaylibDrawBenchmarks
{
    public const int Labels = 200;
    public const int TextureSize = 512;

    private RaylibWindow _window = null!;
    private RaylibRenderer _renderer = null!;
    private ITexture _texture = null!;
    private byte[] _pixels = null!;
    private string[] _texts = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        if (!DisplayCheck.HasDisplay(out var reason)) throw new InvalidOperationException($"These benchmarks need a display ({reason}); run them under xvfb-run.");
        _window = new RaylibWindow("Lounge benchmarks", new DeviceFacts { ScreenWidth = 1920, ScreenHeight = 1080 }, targetFps: 0);
        _renderer = new RaylibRenderer();
        _texts = [.. Enumerable.Range(0, Labels).Select(i => $"Jogador {i + 1} — {i * 137 % 5000} pontos → próxima ronda")];
        _pixels = new byte[TextureSize * TextureSize * 4];
        _texture = _renderer.CreateTexture(TextureSize, TextureSize, _pixels);
        // Every glyph of the labels rasterised before timing starts.
        for (var i = 0; i < 3; i++) TextScreen();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _texture.Dispose();
        _renderer.Dispose();
        _window.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame()
    {
        _renderer.BeginFrame(Color.Black);
        _renderer.EndFrame();
    }

    [Benchmark]
    public void TextScreen()
    {
        _renderer.BeginFrame(Color.Black);
        var font = _renderer.DefaultFont;
        for (var i = 0; i < Labels; i++)
        {
            // Ten columns of twenty rows, in four sizes.
            var size = 16 + i % 4 * 8;
            _renderer.DrawText(font, _texts[i], new Vector2(i / 20 * 190 + 4, i % 20 * 52 + 6), size, 0, Color.White);
        }
        _renderer.EndFrame();
    }

    [Benchmark]
    public void UpdateTexture512()
    {
        Paint();
        _renderer.BeginFrame(Color.Black);
        _renderer.UpdateTexture(_texture, _pixels);
        _renderer.DrawTexture(_texture, new Rect(0, 0, TextureSize, TextureSize), new Rect(0, 0, TextureSize, TextureSize), Color.White);
        _renderer.EndFrame();
    }

    [Benchmark]
    public void RecreateTexture512()
    {
        Paint();
        _renderer.BeginFrame(Color.Black);
        using var texture = _renderer.CreateTexture(TextureSize, TextureSize, _pixels);
        _renderer.DrawTexture(texture, new Rect(0, 0, TextureSize, TextureSize), new Rect(0, 0, TextureSize, TextureSize), Color.White);
        _renderer.EndFrame();
    }

    /// <summary>The upload alone, outside a frame: what a live image adds to each frame.</summary>
    [Benchmark]
    public void UpdateTexture512Only()
    {
        Paint();
        _renderer.UpdateTexture(_texture, _pixels);
    }

    [Benchmark]
    public void RecreateTexture512Only()
    {
        Paint();
        _renderer.CreateTexture(TextureSize, TextureSize, _pixels).Dispose();
    }

    /// <summary>A stroke's worth of change per frame, as a drawing pad makes.</summary>
    private void Paint()
    {
        _frame++;
        var row = _frame % TextureSize * TextureSize * 4;
        _pixels.AsSpan(row, TextureSize * 4).Fill((byte)_frame);
    }
}
