/*
 * Stores many named files inside one disk file and keeps an in-memory index from each name to the
 * place of its newest record. Create or Open yields an instance, and Open rebuilds the index by
 * replaying the log. Reads seek straight to the indexed data; writes, deletions and renames append
 * a flushed record first and touch the index only once that succeeds. Byte totals for live and
 * superseded records decide when the container is rewritten. Reads and writes move the position of
 * one shared stream, so calls must not overlap.
 */
using System.Buffers.Binary;
using System.Text;
using Cobble.Logging;
using Trellis.Resources;

namespace Trellis.FileSystem;

/// <summary>
/// A virtual file system in one container file, kept as an append-only log: after an 8-byte header come records
/// of [name length][UTF-8 name][data length, -1 for a deletion][data][CRC-32 of the record so far], integers
/// little-endian. The last record of a name wins. A record cut short by a crash fails its CRC and is dropped when
/// the container is opened (and cut off if it is writable), so a write is either fully there or not at all.
/// Superseded records are squeezed out once they outweigh the live ones.
/// </summary>
internal sealed class ContainerFileSystem : IVirtualFileSystem
{
    /// <summary>
    /// Counted in UTF-8 bytes, not characters. Both CheckWrite and TryReadRecord apply it: a longer
    /// name let through on write would be taken for damage at the next open, and the log cut there.
    /// </summary>
    private const int MaxNameBytes = 1024;
    private const long CompactThreshold = 64 * 1024;
    /// <summary>
    /// Exactly 8 bytes, the size of the buffer Open compares it with; the first record starts right
    /// after it.
    /// </summary>
    private static ReadOnlySpan<byte> Magic => "TRVFS\u0001\0\0"u8;

    private readonly Dictionary<string, Slot> _files = new(StringComparer.Ordinal);
    private FileStream _stream;
    /// <summary>
    /// Both totals count whole records, with name, lengths and CRC, and leave out the header.
    /// Deletion markers count as dead from the start.
    /// </summary>
    private long _deadBytes;
    private long _liveBytes;

    private ContainerFileSystem(string fullPath, FileSystemAccess access, int maxFileCount, FileStream stream)
    {
        FullPath = fullPath;
        Access = access;
        MaxFileCount = maxFileCount;
        _stream = stream;
    }

    public string FullPath { get; }
    public FileSystemAccess Access { get; }
    public FileSystemKind Kind => FileSystemKind.Container;
    public int FileCount => _files.Count;
    public int MaxFileCount { get; }

    private bool CanWrite => (Access & FileSystemAccess.Write) != 0;
    private bool CanRead => (Access & FileSystemAccess.Read) != 0;

