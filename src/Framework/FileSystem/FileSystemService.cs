using Cobble.Logging;

namespace Trellis.FileSystem;

/// <summary>
/// Keeps the app's virtual file systems (<see cref="IVirtualFileSystem"/>), one per full path: a container file or
/// a folder of small files. Create makes a new one, Load opens an existing one (its kind is told by what is on the
/// disk). Failures are logged and answered with null or false. The calls touch the disk; keep them out of
/// per-frame work. Everything is closed when the framework shuts down.
/// </summary>
public sealed class FileSystemService : FrameworkService, IShutdownListener
{
    /// <summary>Files a file system may hold unless told otherwise.</summary>
    public const int DefaultMaxFileCount = 1024;

    private readonly Dictionary<string, IVirtualFileSystem> _fileSystems = new(StringComparer.Ordinal);

    /// <summary>File systems open now.</summary>
    public int Count => _fileSystems.Count;

    /// <summary>Makes a new file system at <paramref name="fullPath"/>; null when something is there already or it cannot be made.</summary>
    public IVirtualFileSystem? CreateFileSystem(string fullPath, FileSystemAccess access = FileSystemAccess.ReadWrite, FileSystemKind kind = FileSystemKind.Container, int maxFileCount = DefaultMaxFileCount)
    {
        if (!TryKey(fullPath, "create", out var key)) return null;
        if (File.Exists(key) || Directory.Exists(key))
        {
            Log.Error(LogChannel.Framework, $"file system: cannot create '{key}': something is there already (load it instead)");
            return null;
        }
        IVirtualFileSystem? fs = kind == FileSystemKind.Folder
            ? FolderFileSystem.Open(key, access, Math.Max(1, maxFileCount), create: true)
            : ContainerFileSystem.Create(key, access, Math.Max(1, maxFileCount));
        if (fs != null) _fileSystems[key] = fs;
        return fs;
    }

    /// <summary>Opens the container file or folder at <paramref name="fullPath"/>; null when there is none or it is not one.</summary>
    public IVirtualFileSystem? LoadFileSystem(string fullPath, FileSystemAccess access = FileSystemAccess.ReadWrite, int maxFileCount = DefaultMaxFileCount)
    {
        if (!TryKey(fullPath, "load", out var key)) return null;
        IVirtualFileSystem? fs;
        if (Directory.Exists(key)) fs = FolderFileSystem.Open(key, access, Math.Max(1, maxFileCount), create: false);
        else if (File.Exists(key)) fs = ContainerFileSystem.Open(key, access, Math.Max(1, maxFileCount));
        else
        {
            Log.Error(LogChannel.Framework, $"file system: nothing to load at '{key}'");
            return null;
        }
        if (fs != null) _fileSystems[key] = fs;
        return fs;
    }

    public bool HasFileSystem(string fullPath) => GetFileSystem(fullPath) != null;

    /// <summary>The open file system at <paramref name="fullPath"/>, or null.</summary>
    public IVirtualFileSystem? GetFileSystem(string fullPath)
    {
        if (string.IsNullOrWhiteSpace(fullPath)) return null;
        return _fileSystems.GetValueOrDefault(Path.GetFullPath(fullPath));
    }

    /// <summary>Adds every open file system to <paramref name="results"/> (cleared first).</summary>
    public void GetAllFileSystems(List<IVirtualFileSystem> results)
    {
        results.Clear();
        results.AddRange(_fileSystems.Values);
    }

    /// <summary>Closes <paramref name="fileSystem"/>; with <paramref name="deletePhysicalFile"/> its container or folder goes too.</summary>
    public bool DestroyFileSystem(IVirtualFileSystem fileSystem, bool deletePhysicalFile)
    {
        if (fileSystem == null || !_fileSystems.TryGetValue(fileSystem.FullPath, out var known) || known != fileSystem) return false;
        _fileSystems.Remove(fileSystem.FullPath);
        Close(fileSystem);
        if (!deletePhysicalFile) return true;
        try
        {
            if (fileSystem.Kind == FileSystemKind.Folder) Directory.Delete(fileSystem.FullPath, recursive: true);
            else File.Delete(fileSystem.FullPath);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error(LogChannel.Framework, $"file system: closed '{fileSystem.FullPath}' but cannot delete it: {ex.Message}");
            return false;
        }
    }

    public void OnFrameworkShutdown() => CloseAll();

    protected override void OnDestroyed()
    {
        CloseAll();
        base.OnDestroyed();
    }

    private void CloseAll()
    {
        foreach (var fs in _fileSystems.Values) Close(fs);
        _fileSystems.Clear();
    }

    private static void Close(IVirtualFileSystem fs)
    {
        if (fs is ContainerFileSystem container) container.Close();
    }

    private bool TryKey(string fullPath, string what, out string key)
    {
        key = "";
        if (string.IsNullOrWhiteSpace(fullPath))
        {
            Log.Error(LogChannel.Framework, $"file system: {what} without a path ignored");
            return false;
        }
        key = Path.GetFullPath(fullPath);
        if (!_fileSystems.ContainsKey(key)) return true;
        Log.Error(LogChannel.Framework, $"file system: '{key}' is open already");
        return false;
    }
}
