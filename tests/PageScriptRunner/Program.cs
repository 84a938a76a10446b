using System.Diagnostics;
using System.Text.Json;
using Sdk.WebView;

// Runs one page script, read from standard input, in a fresh sandbox and prints one JSON line:
// the result code, the data, the bytes the whole process allocated meanwhile and the wall time.
// A test runs hostile scripts here, so a script that ends a process ends this one, not the test's.
string script = Console.In.ReadToEnd();
var sandbox = new PageScriptSandbox();
long before = GC.GetTotalAllocatedBytes(precise: true);
var clock = Stopwatch.StartNew();
var (code, data) = sandbox.Run(script);
clock.Stop();
long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
Console.WriteLine(JsonSerializer.Serialize(new Dictionary<string, object>
{
    ["code"] = code,
    ["data"] = data,
    ["allocatedBytes"] = allocated,
    ["milliseconds"] = clock.Elapsed.TotalMilliseconds,
}));
return 0;
