namespace Trellis.FileSystem;

/// <summary>What a virtual file system may do with its files.</summary>
[Flags]
public enum FileSystemAccess
{
    Read = 1,
    Write = 2,
    ReadWrite = Read | Write,
}
