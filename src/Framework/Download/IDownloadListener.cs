namespace Trellis.Download;

/// <summary>Hears what happens to downloads of a <see cref="DownloadQueue"/>; always called on the main thread.</summary>
internal interface IDownloadListener
{
    void OnDownloadStarted(DownloadTask task);

    /// <summary>More bytes arrived since the last call (<see cref="DownloadTask.ReportedLength"/> holds the count).</summary>
    void OnDownloadProgress(DownloadTask task);

    void OnDownloadSucceeded(DownloadTask task);

    void OnDownloadFailed(DownloadTask task);
}
