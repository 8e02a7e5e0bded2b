/*
 * While visible, Draw2D folds the latest frame time into a running maximum on each call. Once
 * raylib's clock reaches _nextRefresh, it publishes that maximum, restarts it and has Refresh
 * rebuild the strings and the box width. Calls in between redraw the cached strings. The figures
 * come from the FrameStats and renderer passed in, plus a few engine statics.
 */
using System.Globalization;
using Emberline.Desktop.Rendering;
using Emberline.Engine.Diagnostics;
using Emberline.Engine.Physics;
using Emberline.Engine.Platform;
using Emberline.Engine.Rendering;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Emberline.Desktop;

/// <summary>
/// The frame-stats overlay (F3): frame time, the worst recent frame, draw calls, triangles, the
/// CPU cost per draw call, bodies, collections and the active tier, top left over everything.
/// The text is made again twice a second, so only an open overlay allocates.
/// </summary>
public sealed class FrameStatsOverlay : IDesktopLayer
{
    private const double RefreshSeconds = 0.5;
    private const int FontSize = 18, LineHeight = 22, Pad = 8;

    private readonly FrameStats _stats;
    private readonly RaylibRenderer _renderer;
    private readonly string[] _lines = new string[5];
    private double _nextRefresh;
    private float _worstSinceRefresh, _worstShown;
    private int _width;

    public FrameStatsOverlay(FrameStats stats, RaylibRenderer renderer)
    {
        _stats = stats;
        _renderer = renderer;
        Array.Fill(_lines, "");
    }

    public int Order => 10_000;

    public bool Visible { get; set; }

    public void Draw2D()
    {
        if (!Visible) return;
        // Runs after the Visible check, so frames that pass while the overlay is hidden do not
        // count towards the worst.
        _worstSinceRefresh = MathF.Max(_worstSinceRefresh, _stats.Frames > 0 ? LastFrame() : 0f);
        double now = Raylib.GetTime();
        // _nextRefresh starts at 0, so the first visible draw fills the lines before they are
        // drawn.
        if (now >= _nextRefresh)
        {
            _nextRefresh = now + RefreshSeconds;
            _worstShown = _worstSinceRefresh;
            _worstSinceRefresh = 0f;
            Refresh();
        }
        // Leaves out the gap below the last line: five lines give 16 + 110 - 4 = 122 pixels.
        int height = Pad * 2 + LineHeight * _lines.Length - (LineHeight - FontSize);
        Raylib.DrawRectangle(6, 6, _width + Pad * 2, height, new Color(0, 0, 0, 170));
        for (int i = 0; i < _lines.Length; i++)
            Raylib.DrawText(_lines[i], 6 + Pad, 6 + Pad + i * LineHeight, FontSize, i == 0 ? new Color(255, 200, 90, 255) : Color.RayWhite);
    }

    private float LastFrame() => _stats.LastFrame;

    private void Refresh()
    {
        CultureInfo inv = CultureInfo.InvariantCulture;
        float ms = _stats.RecentAverage;
        int calls = _renderer.DrawCallsLastFrame;
        // Milliseconds become microseconds: 2 ms over 400 calls gives 5 us, and a frame without
        // calls gives 0.
        double perCall = calls > 0 ? _renderer.SubmitMillisecondsLastFrame * 1000.0 / calls : 0.0;
        // An average of 20 ms reads as 50 fps; a zero average shows 0 instead of dividing by it.
        _lines[0] = string.Format(inv, "{0:F1} ms  ({1:F0} fps)  worst {2:F1} ms", ms, ms > 0f ? 1000f / ms : 0f, _worstShown);
        _lines[1] = string.Format(inv, "draw calls {0}   triangles {1:N0}", calls, _renderer.TrianglesLastFrame);
        _lines[2] = string.Format(inv, "CPU per draw call {0:F1} us   submit {1:F2} ms", perCall, _renderer.SubmitMillisecondsLastFrame);
        _lines[3] = string.Format(inv, "bodies {0}   GC {1} / {2} / {3}", PhysicsWorld.BodyCount, _stats.Collections(0), _stats.Collections(1), _stats.Collections(2));
        _lines[4] = string.Format(inv, "tier {0}   3D view {1}x{2} ({3:F0} %){4}", App.GraphicsTier, _renderer.ViewWidth, _renderer.ViewHeight,
            RenderSettings.RenderScale * 100f, RenderSettings.SimpleShading ? "   simple light" : "");
        // Starting again from zero lets the box shrink when the longest line gets shorter.
        _width = 0;
        foreach (string line in _lines) _width = Math.Max(_width, Raylib.MeasureText(line, FontSize));
    }
}
