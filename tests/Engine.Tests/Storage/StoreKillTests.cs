/*
 * Starts a separate probe process that keeps saving a key-value store, kills it after a random
 * delay, and opens the store file to see what survived. Each round shares one temp folder, so the
 * probe continues from the snapshot the previous round left, and lastCounter links the rounds.
 * StartProbe launches the child, ReadReadyLine waits until it reports its counter and file path,
 * and AssertWholeSnapshot checks that the values on disk belong to one save. The probe must be
 * built beforehand, since FindProbe only locates it.
 */
using System.Diagnostics;
using System.Globalization;
using Cobble.Storage;

namespace Cobble.Tests.Storage;

/// <summary>
/// Kills a child process that saves the store in a tight loop and checks what is left on disk.
/// The child is tests/StoreKillProbe; its key names are mirrored below.
/// </summary>
public sealed class StoreKillTests
{
    private const string AppName = "KillProbe";
    private const int KeyCount = 200;
    private const int Kills = 30;

    private const string CounterKey = "counter";
    private const string HalfKey = "half";
    /// <summary>
    /// Key and text hold characters outside ASCII, so a whole snapshot also has to bring those back
    /// unchanged.
    /// </summary>
    private const string TextKey = "text·ключ";

    private static string NumberedKey(int index) => string.Create(CultureInfo.InvariantCulture, $"key-{index:D4}-🚌");

