using Velmora.Engine;

// Usage: Velmora.StoreProbe PROFILE_DIR
// Writes "COINS" = 1, 2, 3, ... and prints "written N" once each write has returned. The test kills it
// part-way; the loop is bounded, and a closed output pipe ends it too, so it never outlives its test.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Velmora.StoreProbe PROFILE_DIR");
    return 2;
}

var store = new SqliteSettingsStore(args[0]);
store.SetString("PLAYER_NAME", "probe");
for (var i = 1; i <= 20000; i++)
{
    store.SetInt("COINS", i);
    Console.Out.WriteLine($"written {i}");
    Console.Out.Flush();
}
return 0;
