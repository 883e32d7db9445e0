using System.Numerics;
using Cobble.Logging;

namespace Cobble.Hosting;

/// <summary>
/// The engine's own logo, shown before the first scene. Hooks registered with
/// <see cref="RegisterHook"/> run first and may stop it (from any thread) with <see cref="Stop"/>.
/// </summary>
public sealed class StartupLogo
{
    private static readonly List<Action<StartupLogo>> Hooks = [];
    private volatile bool _stopped;

    /// <summary>Seconds the logo stays up when nothing stops it.</summary>
    public float Duration { get; set; } = 1.5f;

    public bool IsStopped => _stopped;

    /// <summary>Registers a hook that runs once before the logo would show.</summary>
    public static void RegisterHook(Action<StartupLogo> hook)
    {
        lock (Hooks) Hooks.Add(hook);
    }

    /// <summary>Stops the logo at once, without a fade. Safe from any thread.</summary>
    public void Stop() => _stopped = true;

    /// <summary>Runs the hooks, then shows the logo until its time is up or a hook stopped it.</summary>
    public void Show(Engine engine)
    {
        Action<StartupLogo>[] hooks;
        lock (Hooks) hooks = [.. Hooks];
        foreach (var h in hooks)
        {
            try { h(this); }
            catch (Exception ex) { Log.Error(LogChannel.Engine, "start-up logo hook failed", ex); }
        }
        var g = engine.Graphics;
        if (g.IsHeadless) return;
        var clock = new SystemClock();
        var font = default(Rendering.FontHandle);
        // A hook that stops the logo from a background task gets a moment to do so before anything shows.
        while (!_stopped && clock.Now < 0.05) Thread.Yield();
        while (!_stopped && clock.Now < Duration && !g.CloseRequested)
        {
            var t = (float)clock.Now;
            var alpha = MathF.Min(1f, MathF.Min(t / 0.3f, (Duration - t) / 0.3f));
            g.BeginFrame(new Color(24, 26, 32));
            const string title = "Cobble";
            var size = MathF.Min(g.Width, g.Height) * 0.12f;
            var m = g.MeasureText(font, title, size, 2f);
            var pos = new Vector2((g.Width - m.X) * 0.5f, (g.Height - m.Y) * 0.5f);
            g.DrawRect(new RectF(pos.X - size * 0.4f, pos.Y + m.Y + size * 0.1f, m.X + size * 0.8f, size * 0.08f), new Color(240, 170, 60).WithAlphaScaled(alpha));
            g.DrawText(font, title, pos, size, 2f, Color.White.WithAlphaScaled(alpha));
            g.EndFrame();
        }
    }
}
