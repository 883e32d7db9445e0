using BusCity.Desktop.Host;
using Trellis.Resources;

namespace BusCity.Desktop.CommandLine;

/// <summary>What the command line asked for.</summary>
public sealed record DesktopOptions
{
    public bool Headless { get; init; }
    public bool Fullscreen { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>True when the command line chose the window (--size, --fullscreen or --windowed): it wins over the stored options.</summary>
    public bool WindowGiven { get; init; }
    /// <summary>Real seconds after which the game exits by itself; null runs until closed.</summary>
    public double? RunFor { get; init; }
    public IReadOnlyList<ScreenshotRequest> Screenshots { get; init; } = [];
    /// <summary>Multisample anti-aliasing, 0 or 4; null takes the stored Display option.</summary>
    public int? Msaa { get; init; }
    public bool Vsync { get; init; } = true;
    /// <summary>Scene to start with instead of the first scene of the build list.</summary>
    public string? Scene { get; init; }
    /// <summary>The resource loader's mode, set on the first scene's loader: package (the default) or updatable.</summary>
    public ResourceMode ResourceMode { get; init; } = ResourceMode.Package;
    /// <summary>Level to start in directly ("Level N"), skipping the start-up chain; null starts normally.</summary>
    public int? Level { get; init; }
    /// <summary>Bus (1..4) to drive in <see cref="Level"/>; null keeps the one stored by the showroom.</summary>
    public int? Bus { get; init; }
    /// <summary>The autopilot drives <see cref="Level"/> and the exit code tells how it ended.</summary>
    public bool Autopilot { get; init; }

    /// <summary>With <see cref="Autopilot"/>: a first-time player drives instead of the sure driver.</summary>
    public bool NoviceDriver { get; init; }

    /// <summary>Headless: the WAV file that the offline mix of the run is written to at exit; null records nothing.</summary>
    public string? MixWav { get; init; }
    /// <summary>Every renderer drawn in its full version (--detail full), for comparing frames with normal ones.</summary>
    public bool FullDetail { get; init; }
    /// <summary>The desktop host's options, laid over its settings file.</summary>
    public HostOverrides Host { get; init; } = new();
}

/// <summary>Save the frame drawn at <see cref="AtSeconds"/> of real time as a PNG.</summary>
public sealed record ScreenshotRequest(double AtSeconds, string Path);
