namespace TesselGame.Tests.UI;

/// <summary>
/// An asset folder of a test's own: files written by the test, and files copied from the app's asset
/// tree when a test needs the real ones beside its own (or wants one of them to be missing).
/// </summary>
internal sealed class TempAssets : IDisposable
{
    /// <summary>A form template with only the base behaviour: its canvas at sorting order 5 and a nested canvas 2 above it.</summary>
    public const string ProbeTemplate = """
        {
          "name": "Probe",
          "components": [
            { "type": "Canvas", "SortingOrder": 5 },
            { "type": "UiRect" },
            { "type": "CanvasGroup" },
            { "type": "ProbeForm" }
          ],
          "children": [
            { "name": "Nested", "components": [ { "type": "UiRect" }, { "type": "Canvas", "SortingOrder": 7, "OverrideSorting": true } ] }
          ]
        }
        """;

    public TempAssets()
    {
        Root = Path.Combine(Path.GetTempPath(), "tessel-ui-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    /// <summary>Writes a file at <paramref name="assetPath"/> (relative to the asset folder, e.g. GameMain/UI/UIForms/A.tmpl).</summary>
    public TempAssets Write(string assetPath, string text)
    {
        var full = Path.Combine(Root, assetPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    /// <summary>Writes the probe template as the form asset of each short name.</summary>
    public TempAssets Probes(params string[] formNames)
    {
        foreach (var name in formNames) Write($"GameMain/UI/UIForms/{name}.tmpl", ProbeTemplate);
        return this;
    }

    /// <summary>Copies files of the app's asset tree.</summary>
    public TempAssets Copy(params string[] assetPaths)
    {
        foreach (var path in assetPaths)
        {
            var full = Path.Combine(Root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.Copy(Path.Combine(AppContext.BaseDirectory, "Assets", path), full, overwrite: true);
        }
        return this;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A file still open by a background read; the temp folder is cleaned up by the system later.
        }
    }
}
