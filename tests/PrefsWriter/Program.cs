using Engine;

// Writes an endless stream of preference sets, printing each key once its set has returned,
// so a test can kill this process at any moment and check that nothing it printed is lost.
var store = new PreferencesStore(args[0]);
var stdout = Console.Out;
for (int i = 0; ; i++)
{
    store.SetInt($"k{i}", i);
    stdout.WriteLine(i);
    stdout.Flush();
}
