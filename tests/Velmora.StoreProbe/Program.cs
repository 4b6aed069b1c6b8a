using Velmora.Engine;

// Usage: Velmora.StoreProbe PROFILE_DIR
//   Writes "COINS" = 1, 2, 3, ... and prints "written N" once each write has returned. The test kills it
//   part-way; the loop is bounded, and a closed output pipe ends it too, so it never outlives its test.
// Usage: Velmora.StoreProbe lock PROFILE_DIR
//   Takes the profile's lock, prints "locked" (or "in use"), and holds it until its input closes or it is killed.
if (args is ["lock", var dir])
{
    using var held = ProfileLock.TryAcquire(dir);
    Console.Out.WriteLine(held is null ? "in use" : "locked");
    Console.Out.Flush();
    if (held is not null) Console.In.ReadToEnd();
    return 0;
}
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Velmora.StoreProbe PROFILE_DIR | lock PROFILE_DIR");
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
