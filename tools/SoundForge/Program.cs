/*
 * Two tables drive the run: song plans go through Music.Render, then effect entries call their own
 * generator, and both hand the finished Track to Write. Write saves a temporary WAV and has lame
 * encode it to the MP3 path. Tracks are made one at a time, so an exception stops the run but
 * leaves the MP3s already written in place.
 */
using System.Diagnostics;
using SoundForge;

// Synthesises the game's sounds and music and writes them as the MP3 files the asset path rules name:
// music in Assets/GameMain/Music, sounds in Assets/GameMain/Sounds, UI sounds in Assets/GameMain/UI/UISounds.
// Encoding needs the "lame" command (authoring machines only). Run by hand; the output files are committed.
//   dotnet run --project tools/SoundForge [-- --assets DIR] [--only NAME]
var assets = ArgValue(args, "--assets") ?? Path.Combine(FindRepoRoot(), "src", "Game", "Assets", "GameMain");
var only = ArgValue(args, "--only");

// Bars is a multiple of the four-chord progression in every plan, so each loop ends on the last
// chord and re-enters on the first. Length follows from tempo: 24 bars at 118 bpm is 96 beats,
// about 48.8 s. The seed fixes the tune, so changing it composes another one.
var music = new[]
{
    new SongPlan("menu_theme", 100, [new(0, false), new(7, false), new(9, true), new(5, false, true)], 0, false, 11, Drums: 1, BassStyle: 0),
    new SongPlan("city_drive_day", 118, [new(7, false), new(4, true), new(0, false, true), new(2, false)], 7, false, 23, Bars: 24, Drums: 2, BassStyle: 2, KeysComp: true, Pad: false),
    new SongPlan("city_drive_evening", 92, [new(9, true, true), new(5, false, true), new(0, false, true), new(7, false)], 9, true, 37, Drums: 3, BassStyle: 1, KeysComp: true, Swing: 0.6f, LeadOctave: 4),
    new SongPlan("city_drive_rush", 128, [new(2, false), new(11, true), new(7, false), new(9, false)], 2, false, 41, Bars: 24, Drums: 2, BassStyle: 2, Arp: true),
    new SongPlan("level_complete", 112, [new(0, false), new(5, false), new(7, false), new(0, false, true)], 0, false, 53, Bars: 16, Drums: 1, BassStyle: 1),
};
foreach (var plan in music)
{
    if (only != null && only != plan.Name) continue;
    Write(Music.Render(plan), Path.Combine(assets, "Music", plan.Name + ".mp3"), stereo: true, bitrate: 160);
}

// Make holds the method itself, so an effect skipped by --only is never synthesised.
var sounds = new (string Folder, string Name, Func<Track> Make)[]
{
    ("Sounds", "bus_engine", Effects.Engine),
    ("Sounds", "bus_horn", Effects.Horn),
    ("Sounds", "bus_door", Effects.Door),
    ("Sounds", "passenger_chime", Effects.PassengerChime),
    ("Sounds", "crash", Effects.Crash),
    ("Sounds", "overtake", Effects.Overtake),
    ("Sounds", "parked_chime", Effects.ParkedChime),
    ("Sounds", "indicator_tick", Effects.IndicatorTick),
    ("Sounds", "bus_door_close", Effects.DoorClose),
    ("UI/UISounds", "ui_click", Effects.Click),
    ("UI/UISounds", "ui_splash_open", Effects.SplashOpen),
    ("UI/UISounds", "ui_logo_land", Effects.LogoLand),
};
foreach (var (folder, name, make) in sounds)
{
    if (only != null && only != name) continue;
    Write(make(), Path.Combine(assets, folder, name + ".mp3"), stereo: false, bitrate: 128);
}
return 0;

static void Write(Track track, string mp3Path, bool stereo, int bitrate)
{
    Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(mp3Path))!);
    var wav = Path.Combine(Path.GetTempPath(), $"soundforge-{Guid.NewGuid():N}.wav");
    try
    {
        // Loops join their last sample to their first; the engine trims the encoder's delay and padding on decoding.
        track.StartAtSmoothestJoin();
        // The turn above changes the track's samples in place, so it has to come before this
        // write.
        Wav.Write(wav, track, stereo);
        var lame = Process.Start(new ProcessStartInfo("lame", ["--quiet", "--noreplaygain", "-b", bitrate.ToString(System.Globalization.CultureInfo.InvariantCulture), wav, mp3Path]) { RedirectStandardError = true })
            ?? throw new IOException("lame could not be started");
        // Read before waiting: if lame filled the error pipe while nobody read it, both processes
        // would hang.
        var error = lame.StandardError.ReadToEnd();
        lame.WaitForExit();
        if (lame.ExitCode != 0) throw new IOException($"lame failed on {mp3Path}: {error}");
        Console.WriteLine($"wrote {mp3Path} ({track.Seconds:0.0} s, {new FileInfo(mp3Path).Length / 1024} KiB)");
    }
    finally
    {
        // Deleting a missing file does not throw, so an earlier failure still surfaces.
        File.Delete(wav);
    }
}

static string? ArgValue(string[] args, string name)
{
    var i = Array.IndexOf(args, name);
    // A flag given last, with no value after it, counts as absent.
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

static string FindRepoRoot()
{
    // Climbs from the built program's folder, so the current directory does not matter; the drive
    // root's parent is null and ends the search.
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "BusCity.sln"))) return dir.FullName;
    throw new DirectoryNotFoundException("BusCity.sln not found above the tool; pass --assets DIR");
}
