using System.Globalization;
using Cobble.Storage;
using Cobble.StoreKillProbe;

// Usage: StoreKillProbe <appName> <keyCount>
// Every round sets all keys to the same counter and saves, so any file on disk is one whole snapshot.
// Prints "ready <counter> <file>" after the first save of this run; the test kills it some time later.
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: StoreKillProbe <appName> <keyCount>");
    return 2;
}

string appName = args[0];
int keyCount = int.Parse(args[1], CultureInfo.InvariantCulture);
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
    if (!store.Save())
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
