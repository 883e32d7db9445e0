/*
 * Serves named files out of a real folder, using an in-memory set of names as the record of what
 * exists. Open walks the folder once to fill that set; afterwards lookups, the file count and
 * listings are answered from it, and files that others add to the folder stay unknown until it is
 * opened again. Each read or change first turns the name into a full path through
 * RelativePathRules, then touches the disk, and the set changes only once the disk operation has
 * succeeded. I/O and permission errors are logged and become null or false.
 */
using Cobble.Logging;

namespace Trellis.FileSystem;

/// <summary>
/// A virtual file system kept as real files in one folder ("saves/slot1.dat" is the file saves/slot1.dat there).
/// Writes go to a temp file that is then renamed over the file, so a file is always whole.
/// </summary>
internal sealed class FolderFileSystem : IVirtualFileSystem
{
    private const string TempSuffix = ".vfs-tmp";

    /// <summary>
    /// Ends in a separator, as TryGetFullPath requires for its prefix test.
    /// </summary>
    private readonly string _rootFull;
    /// <summary>
    /// Relative names with '/', compared by exact case. They must have the same form callers pass
    /// in, or lookups miss.
    /// </summary>
    private readonly HashSet<string> _files = new(StringComparer.Ordinal);

    private FolderFileSystem(string fullPath, FileSystemAccess access, int maxFileCount)
    {
        FullPath = fullPath;
        Access = access;
        MaxFileCount = maxFileCount;
        _rootFull = RelativePathRules.NormalizeRoot(fullPath);
    }

    public string FullPath { get; }
    public FileSystemAccess Access { get; }
    public FileSystemKind Kind => FileSystemKind.Folder;
    public int FileCount => _files.Count;
    public int MaxFileCount { get; }

    /// <summary>
    /// Tests one bit, so ReadWrite (3 &amp; 2 = 2) passes and Read (1 &amp; 2 = 0) does not.
    /// </summary>
    private bool CanWrite => (Access & FileSystemAccess.Write) != 0;

    /// <summary>Opens (and with <paramref name="create"/>, makes) the folder and lists its files; null (logged) on failure.</summary>
    public static FolderFileSystem? Open(string fullPath, FileSystemAccess access, int maxFileCount, bool create)
    {
        try
        {
            if (create) Directory.CreateDirectory(fullPath);
            else if (!Directory.Exists(fullPath))
            {
                Log.Error(LogChannel.Framework, $"file system: folder '{fullPath}' does not exist");
                return null;
            }
            var fs = new FolderFileSystem(fullPath, access, maxFileCount);
            // The file limit is not applied here: a folder already over it opens with all its
            // files listed, and then only existing names can be written.
            foreach (var file in Directory.EnumerateFiles(fullPath, "*", SearchOption.AllDirectories))
            {
                if (file.EndsWith(TempSuffix, StringComparison.Ordinal))
                {
                    // An interrupted write; the real file is untouched.
                    if ((access & FileSystemAccess.Write) != 0) File.Delete(file);
                    continue;
                }
                // Under the root "C:\data", the file "C:\data\saves\slot1.dat" is listed as
                // "saves/slot1.dat".
                fs._files.Add(Path.GetRelativePath(fullPath, file).Replace('\\', '/'));
            }
            return fs;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error(LogChannel.Framework, $"file system: cannot open folder '{fullPath}': {ex.Message}");
            return null;
        }
    }

    public bool HasFile(string name) => name != null && _files.Contains(name);

    public long GetFileLength(string name)
    {
        if (!HasFile(name) || !RelativePathRules.TryGetFullPath(_rootFull, name, out var full, out _)) return -1;
        // A listed file may have been removed from the disk since Open, so the disk is asked
        // again.
        var info = new FileInfo(full);
        return info.Exists ? info.Length : -1;
    }

    public byte[]? ReadFile(string name)
    {
        if ((Access & FileSystemAccess.Read) == 0)
        {
            Log.Warning(LogChannel.Framework, $"file system '{FullPath}': read of '{name}' refused: not readable");
            return null;
        }
        if (!HasFile(name) || !RelativePathRules.TryGetFullPath(_rootFull, name, out var full, out _)) return null;
        try
        {
            return File.ReadAllBytes(full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error(LogChannel.Framework, $"file system '{FullPath}': cannot read '{name}': {ex.Message}");
            return null;
        }
    }

    public bool WriteFile(string name, ReadOnlySpan<byte> content)
    {
        if (!TryWritablePath(name, "write", out var full)) return false;
        // Only new names count against the limit: with a limit of 2 and "a" and "b" held, writing
        // "a" goes ahead and "c" is refused.
        if (!_files.Contains(name) && _files.Count >= MaxFileCount)
        {
            Log.Warning(LogChannel.Framework, $"file system '{FullPath}': write of '{name}' refused: it holds its most files ({MaxFileCount})");
            return false;
        }
        // The temp file sits beside its target, so the move stays a rename within one folder.
        var temp = full + TempSuffix;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // The inner block closes the stream before the move; FileShare.None would otherwise
            // get in the way of renaming it on Windows.
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(content);
                // Forces the bytes to the disk before the rename, so the final name does not come
                // to point at content still held in a cache.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error(LogChannel.Framework, $"file system '{FullPath}': cannot write '{name}': {ex.Message}");
            TryDelete(temp);
            return false;
        }
        // Does nothing when an existing file was replaced, so FileCount grows only for new names.
        _files.Add(name);
        return true;
    }

    public bool DeleteFile(string name)
    {
        if (!TryWritablePath(name, "delete", out var full) || !_files.Contains(name)) return false;
        // File.Delete does not throw for a missing file, so a listed name whose file has vanished
        // from its folder is still dropped. Emptied subfolders remain.
        if (!TryDelete(full)) return false;
        _files.Remove(name);
        return true;
    }

    public bool RenameFile(string oldName, string newName)
    {
        if (!TryWritablePath(newName, "rename", out var target) || oldName == null || !_files.Contains(oldName) || _files.Contains(newName)) return false;
        if (!RelativePathRules.TryGetFullPath(_rootFull, oldName, out var source, out _)) return false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Without overwrite, the move throws when the target exists, so a file on the disk
            // that the set does not know is kept and the rename fails.
            File.Move(source, target);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error(LogChannel.Framework, $"file system '{FullPath}': cannot rename '{oldName}' to '{newName}': {ex.Message}");
            return false;
        }
        _files.Remove(oldName);
        _files.Add(newName);
        return true;
    }

    public void GetAllFileNames(List<string> results)
    {
        results.Clear();
        results.AddRange(_files);
    }

    private bool TryWritablePath(string name, string what, out string full)
    {
        full = "";
        if (!CanWrite)
        {
            Log.Warning(LogChannel.Framework, $"file system '{FullPath}': {what} of '{name}' refused: not writable");
            return false;
        }
        // A file with this suffix would be skipped, or deleted, by the next Open. A null name
        // passes this test and is refused by the path rules below.
        if (name != null && name.EndsWith(TempSuffix, StringComparison.Ordinal))
        {
            Log.Warning(LogChannel.Framework, $"file system '{FullPath}': {what} of '{name}' refused: the name ends like a temp file");
            return false;
        }
        if (RelativePathRules.TryGetFullPath(_rootFull, name!, out full, out var problem)) return true;
        Log.Warning(LogChannel.Framework, $"file system '{FullPath}': {what} of '{name}' refused: {problem}");
        return false;
    }

    private bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error(LogChannel.Framework, $"file system '{FullPath}': cannot delete '{path}': {ex.Message}");
            return false;
        }
    }
}