    /// <summary>Makes a new, empty container; null (logged) when the file exists or cannot be made.</summary>
    public static ContainerFileSystem? Create(string fullPath, FileSystemAccess access, int maxFileCount)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
            // CreateNew makes an existing file fail with an IOException, so a container is never
            // overwritten here. The stream is writable whatever access was asked, because the
            // header must be written; without Write access it is swapped for a read-only one
            // below.
            var stream = new FileStream(fullPath, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.Read);
            stream.Write(Magic);
            stream.Flush(flushToDisk: true);
            if ((access & FileSystemAccess.Write) == 0)
            {
                stream.Dispose();
                stream = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.Read);
            }
            return new ContainerFileSystem(fullPath, access, maxFileCount, stream);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error(LogChannel.Framework, $"file system: cannot create container '{fullPath}': {ex.Message}");
            return null;
        }
    }

    /// <summary>Opens an existing container; null (logged) when it is missing or not a container.</summary>
    public static ContainerFileSystem? Open(string fullPath, FileSystemAccess access, int maxFileCount)
    {
        FileStream? stream = null;
        try
        {
            var writable = (access & FileSystemAccess.Write) != 0;
            // Write-only access still opens the file for reading as well, since replaying the log,
            // renaming and compacting all read records back.
            stream = new FileStream(fullPath, FileMode.Open, writable ? FileAccess.ReadWrite : FileAccess.Read, FileShare.Read);
            Span<byte> header = stackalloc byte[8];
            if (stream.Length < header.Length || stream.Read(header) != header.Length || !header.SequenceEqual(Magic))
            {
                Log.Error(LogChannel.Framework, $"file system: '{fullPath}' is not a file system container");
                stream.Dispose();
                return null;
            }
            var fs = new ContainerFileSystem(fullPath, access, maxFileCount, stream);
            // Fills the index before the instance is handed out. The file limit is not applied
            // here: a container holding more than maxFileCount files opens whole, and only new
            // names are refused later.
            fs.ReadRecords();
            return fs;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stream?.Dispose();
            Log.Error(LogChannel.Framework, $"file system: cannot open container '{fullPath}': {ex.Message}");
            return null;
        }
    }

    public bool HasFile(string name) => name != null && _files.ContainsKey(name);

    /// <summary>
    /// An empty file gives 0, so -1 is kept for a missing or null name.
    /// </summary>
    public long GetFileLength(string name) => name != null && _files.TryGetValue(name, out var slot) ? slot.DataLength : -1;

    /// <summary>
    /// Null covers a refused, missing or failed read; an empty file gives an empty array.
    /// </summary>
    public byte[]? ReadFile(string name)
    {
        if (!CanRead)
        {
            Log.Warning(LogChannel.Framework, $"file system '{FullPath}': read of '{name}' refused: not readable");
            return null;
        }
        if (name == null || !_files.TryGetValue(name, out var slot)) return null;
        try
        {
            var data = new byte[slot.DataLength];
            _stream.Position = slot.DataOffset;
            _stream.ReadExactly(data);
            return data;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error(LogChannel.Framework, $"file system '{FullPath}': cannot read '{name}': {ex.Message}");
            return null;
        }
    }

    public bool WriteFile(string name, ReadOnlySpan<byte> content)
    {
        if (!CheckWrite(name, "write")) return false;
        var exists = _files.ContainsKey(name);
        // The limit applies to new names only, so a full container still accepts new content for a
        // file it holds.
        if (!exists && _files.Count >= MaxFileCount)
        {
            Log.Warning(LogChannel.Framework, $"file system '{FullPath}': write of '{name}' refused: it holds its most files ({MaxFileCount})");
            return false;
        }
        // Appending comes first, so a failed write leaves the index on the old record. Replacing a
        // 27-byte record with a 37-byte one then moves live bytes from 27 to 37 and adds 27 to the
        // dead bytes.
        if (!Append(name, content, deletion: false, out var slot)) return false;
        if (_files.TryGetValue(name, out var old)) Supersede(old);
        _files[name] = slot;
        _liveBytes += slot.RecordLength;
        CompactIfWorthIt();
        return true;
    }

    public bool DeleteFile(string name)
    {
        if (!CheckWrite(name, "delete") || !_files.TryGetValue(name, out var old)) return false;
        // The marker is needed on disk because the file's older records stay in the log; without
        // it the next open would bring the file back.
        if (!Append(name, [], deletion: true, out var marker)) return false;
        _files.Remove(name);
        Supersede(old);
        // Nothing needs the marker once the older records are gone, so it is dead weight at once:
        // deleting a file with a 27-byte record and a 17-byte marker adds 44 dead bytes.
        _deadBytes += marker.RecordLength;
        CompactIfWorthIt();
        return true;
    }

    public bool RenameFile(string oldName, string newName)
    {
        if (!CheckWrite(newName, "rename") || oldName == null || !_files.ContainsKey(oldName) || _files.ContainsKey(newName)) return false;
        // Rename copies the content under the new name, so it costs a full record plus a marker.
        // It works on a write-only container because this read skips the access check.
        var data = ReadFileIgnoringAccess(oldName);
        // Written before the old one goes: a crash in between leaves both names, never neither.
        return data != null && WriteFile(newName, data) && DeleteFile(oldName);
    }

    public void GetAllFileNames(List<string> results)
    {
        results.Clear();
        results.AddRange(_files.Keys);
    }

    internal void Close() => _stream.Dispose();

    private bool CheckWrite(string name, string what)
    {
        if (!CanWrite)
        {
            Log.Warning(LogChannel.Framework, $"file system '{FullPath}': {what} of '{name}' refused: not writable");
            return false;
        }
        if (!RelativePathRules.IsSafe(name, out var problem) || Encoding.UTF8.GetByteCount(name) > MaxNameBytes)
        {
            // An empty problem text is taken to mean that the name passed the path rules and
            // failed on length.
            Log.Warning(LogChannel.Framework, $"file system '{FullPath}': {what} of '{name}' refused: {(problem.Length > 0 ? problem : "the name is too long")}");
            return false;
        }
        return true;
    }

    private byte[]? ReadFileIgnoringAccess(string name)
    {
        var slot = _files[name];
        var data = new byte[slot.DataLength];
        _stream.Position = slot.DataOffset;
        _stream.ReadExactly(data);
        return data;
    }

    /// <summary>
    /// Only moves the totals; the caller replaces or removes the index entry.
    /// </summary>
    private void Supersede(Slot old)
    {
        _liveBytes -= old.RecordLength;
        _deadBytes += old.RecordLength;
    }

    private bool Append(string name, ReadOnlySpan<byte> content, bool deletion, out Slot slot)
    {
        var record = BuildRecord(name, content, deletion, out var dataStart);
        // Taken before writing, so it is both the new record's start and the length to cut back to
        // if the write fails.
        var offset = _stream.Length;
        try
        {
            _stream.Position = offset;
            _stream.Write(record);
            // Forced to disk before success is reported, so the index never points at a record
            // still held in a buffer.
            _stream.Flush(flushToDisk: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error(LogChannel.Framework, $"file system '{FullPath}': cannot write '{name}': {ex.Message}");
            // Drop whatever part of the record reached the file.
            try
            {
                _stream.SetLength(offset);
            }
            catch (IOException)
            {
                // The next open drops the torn record by its CRC.
            }
            slot = default;
            return false;
        }
        slot = new Slot(offset, record.Length, offset + dataStart, deletion ? 0 : content.Length);
        return true;
    }

    private static byte[] BuildRecord(string name, ReadOnlySpan<byte> content, bool deletion, out int dataStart)
    {
        var nameBytes = Encoding.UTF8.GetBytes(name);
        var dataLength = deletion ? 0 : content.Length;
        // Three 4-byte numbers surround the name and data. For the 5-byte name "a.txt" with 10
        // bytes of content: 4 + 5 + 4 + 10 + 4 = 27, data at 13, CRC at 23. Its deletion marker is
        // 17 bytes.
        var record = new byte[4 + nameBytes.Length + 4 + dataLength + 4];
        var span = record.AsSpan();
        BinaryPrimitives.WriteInt32LittleEndian(span, nameBytes.Length);
        nameBytes.CopyTo(span[4..]);
        // The -1 is what tells a deletion from an empty file, whose length is 0.
        BinaryPrimitives.WriteInt32LittleEndian(span[(4 + nameBytes.Length)..], deletion ? -1 : dataLength);
        dataStart = 8 + nameBytes.Length;
        if (!deletion) content.CopyTo(span[dataStart..]);
        var crcEnd = record.Length - 4;
        BinaryPrimitives.WriteUInt32LittleEndian(span[crcEnd..], unchecked((uint)Crc32.Compute(span[..crcEnd])));
        return record;
    }

    /// <summary>Walks the log from the header; stops at the first record that is cut short or fails its CRC.</summary>
    private void ReadRecords()
    {
        var position = (long)Magic.Length;
        var length = _stream.Length;
        Span<byte> number = stackalloc byte[4];
        while (position < length)
        {
            if (!TryReadRecord(position, length, number, out var name, out var slot, out var deletion)) break;
            // Done for overwrites and deletions alike: either way the earlier record of this name
            // no longer counts as live.
            if (_files.TryGetValue(name, out var old)) Supersede(old);
            if (deletion)
            {
                _files.Remove(name);
                _deadBytes += slot.RecordLength;
            }
            else
            {
                _files[name] = slot;
                _liveBytes += slot.RecordLength;
            }
            position += slot.RecordLength;
        }
        // Reached short of the end only when a record was rejected. Everything from there on is
        // dropped, even later intact records, because a record's start is known only from the one
        // before it.
        if (position >= length) return;
        Log.Warning(LogChannel.Framework, $"file system '{FullPath}': dropped {length - position} damaged bytes at the end (an interrupted write)");
        if (!CanWrite) return;
        // Cutting the tail lets the next append start right after the last good record; otherwise
        // new records would sit behind the damage and be lost at the next open.
        _stream.SetLength(position);
        _stream.Flush(flushToDisk: true);
    }

    /// <summary>
    /// Returns false for anything that is not a complete, valid record. Each length is checked
    /// against the bytes left before it is used to allocate or read, so a damaged number cannot
    /// cause a huge buffer or a read past the end.
    /// </summary>
    private bool TryReadRecord(long position, long length, Span<byte> number, out string name, out Slot slot, out bool deletion)
    {
        name = "";
        slot = default;
        deletion = false;
        // Three 4-byte numbers are the least any record holds, before its name and data.
        if (length - position < 12) return false;
        _stream.Position = position;
        _stream.ReadExactly(number);
        var nameLength = BinaryPrimitives.ReadInt32LittleEndian(number);
        if (nameLength <= 0 || nameLength > MaxNameBytes || length - position < 12 + nameLength) return false;
        var head = new byte[4 + nameLength + 4];
        number.CopyTo(head);
        _stream.ReadExactly(head.AsSpan(4));
        var dataLength = BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(4 + nameLength));
        deletion = dataLength == -1;
        var stored = deletion ? 0 : dataLength;
        // Negative lengths other than -1 end here. The cast to long keeps a length near the int
        // limit from overflowing the sum and passing the check.
        if (stored < 0 || length - position < head.Length + (long)stored + 4) return false;
        var crc = Crc32.Append(Crc32.Initial, head);
        // Data is checksummed in pieces of at most 64 KB, so opening a container does not load
        // whole files. With no data the buffer is empty and the loop does not run.
        var buffer = new byte[Math.Min(stored, 64 * 1024)];
        for (var left = stored; left > 0;)
        {
            var count = Math.Min(left, buffer.Length);
            _stream.ReadExactly(buffer.AsSpan(0, count));
            crc = Crc32.Append(crc, buffer.AsSpan(0, count));
            left -= count;
        }
        _stream.ReadExactly(number);
        if (BinaryPrimitives.ReadUInt32LittleEndian(number) != unchecked((uint)Crc32.Finish(crc))) return false;
        try
        {
            // Strict decoding: invalid bytes throw instead of turning into replacement characters,
            // which could make two different stored names equal.
            name = new UTF8Encoding(false, true).GetString(head, 4, nameLength);
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
        slot = new Slot(position, head.Length + stored + 4, position + head.Length, stored);
        return true;
    }

    private void CompactIfWorthIt()
    {
        // Both conditions must hold. With 70,000 dead bytes, 50,000 live ones lead to a rewrite
        // and 80,000 do not; below 65,536 dead bytes a small container is left alone.
        if (_deadBytes >= CompactThreshold && _deadBytes > _liveBytes) Compact();
    }

    /// <summary>Rewrites the container with only its live records (temp file, then rename).</summary>
    private void Compact()
    {
        var temp = FullPath + ".compact";
        // New positions are gathered apart from the index, which must keep matching the old file
        // until the swap has succeeded.
        var moved = new Dictionary<string, Slot>(_files.Count, StringComparer.Ordinal);
        try
        {
            using (var target = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                target.Write(Magic);
                foreach (var (name, slot) in _files)
                {
                    var record = new byte[slot.RecordLength];
                    _stream.Position = slot.RecordOffset;
                    _stream.ReadExactly(record);
                    var offset = target.Position;
                    target.Write(record);
                    // Records are copied byte for byte, so the CRC stays valid and the data keeps
                    // its distance from the record start: a record at 500 with data at 513, moved
                    // to 8, has its data at 21.
                    moved[name] = new Slot(offset, slot.RecordLength, offset + (slot.DataOffset - slot.RecordOffset), slot.DataLength);
                }
                target.Flush(flushToDisk: true);
            }
            // Closed before the move because an open handle can block replacing the file. The new
            // file is already flushed, so the old one is replaced only by a complete copy.
            _stream.Dispose();
            File.Move(temp, FullPath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning(LogChannel.Framework, $"file system '{FullPath}': compaction failed ({ex.Message}); it stays as it is");
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Left behind; the next compaction overwrites it.
            }
            // A failure while copying leaves the old stream open and usable. If it was already
            // closed for the move, the container is reopened, and the untouched index still fits
            // it.
            if (_stream.CanRead) return;
            _stream = new FileStream(FullPath, FileMode.Open, FileAccess.ReadWrite, FileShare.Read);
            return;
        }
        _stream = new FileStream(FullPath, FileMode.Open, FileAccess.ReadWrite, FileShare.Read);
        _files.Clear();
        foreach (var (name, slot) in moved) _files[name] = slot;
        // Live bytes stay as they are, since the same records were carried over at the same
        // lengths.
        _deadBytes = 0;
    }

    private readonly record struct Slot(long RecordOffset, int RecordLength, long DataOffset, int DataLength);
}
