namespace TesselGame.Tests.Chain;

/// <summary>A folder of the test's own under the system's temporary folder, removed with it.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder(string prefix = "tessel-chain-") => Path = Directory.CreateTempSubdirectory(prefix).FullName;

    public string Path { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A file still open on some system; the system cleans its temporary folder later.
        }
    }
}
