using System.Globalization;
using Cobble.Storage;
using Cobble.StoreKillProbe;

// Usage: StoreKillProbe <appName> <keyCount> [behind]
// Every round sets all keys to the same counter and saves, so any file on disk is one whole snapshot.
// With "behind" a round does not save: it asks for a write in the background, as the engine does once a frame.
// Prints "ready <counter> <file>" after the first save of this run has landed; the test kills it some time later.
if (args.Length is not (2 or 3) || (args.Length == 3 && args[2] != "behind"))
{
    Console.Error.WriteLine("usage: StoreKillProbe <appName> <keyCount> [behind]");
    return 2;
}

string appName = args[0];
int keyCount = int.Parse(args[1], CultureInfo.InvariantCulture);
bool behind = args.Length == 3;
var store = KeyValueStore.OpenDefault(appName);

// Carry on from the last snapshot so counters only grow across kills.
int counter = store.GetInt(ProbeKeys.Counter);
bool announced = false;
while (true)
{
    counter++;
    store.SetInt(ProbeKeys.Counter, counter);
    for (int i = 0; i < keyCount; i++) store.SetInt(ProbeKeys.Numbered(i), counter);
    store.SetFloat(ProbeKeys.Half, counter * 0.5f);
    store.SetString(ProbeKeys.Text, ProbeKeys.TextFor(counter));
    if (behind)
    {
        store.SaveBehind();
        // The first round waits for its write, so "ready" means a snapshot of this run is on disk.
        if (!announced)
        {
            store.WaitForPendingWrite();
            if (store.IsDirty)
            {
                Console.Error.WriteLine("background save failed");
                return 1;
            }
        }
    }
    else if (!store.Save())
    {
        Console.Error.WriteLine("save failed");
        return 1;
    }

    if (!announced)
    {
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ready {counter} {store.FilePath}"));
        Console.Out.Flush();
        announced = true;
    }
}
