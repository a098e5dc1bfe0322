using TileCascade.Engine.Storage;

// Saves the store at args[0] again and again, each time with every value set from one counter that
// carries on from what the file holds, and prints the counter once that save is complete. A test
// kills it at a random moment and checks that the file holds one whole save: the last one printed,
// or the one after it.
var store = new SettingsStore(args[0]);
int n = store.GetInt("Saved", 0);
while (true)
{
    n++;
    store.SetInt("Saved", n);
    store.SetFloat("Xp", n / 10f);
    store.SetString("Version", "save " + n);
    // Enough values that a save is many blocks, not one small write.
    for (int i = 0; i < 200; i++)
        store.SetInt("padding" + i, n);
    store.Flush();
    Console.WriteLine(n);
}
