namespace Trellis.FileSystem;

/// <summary>
/// A small set of named files kept together (in one container file or one folder). Names are relative paths with
/// '/' that cannot leave the set ("saves/slot1.dat"). Failures are logged and answered with false or null.
/// Use from one thread; the calls touch the disk, so keep them out of per-frame work.
/// </summary>
public interface IVirtualFileSystem
{
    /// <summary>The container file or folder.</summary>
    string FullPath { get; }

    FileSystemAccess Access { get; }

    FileSystemKind Kind { get; }

    int FileCount { get; }

    /// <summary>Most files the set may hold.</summary>
    int MaxFileCount { get; }

    bool HasFile(string name);

    /// <summary>The file's length in bytes, or -1 when there is no such file.</summary>
    long GetFileLength(string name);

    /// <summary>The file's content, or null when there is no such file (or it cannot be read).</summary>
    byte[]? ReadFile(string name);

    /// <summary>Creates or replaces the file; false when not writable, full, or the disk refuses.</summary>
    bool WriteFile(string name, ReadOnlySpan<byte> content);

    bool DeleteFile(string name);

    /// <summary>Gives a file another name; false when there is no such file or the new name is taken.</summary>
    bool RenameFile(string oldName, string newName);

    /// <summary>Adds the names of all files to <paramref name="results"/> (cleared first), in no set order.</summary>
    void GetAllFileNames(List<string> results);
}