    /// <summary>
    /// Has to match the probe's text character for character. Counter 7 gives "Zähler 7 — "
    /// followed by 64 letters x.
    /// </summary>
    private static string TextFor(int counter) => string.Create(CultureInfo.InvariantCulture, $"Zähler {counter} — {new string('x', 64)}");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    [Trait("Category", "Process")]
    public async Task A_store_killed_at_any_moment_holds_the_last_or_the_next_whole_snapshot(bool writtenBehind)
    {
        using var root = new TempFolder();
        string probe = FindProbe();
        string storePath = root.Combine("data", AppName, KeyValueStore.DefaultFileName);
        // The fixed seed repeats the same list of delays on each run, but where a kill lands
        // inside a save still depends on the machine's timing.
        var random = new Random(6101);
        // Zero because the folder starts empty: the first probe must then report counter 1.
        int lastCounter = 0;
        int tornSaves = 0;

        for (int kill = 0; kill < Kills; kill++)
        {
            using var process = StartProbe(probe, root.Path, writtenBehind);
            var stderr = new System.Text.StringBuilder();
            // The handler runs on another thread while this test may be building a failure
            // message, hence the lock on appending. A null Data marks the end of the stream.
            // Reading stderr all along also keeps the child from blocking on a full pipe.
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
            process.BeginErrorReadLine();

            var (readyCounter, reportedPath) = await ReadReadyLine(process, stderr);
            // Proves that the child writes to the very file opened below; otherwise the checks
            // would look at the wrong place.
            Assert.Equal(storePath, reportedPath);
            // The probe resumes from the snapshot this test last saw.
            Assert.Equal(lastCounter + 1, readyCounter);

            // The upper bound is exclusive, so the delay is 20 to 200 ms.
            await Task.Delay(random.Next(20, 201));
            process.Kill();
            // Kill only requests the end of the process. Without this wait the child could still
            // hold or change the files examined next.
            await process.WaitForExitAsync();
            // Has to be looked at before the store is opened, because the checks below expect the
            // temporary file to be gone once it has been. A leftover here counts as a kill in
            // mid-save.
            if (File.Exists(storePath + ".tmp")) tornSaves++;

            var store = new KeyValueStore(storePath);
            int counter = AssertWholeSnapshot(store, kill);
            // Progress that the probe announced must not be lost: after "ready 8" the file may
            // hold 8 or a later counter, but not 7.
            Assert.True(counter >= readyCounter, $"kill {kill}: counter {counter} went back before {readyCounter}");
            Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(storePath)!, "*.corrupt-*"));
            Assert.False(File.Exists(storePath + ".tmp"));
            // The next probe must resume at this value plus one.
            lastCounter = counter;
        }

        // Not asserted (timing decides), but shows whether kills landed inside a save.
        Console.WriteLine($"store kill test ({(writtenBehind ? "written behind" : "saved")}): {Kills} kills, {tornSaves} mid-save, last counter {lastCounter}");
    }

    /// <summary>
    /// The counter, each numbered key, the half and the text all derive from one number, so a file
    /// mixing two saves shows up as a mismatch. Returns that number for the caller to compare
    /// between rounds.
    /// </summary>
    private static int AssertWholeSnapshot(KeyValueStore store, int kill)
    {
        // The three extra keys are the counter, the half and the text, so 203 keys in all.
        Assert.True(store.Count == KeyCount + 3, $"kill {kill}: {store.Count} keys");
        int counter = store.GetInt(CounterKey, -1);
        Assert.True(counter > 0, $"kill {kill}: no counter");
        for (int i = 0; i < KeyCount; i++)
        {
            // A missing key reads as -1, which cannot equal the counter because that was just
            // checked to be above zero.
            int value = store.GetInt(NumberedKey(i), -1);
            if (value != counter) Assert.Fail($"kill {kill}: {NumberedKey(i)} is {value}, counter is {counter}");
        }
        // Exact comparison works because halving a float of this size loses nothing. The NaN
        // default makes a missing key fail.
        Assert.Equal(counter * 0.5f, store.GetFloat(HalfKey, float.NaN));
        Assert.Equal(TextFor(counter), store.GetString(TextKey));
        return counter;
    }

    /// <summary>
    /// Skips other output until a line starting with "ready " arrives, then returns its counter and
    /// path. It throws if the output ends first or the time runs out.
    /// </summary>
    private static async Task<(int Counter, string Path)> ReadReadyLine(Process process, System.Text.StringBuilder stderr)
    {
        // One limit for the whole wait: lines that are skipped do not restart the 30 seconds.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (true)
        {
            string? line;
            try
            {
                line = await process.StandardOutput.ReadLineAsync(timeout.Token);
            }
            catch (OperationCanceledException)
            {
                // The child would otherwise go on saving after the test has failed.
                process.Kill();
                throw new TimeoutException($"probe never got ready; stderr: {stderr}");
            }

            if (line is null) Assert.Fail($"probe exited early ({process.ExitCode}); stderr: {stderr}");
            if (!line.StartsWith("ready ", StringComparison.Ordinal)) continue;

            // At most three parts, so a path with spaces stays whole: "ready 5 /tmp/a b/store"
            // gives "ready", "5" and "/tmp/a b/store".
            string[] parts = line.Split(' ', 3);
            return (int.Parse(parts[1], CultureInfo.InvariantCulture), parts[2]);
        }
    }

    /// <summary>
    /// Redirected streams and a changed environment both need UseShellExecute off. The root
    /// override places the child's store under the temp folder, where the test expects it.
    /// </summary>
    private static Process StartProbe(string probe, string userRoot, bool writtenBehind)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(probe);
        start.ArgumentList.Add(AppName);
        start.ArgumentList.Add(KeyCount.ToString(CultureInfo.InvariantCulture));
        if (writtenBehind) start.ArgumentList.Add("behind");
        start.Environment[UserFolders.RootOverrideVariable] = userRoot;
        return Process.Start(start) ?? throw new InvalidOperationException("could not start the probe");
    }

    /// <summary>
    /// The tests may run in a host executable that cannot "exec" a dll, so the current process is
    /// used only if it is dotnet itself. Next comes DOTNET_HOST_PATH when set and not empty, then
    /// whatever "dotnet" the search path finds.
    /// </summary>
    private static string DotnetHost()
    {
        string? current = Environment.ProcessPath;
        if (current != null && Path.GetFileNameWithoutExtension(current) == "dotnet") return current;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
    }

    /// <summary>The probe is built next to this assembly: tests/StoreKillProbe/bin/&lt;configuration&gt;/&lt;framework&gt;/.</summary>
    private static string FindProbe()
    {
        // Walks up from the test output: in tests/Engine.Tests/bin/Debug/fw, "fw" is the framework
        // and "Debug" the configuration, and the three parents above Debug are bin, Engine.Tests
        // and tests. A different output layout breaks this.
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = output.Name;
        string configuration = output.Parent!.Name;
        var testsFolder = output.Parent.Parent!.Parent!.Parent!;
        string probe = Path.Combine(testsFolder.FullName, "StoreKillProbe", "bin", configuration, framework, "StoreKillProbe.dll");
        Assert.True(File.Exists(probe), $"StoreKillProbe not built at {probe}");
        return probe;
    }
}
