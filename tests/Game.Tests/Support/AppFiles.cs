namespace TesselGame.Tests.Support;

/// <summary>The app's assets as the build copies them next to the test assembly.</summary>
internal static class AppFiles
{
    public static string PathOf(string assetPath) => Path.Combine(AppContext.BaseDirectory, assetPath);

    public static string Read(string assetPath) => File.ReadAllText(PathOf(assetPath));
}
