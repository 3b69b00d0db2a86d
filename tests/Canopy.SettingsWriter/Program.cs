using Canopy.Engine.Core;
using Canopy.Engine.Persistence;

// Saves the settings in the folder given as the only argument over and over until it is killed:
// "counter" goes up by one per save, so a reader can tell that no save went backwards. After the
// first save it prints "saving" so the killer knows it is past start-up.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Canopy.SettingsWriter FOLDER");
    return 2;
}

var store = SettingsStore.Open(args[0], Log.ToConsole());
var counter = store.GetInt("counter");
for (var key = 0; key < 40; key++)
{
    // Some bulk, so a save takes long enough to be caught halfway.
    store.SetFloat($"filler {key}", key * 0.25f);
}

store.SetInt("counter", ++counter);
store.Flush();
Console.Out.WriteLine("saving");
Console.Out.Flush();
while (true)
{
    store.SetInt("counter", ++counter);
    store.Flush();
}
