using System.Text;
using Cobble.Tests.Storage;

namespace Cobble.Tests.Assets;

/// <summary>
/// An engine on a manual clock whose asset folder is a fresh temp folder ("Assets" inside it), so a
/// test writes exactly the files it needs. A file "outside.txt" sits beside the asset folder: a path
/// that escaped would find it.
/// </summary>
internal sealed class TempAssetRoot : IDisposable
{
    private readonly TempFolder _folder = new();

    public TempAssetRoot()
    {
        Root = _folder.Combine("Assets");
        Directory.CreateDirectory(Root);
        File.WriteAllText(_folder.Combine("outside.txt"), "outside the asset folder");
        File.WriteAllText(_folder.Combine("outside.tmpl"), "{ \"name\": \"Outside\" }");
        Engine = new Engine(new EngineOptions { Clock = new ManualClock(), AssetsRoot = Root });
        Engine.Scenes.CreateScene("Test");
    }

    public string Root { get; }
    public Engine Engine { get; }

    /// <summary>Full path of the file beside the asset folder.</summary>
    public string OutsideFile => _folder.Combine("outside.txt");

    public void Write(string assetPath, string text) => Write(assetPath, Encoding.UTF8.GetBytes(text));

    public void Write(string assetPath, byte[] bytes)
    {
        var full = Path.Combine(Root, assetPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    public void Frame() => Engine.StepFrame(1f / 60f);

    public void Dispose()
    {
        Engine.Dispose();
        _folder.Dispose();
    }
}
