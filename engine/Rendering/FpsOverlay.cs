/*
 * Times the gap between successive Render calls, smooths it and draws the result through Raylib as
 * a small text box. Render updates the average and a running clock on each call, and calls Format
 * to rewrite the shared byte buffer only when a quarter of a second has built up on that clock.
 * The draw call then reads the buffer in place through a pinned pointer.
 */
using System.Diagnostics;
using PocketParty.Engine.Core;
using Rl = Raylib_cs;

namespace PocketParty.Engine.Rendering;

/// <summary>
/// Frames per second and frame time in the top-left corner, drawn after everything else (Order 10000).
/// Add it to the world for the app's frame-rate option.
/// </summary>
public sealed class FpsOverlay : IWorldSystem
{
    /// <summary>
    /// Reused for each refresh; the text and its closing zero must fit. A zero first byte means
    /// nothing has been formatted yet.
    /// </summary>
    private readonly byte[] _text = new byte[64];
    private long _last;
    private double _smoothedMs = 16.7;
    private double _nextRefresh;
    private double _clock;

    public int Order => 10000;

    /// <summary>Frame time in milliseconds, smoothed.</summary>
    public double FrameMilliseconds => _smoothedMs;

    public void Render()
    {
        long now = Stopwatch.GetTimestamp();
        if (_last != 0)
        {
            double ms = Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
            // Moves a tenth of the way to the new time: 16.7 with a 26.7 ms frame gives 17.7. Gaps
            // of a second or more are left out of the average but still advance the clock.
            if (ms > 0 && ms < 1000) _smoothedMs += (ms - _smoothedMs) * 0.1;
            _clock += ms / 1000.0;
        }
        _last = now;
        if (!GraphicsDevice.IsReady) return;
        if (_clock >= _nextRefresh || _text[0] == 0)
        {
            _nextRefresh = _clock + 0.25;
            Format();
        }
        unsafe
        {
            fixed (byte* p = _text)
            {
                Rl.Raylib.DrawRectangle(6, 6, 190, 30, new Rl.Color(0, 0, 0, 140));
                Rl.Raylib.DrawText((sbyte*)p, 12, 12, 20, new Rl.Color(120, 255, 140, 255));
            }
        }
    }

    private void Format()
    {
        var span = _text.AsSpan();
        int n = 0;
        double fps = _smoothedMs > 1e-6 ? 1000.0 / _smoothedMs : 0;
        fps.TryFormat(span[n..], out int w, "F0");
        n += w;
        n += Append(span[n..], " FPS  ");
        _smoothedMs.TryFormat(span[n..], out w, "F1");
        n += w;
        n += Append(span[n..], " ms");
        // DrawText stops at this zero; without it, the tail of a longer earlier text would show.
        span[n] = 0;
    }

    private static int Append(Span<byte> dst, string s)
    {
        for (int i = 0; i < s.Length; i++) dst[i] = (byte)s[i];
        return s.Length;
    }
}
