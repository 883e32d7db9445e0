/*
 * Finds the asset folder and loads the font, then paints and saves the splash background, the
 * logos and the age icons, and writes the sounds last. Each picture is painted in full on its own
 * new canvas before Save writes it. An exception ends the run and leaves files already written in
 * place.
 */
using LogoForge;

// Draws the start-up forms' pictures (splash background, brand logos, age icons) and their UI sounds into
// the game's asset tree. Run by hand at authoring time; the output files are committed.
//   dotnet run --project tools/LogoForge [-- --assets DIR] [--no-sounds]
var assets = ArgValue(args, "--assets") ?? Path.Combine(FindRepoRoot(), "src", "Game", "Assets", "GameMain");
var sprites = Path.Combine(assets, "UI", "UISprites");
// Read first, so a missing font stops the run before any file is written.
var font = await File.ReadAllBytesAsync(Path.Combine(assets, "Fonts", "FontMain-CN.ttf"));

using (var fonts = new Fonts(font))
{
    var background = new PixelCanvas(SplashBackground.Width, SplashBackground.Height);
    SplashBackground.Paint(background);
    Save(background, Path.Combine(sprites, "Splash", "splash_bg.png"));

    foreach (var (name, paint) in Logos.All())
    {
        var logo = new PixelCanvas(Logos.Width, Logos.Height);
        paint(logo, fonts);
        Save(logo, Path.Combine(sprites, "Logos", name + ".png"));
    }

    foreach (var (age, color) in AgeIcons.Ages)
    {
        var icon = new PixelCanvas(AgeIcons.Width, AgeIcons.Height);
        AgeIcons.Paint(icon, fonts, age, Rgba.Hex(color));
        Save(icon, Path.Combine(sprites, "Icons", $"age_tips_{age}p.png"));
    }
}

// WriteMp3 throws when sox is missing; this switch lets the pictures be made without it.
if (!args.Contains("--no-sounds"))
{
    foreach (var (name, samples) in UiSounds.All())
    {
        var path = Path.Combine(assets, "UI", "UISounds", name + ".mp3");
        UiSounds.WriteMp3(path, samples);
        Console.WriteLine($"wrote {path}");
    }
}
return 0;

static void Save(PixelCanvas canvas, string path)
{
    canvas.SavePng(path);
    Console.WriteLine($"wrote {path} ({canvas.Width}x{canvas.Height})");
}

static string? ArgValue(string[] args, string name)
{
    // Null when the name is absent or comes last with no value, which sends the caller to
    // FindRepoRoot.
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

static string FindRepoRoot()
{
    // Climbs from the tool's build folder, not the working directory, until Parent is null at the
    // root.
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "BusCity.sln"))) return dir.FullName;
    throw new DirectoryNotFoundException("BusCity.sln not found above the tool; pass --assets DIR");
}
