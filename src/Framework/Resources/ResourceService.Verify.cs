using Cobble.Logging;
using Trellis.Events;

namespace Trellis.Resources;

public sealed partial class ResourceService
{
    private const int DefaultVerifyLengthPerFrame = 1024 * 1024;

    private ResourceVerifier? _verifier;
    private Task? _verifyStep;
    private Action<bool>? _verifyComplete;
    private int _verifyBudget;
    private bool _verifyAllOk;
    private bool _verifyRemovedAny;

    /// <summary>
    /// Checks every file the loader downloaded into the read-write folder against the length and hash it recorded,
    /// reading at most <paramref name="verifyResourceLengthPerFrame"/> bytes per frame (off the main thread). A file
    /// that is missing or differs is deleted and dropped from the index, so the next check fetches it again. Fires
    /// <see cref="ResourceVerifyStarted"/>, then <see cref="ResourceVerifySucceeded"/> or <see cref="ResourceVerifyFailed"/>
    /// per file; <paramref name="complete"/> gets true when every file was fine, on a later frame.
    /// </summary>
    public void VerifyResources(int verifyResourceLengthPerFrame, Action<bool> complete)
    {
        ArgumentNullException.ThrowIfNull(complete);
        if (!Begin(ResourceOperation.VerifyResources)) return;
        _verifyComplete = complete;
        _verifyBudget = verifyResourceLengthPerFrame > 0 ? verifyResourceLengthPerFrame : DefaultVerifyLengthPerFrame;
        _verifyAllOk = true;
        _verifyRemovedAny = false;
        WhenLocalReady(StartVerify);
    }

    private void StartVerify()
    {
        if (!UsesReadWritePath) Log.Warning(LogChannel.Framework, "resource loader: verifying resources outside the updatable modes; there is nothing downloaded to verify");
        IReadOnlyList<VersionListEntry> entries = UsesReadWritePath ? Local.Index.Resources : [];
        _verifier = new ResourceVerifier(ReadWriteRootFull, entries);
        var events = Events();
        if (events != null)
        {
            var e = RecordPool.Acquire<ResourceVerifyStarted>();
            e.Count = _verifier.Count;
            e.TotalLength = _verifier.TotalLength;
            events.Fire(this, e);
        }
    }

    // Main thread, every frame while verifying: take what the last slice found, then start the next slice.
    private void StepVerify()
    {
        if (_verifyStep != null)
        {
            if (!_verifyStep.IsCompleted) return;
            if (_verifyStep.IsFaulted)
            {
                Log.Error(LogChannel.Framework, "resource loader: verification failed unexpectedly", _verifyStep.Exception!.GetBaseException());
                _verifier!.Abandon();
                _verifyAllOk = false;
            }
            _verifyStep = null;
        }
        var verifier = _verifier!;
        if (verifier.Results.Count > 0) TakeVerifyResults(verifier);
        if (!verifier.Done)
        {
            var budget = _verifyBudget;
            _verifyStep = Task.Run(() => verifier.Step(budget));
            return;
        }
        _verifier = null;
        if (!_verifyRemovedAny)
        {
            FinishVerify();
            return;
        }
        SaveIndex("verification", _ => FinishVerify());
    }

    private void TakeVerifyResults(ResourceVerifier verifier)
    {
        var events = Events();
        foreach (var (entry, ok) in verifier.Results)
        {
            if (ok) Verified(entry);
            else
            {
                _verified.Remove(entry.Name);
                _verifyAllOk = false;
                _verifyRemovedAny |= Local.Index.Remove(entry.Name);
                Log.Warning(LogChannel.Framework, $"resource loader: downloaded resource '{entry.Name}' is missing or damaged; it will be fetched again");
            }
            if (events == null) continue;
            if (ok)
            {
                var e = RecordPool.Acquire<ResourceVerifySucceeded>();
                e.Name = entry.Name;
                e.Length = entry.Length;
                events.Fire(this, e);
            }
            else
            {
                var e = RecordPool.Acquire<ResourceVerifyFailed>();
                e.Name = entry.Name;
                events.Fire(this, e);
            }
        }
        verifier.Results.Clear();
    }

    /// <summary>Closes the verifier's file once no slice runs any more.</summary>
    private void StopVerifier()
    {
        var verifier = _verifier;
        _verifier = null;
        if (verifier == null) return;
        if (_verifyStep == null || _verifyStep.IsCompleted) verifier.Abandon();
        else _verifyStep.ContinueWith(_ => verifier.Abandon(), TaskScheduler.Default);
        _verifyStep = null;
    }

    private void FinishVerify()
    {
        var complete = _verifyComplete!;
        var result = _verifyAllOk;
        _verifyComplete = null;
        End(() => complete(result));
    }

    /// <summary>Writes the index of downloaded resources in the background; <paramref name="then"/> gets whether it worked.</summary>
    private void SaveIndex(string during, Action<bool> then)
    {
        var path = Path.Combine(ReadWriteRootFull, LocalIndexFileName);
        var bytes = Local.Index.ToJson();
        RunLater("saving the resource index", () => ResourceFiles.WriteAtomically(path, bytes), "saving failed", error =>
        {
            if (error != null) Log.Error(LogChannel.Framework, $"resource loader: could not save the resource index after {during}: {error}");
            then(error == null);
        });
    }
}
