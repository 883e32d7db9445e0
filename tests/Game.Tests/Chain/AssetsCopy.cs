using TesselGame.Tests.Shell;

namespace TesselGame.Tests.Chain;

/// <summary>A copy of the app's shipped assets that a test may break: files removed or rewritten, to see the start-up cope.</summary>
internal sealed class AssetsCopy : IDisposable
{
    private readonly TempFolder _folder = new("tessel-assets-");

    public AssetsCopy()
    {
        Root = System.IO.Path.Combine(_folder.Path, "Assets");
        foreach (var file in Directory.EnumerateFiles(ShellHost.AssetsFolder, "*", SearchOption.AllDirectories))
        {
            var target = System.IO.Path.Combine(Root, System.IO.Path.GetRelativePath(ShellHost.AssetsFolder, file));
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>The copy's asset folder, to give the engine as its assets root.</summary>
    public string Root { get; }

    /// <summary>Removes a file or a folder, named relative to the asset folder ("GameMain/Fonts/FontMain-CN.ttf").</summary>
    public void Remove(string relativePath)
    {
        var path = System.IO.Path.Combine(Root, relativePath);
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
        else
        {
            Assert.True(File.Exists(path), $"no asset {relativePath} to remove");
            File.Delete(path);
        }
    }

    /// <summary>Replaces a text asset's content.</summary>
    public void Write(string relativePath, string text) => File.WriteAllText(System.IO.Path.Combine(Root, relativePath), text);

    public void Dispose() => _folder.Dispose();
}
