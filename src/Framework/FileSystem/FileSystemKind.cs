namespace Trellis.FileSystem;

/// <summary>How a virtual file system keeps its files on the disk.</summary>
public enum FileSystemKind
{
    /// <summary>All files in one container file.</summary>
    Container,

    /// <summary>One real file per file, in a folder.</summary>
    Folder,
}
