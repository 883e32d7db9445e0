using System.IO.Compression;
using Cobble.Logging;

namespace Trellis.Resources;

/// <summary>File work of the resource loader; runs on background threads and never throws for file problems.</summary>
internal static class ResourceFiles
{
    private const string TempSuffix = ".tmp";

    /// <summary>Writes <paramref name="bytes"/> to "path.tmp", flushes it to the disk and renames it over the path; the reason it failed, or null.</summary>
    public static string? WriteAtomically(string path, byte[] bytes)
    {
        var temp = path + TempSuffix;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            return ex.Message;
        }
    }

    /// <summary>
    /// Puts a downloaded file in place: an uncompressed one is renamed over <paramref name="finalPath"/>; a compressed one
    /// is inflated beside it and its plain length and hash checked first. The download itself is already checked.
    /// The reason it failed, or null; the downloaded file is gone either way.
    /// </summary>
    public static string? Install(string downloaded, VersionListEntry entry, string finalPath)
    {
        var temp = finalPath + TempSuffix;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(finalPath)!);
            if (!entry.IsCompressed)
            {
                File.Move(downloaded, finalPath, overwrite: true);
                return null;
            }
            long length = 0;
            var crc = Crc32.Initial;
            using (var source = new FileStream(downloaded, FileMode.Open, FileAccess.Read, FileShare.Read))
            using (var gzip = new GZipStream(source, CompressionMode.Decompress))
            using (var target = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var buffer = new byte[64 * 1024];
                int count;
                while ((count = gzip.Read(buffer)) > 0)
                {
                    length += count;
                    if (length > entry.Length) break;
                    crc = Crc32.Append(crc, buffer.AsSpan(0, count));
                    target.Write(buffer, 0, count);
                }
                target.Flush(flushToDisk: true);
            }
            var hash = Crc32.Finish(crc);
            if (length != entry.Length || hash != entry.HashCode)
            {
                TryDelete(temp);
                return length > entry.Length
                    ? $"inflates to more than the {entry.Length} bytes the version list gives"
                    : $"inflates to {length} bytes with hash {hash}, the version list gives {entry.Length} bytes with hash {entry.HashCode}";
            }
            File.Move(temp, finalPath, overwrite: true);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            TryDelete(temp);
            return ex is InvalidDataException ? $"the download is not valid gzip ({ex.Message})" : ex.Message;
        }
        finally
        {
            TryDelete(downloaded);
        }
    }

    /// <summary>Inflates gzip bytes; null when they are not valid gzip.</summary>
    public static byte[]? Inflate(byte[] compressed, long maxLength)
    {
        try
        {
            using var source = new MemoryStream(compressed, writable: false);
            using var gzip = new GZipStream(source, CompressionMode.Decompress);
            using var result = new MemoryStream();
            var buffer = new byte[16 * 1024];
            int count;
            while ((count = gzip.Read(buffer)) > 0)
            {
                result.Write(buffer, 0, count);
                if (result.Length > maxLength) return null;
            }
            return result.ToArray();
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    /// <summary>The file's bytes; null when it is missing, unreadable or longer than <paramref name="maxLength"/> (when 0 or more).</summary>
    public static byte[]? TryRead(string path, out string? problem, long maxLength = -1)
    {
        problem = null;
        try
        {
            if (!File.Exists(path)) return null;
            if (maxLength >= 0 && new FileInfo(path).Length > maxLength)
            {
                problem = $"it is longer than the {maxLength} bytes allowed";
                return null;
            }
            return File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return null;
        }
    }

    public static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning(LogChannel.Framework, $"resource loader: could not delete '{path}': {ex.Message}");
            return false;
        }
    }

    /// <summary>Deletes unfinished downloads left by an earlier run: every file in the folder not named with <paramref name="keepPrefix"/>.</summary>
    public static void ClearFolder(string folder, string keepPrefix)
    {
        try
        {
            if (!Directory.Exists(folder)) return;
            foreach (var file in Directory.EnumerateFiles(folder))
            {
                if (!Path.GetFileName(file).StartsWith(keepPrefix, StringComparison.Ordinal)) TryDelete(file);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning(LogChannel.Framework, $"resource loader: could not clear '{folder}': {ex.Message}");
        }
    }
}
