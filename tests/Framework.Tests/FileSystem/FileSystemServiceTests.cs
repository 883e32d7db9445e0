/*
 * Exercises FileSystemService on real files in a temporary folder, with stores of both kinds: a
 * container and a folder. Most tests create a store, change its files, close it with
 * DestroyFileSystem and load it again, so that the final checks read what reached the disk and not
 * what was held in memory. Closing comes first because a path that is already open cannot be
 * loaded a second time. Refused operations are expected to return false or null and not to throw.
 */
using Trellis.FileSystem;
using Trellis.Tests.Support;

namespace Trellis.Tests.FileSystem;

public sealed class FileSystemServiceTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "trellis-fs-" + Guid.NewGuid().ToString("N"));
    private readonly FrameworkHost _host = new();
    private readonly FileSystemService _service;

    public FileSystemServiceTests() => _service = _host.Add<FileSystemService>();

    private string PathOf(string name) => Path.Combine(_folder, name);

    /// <summary>
    /// Both kinds run the same steps and must give the same answers, so callers need not know which
    /// one they hold.
    /// </summary>
    [Theory]
    [InlineData(FileSystemKind.Container)]
    [InlineData(FileSystemKind.Folder)]
    public void Files_are_written_replaced_renamed_deleted_and_still_there_after_reopening(FileSystemKind kind)
    {
        var fs = _service.CreateFileSystem(PathOf("store"), FileSystemAccess.ReadWrite, kind)!;
        Assert.True(fs.WriteFile("saves/slot1.dat", [1, 2, 3]));
        Assert.True(fs.WriteFile("saves/slot1.dat", [4, 5]));
        Assert.True(fs.WriteFile("a.txt", "hello"u8));
        Assert.True(fs.WriteFile("gone.txt", [9]));
        Assert.True(fs.DeleteFile("gone.txt"));
        Assert.True(fs.RenameFile("a.txt", "b.txt"));
        Assert.False(fs.RenameFile("missing", "c.txt"));
        // Renaming onto an existing name is refused, so slot1.dat keeps its bytes 4 and 5, as the
        // check after reopening confirms.
        Assert.False(fs.RenameFile("b.txt", "saves/slot1.dat"));
        // Passing false closes the store but leaves it on disk, which frees the path for the load
        // below.
        Assert.True(_service.DestroyFileSystem(fs, deletePhysicalFile: false));
        Assert.False(_service.HasFileSystem(PathOf("store")));

        var again = _service.LoadFileSystem(PathOf("store"))!;

        // The load is not told the kind; it is worked out from what lies on disk.
        Assert.Equal(kind, again.Kind);
        // Two files remain of the three names written: slot1.dat was written twice, a.txt became
        // b.txt and gone.txt was deleted.
        Assert.Equal(2, again.FileCount);
        Assert.Equal([4, 5], again.ReadFile("saves/slot1.dat"));
        Assert.Equal("hello"u8.ToArray(), again.ReadFile("b.txt"));
        Assert.Equal(5, again.GetFileLength("b.txt"));
        Assert.Null(again.ReadFile("a.txt"));
        Assert.False(again.HasFile("gone.txt"));
        // A missing file has length -1, which keeps it apart from an empty one.
        Assert.Equal(-1, again.GetFileLength("gone.txt"));
        var names = new List<string>();
        again.GetAllFileNames(names);
        // Sorted first, so the test does not depend on the order in which a store lists its names.
        Assert.Equal(["b.txt", "saves/slot1.dat"], names.Order());
    }

    [Theory]
    [InlineData(FileSystemKind.Container)]
    [InlineData(FileSystemKind.Folder)]
    public void Unsafe_names_read_only_access_and_the_file_limit_are_refused(FileSystemKind kind)
    {
        var fs = _service.CreateFileSystem(PathOf("store"), FileSystemAccess.ReadWrite, kind, maxFileCount: 2)!;
        // Refused in turn: a step to the parent folder, a rooted path, a backslash and an empty
        // name.
        Assert.False(fs.WriteFile("../escape.txt", [1]));
        Assert.False(fs.WriteFile("/rooted.txt", [1]));
        Assert.False(fs.WriteFile("a\\b.txt", [1]));
        Assert.False(fs.WriteFile("", [1]));
        Assert.True(fs.WriteFile("one", [1]));
        Assert.True(fs.WriteFile("two", [2]));
        Assert.False(fs.WriteFile("three", [3]));
        // The limit of 2 counts names, so replacing an existing file still works when the store is
        // full.
        Assert.True(fs.WriteFile("two", [22]));
        // From inside the store, "../escape.txt" would have landed here, right beside it.
        Assert.False(File.Exists(PathOf("escape.txt")));
        _service.DestroyFileSystem(fs, false);

        var readOnly = _service.LoadFileSystem(PathOf("store"), FileSystemAccess.Read)!;
        Assert.False(readOnly.WriteFile("one", [0]));
        Assert.False(readOnly.DeleteFile("one"));
        Assert.Equal([1], readOnly.ReadFile("one"));
    }

    [Fact]
    public void A_write_cut_off_at_the_end_of_a_container_is_dropped_and_the_earlier_files_survive()
    {
        var fs = _service.CreateFileSystem(PathOf("store.vfs"))!;
        fs.WriteFile("kept", [1, 2, 3]);
        fs.WriteFile("torn", new byte[100]);
        _service.DestroyFileSystem(fs, false);
        // Cutting 10 bytes off the end damages only the last write, the 100 bytes of "torn", as if
        // the process had stopped halfway.
        using (var file = new FileStream(PathOf("store.vfs"), FileMode.Open))
            file.SetLength(file.Length - 10);

        var again = _service.LoadFileSystem(PathOf("store.vfs"))!;

        Assert.Equal([1, 2, 3], again.ReadFile("kept"));
        Assert.False(again.HasFile("torn"));
        // Writing and reopening once more shows that the leftover of the cut write does not spoil
        // what is added after it.
        Assert.True(again.WriteFile("after", [7]));
        _service.DestroyFileSystem(again, false);
        Assert.Equal([7], _service.LoadFileSystem(PathOf("store.vfs"))!.ReadFile("after"));
    }

    [Fact]
    public void A_container_rewritten_many_times_stays_small()
    {
        var fs = _service.CreateFileSystem(PathOf("store.vfs"))!;
        var big = new byte[20_000];
        for (var i = 0; i < 50; i++)
        {
            // Marks the round in the first byte, so the final read can tell that the last write,
            // 49, won.
            big[0] = (byte)i;
            Assert.True(fs.WriteFile("big", big));
        }
        _service.DestroyFileSystem(fs, false);

        // 50 writes of 20,000 bytes come to 1,000,000, yet the file may hold at most 100,000, so
        // the space of replaced data must be reclaimed.
        Assert.InRange(new FileInfo(PathOf("store.vfs")).Length, big.Length, 5 * big.Length);
        Assert.Equal(49, _service.LoadFileSystem(PathOf("store.vfs"))!.ReadFile("big")![0]);
    }

    [Fact]
    public void Paths_are_opened_once_and_foreign_files_are_not_loaded()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(PathOf("notes.txt"), "not a container");
        Assert.Null(_service.LoadFileSystem(PathOf("notes.txt")));
        // Creating a store on a path taken by a foreign file is refused as well.
        Assert.Null(_service.CreateFileSystem(PathOf("notes.txt")));
        Assert.Null(_service.LoadFileSystem(PathOf("nothing-here")));

        var fs = _service.CreateFileSystem(PathOf("store.vfs"))!;
        // A second load of an open path gives null; the store already open is reached through
        // GetFileSystem instead.
        Assert.Null(_service.LoadFileSystem(PathOf("store.vfs")));
        Assert.Same(fs, _service.GetFileSystem(PathOf("store.vfs")));
        Assert.True(_service.DestroyFileSystem(fs, deletePhysicalFile: true));
        Assert.False(File.Exists(PathOf("store.vfs")));
        Assert.Equal(0, _service.Count);
    }

    /// <summary>
    /// Some tests end with a store still open, so the host goes down before the folder is deleted.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
