using Engine.Platform;

// Writes preference sets, printing each key once its set has returned, so a test can kill this
// process at any moment and check that nothing it printed is lost. With a count it stops after
// that many sets, prints "done" and waits to be killed.
// With --queue-and-exit FILE COUNT it queues COUNT numbers for a background writer that appends
// them to FILE and would not look for an hour, and ends without a flush: the exit must write them.
if (args[0] == "--queue-and-exit")
{
    string file = args[1];
    var writer = new BackgroundWriter<int>(
        new BackgroundWriterOptions { Name = "exit test writer", Interval = TimeSpan.FromHours(1), WakeAt = int.MaxValue },
        batch => File.AppendAllLines(file, batch.Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture))));
    for (int i = 0, n = int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture); i < n; i++) writer.Enqueue(i);
    return;
}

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
