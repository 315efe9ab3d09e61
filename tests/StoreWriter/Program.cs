using Engine.Core;
using Engine.Storage;

// Test helper: writes and flushes keys one by one, reporting each flush once it is on disk, then waits to be killed.
if (args.Length != 2 || !int.TryParse(args[1], out int count))
{
    Console.Error.WriteLine("usage: StoreWriter STORE_PATH COUNT");
    return 2;
}
var log = new Log();
var store = PreferenceStore.Open(args[0], log);
for (int i = 0; i < count; i++)
{
    store.SetInt("Coins", i);
    store.SetString("Key" + i, "value " + i);
    store.Flush();
    if (!store.WaitUntilSaved(TimeSpan.FromSeconds(10))) return 1;
    Console.Out.WriteLine("flushed " + i);
    Console.Out.Flush();
}
// Unflushed: must not be trusted after a kill, but must not corrupt anything either.
store.SetInt("Unflushed", 1);
Console.Out.WriteLine("waiting");
Console.Out.Flush();
Thread.Sleep(Timeout.Infinite);
return 0;
