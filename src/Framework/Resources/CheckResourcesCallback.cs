namespace Trellis.Resources;

/// <summary>
/// The resource check ended. <paramref name="movedCount"/> is always 0 (resources keep their place);
/// <paramref name="removedCount"/> counts files deleted from the read-write folder because the list no longer
/// names them or the shipped copy is the current one; the update values describe what still has to be downloaded.
/// </summary>
public delegate void CheckResourcesCallback(int movedCount, int removedCount, int updateCount, long updateTotalLength, long updateTotalCompressedLength);
