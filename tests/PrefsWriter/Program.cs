using Engine.Platform;

// Writes preference sets, printing each key once its set has returned, so a test can kill this
// process at any moment and check that nothing it printed is lost. With a count it stops after
// that many sets, prints "done" and waits to be killed.
var store = new PreferencesStore(args[0]);
int? count = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : null;
var stdout = Console.Out;
for (int i = 0; count == null || i < count; i++)
{
    store.SetInt($"k{i}", i);
    stdout.WriteLine(i);
    stdout.Flush();
}
stdout.WriteLine("done");
stdout.Flush();
Thread.Sleep(Timeout.Infinite);
