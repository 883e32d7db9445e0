/*
 * Gives a test a fresh temporary folder, writes files under it by relative path, and deletes it on
 * disposal.
 */
namespace Trellis.Tests.Config;

/// <summary>A throw-away asset folder for loads through the engine's asset store.</summary>
internal sealed class TempAssets : IDisposable
{
    public TempAssets() => Root = Directory.CreateTempSubdirectory("trellis-assets-").FullName;

    public string Root { get; }

    public void Write(string path, string text) => Write(path, System.Text.Encoding.UTF8.GetBytes(text));

    public void Write(string path, byte[] bytes)
    {
        var full = Path.Combine(Root, path);
        // Creates missing parent folders first, since a path like "T/Bad.txt" would otherwise fail
        // to write.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
