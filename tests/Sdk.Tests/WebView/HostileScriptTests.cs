/*
 * Runs scripts that ask for too much stack, memory or time in the page sandbox and checks that
 * they end as errors, while ordinary scripts keep their answers. HostileScriptRuns starts a child
 * process per script row and keeps its task; the theory in HostileScriptTests awaits that task and
 * judges exit code, answer and allocation. PageScriptSandboxLimitTests uses a sandbox directly in
 * the test process. WebViewDeadlineTests drives a web view through host frames with a short
 * deadline; it changes the static content root and subscribes to the static log, so it belongs to
 * the shared collection and undoes both in Dispose.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Sdk.WebView;

namespace Sdk.Tests.WebView;

/// <summary>Each hostile script runs in a child process with a fresh sandbox, so that one that
/// would end a process ends that one and not the test run. The children start together when the
/// first row is checked.</summary>
public sealed class HostileScriptRuns
{
    /// <summary>
    /// Holds tasks and not results, keyed by script text, so that asking for a running script joins
    /// its run. ExitCode is -1 after a timeout, and Answer is null when the last output line was
    /// not JSON.
    /// </summary>
    private readonly ConcurrentDictionary<string, Task<(int ExitCode, JsonElement? Answer, string Output)>> _runs = new();
    /// <summary>
    /// Caps the children alive at once at half the processors but no fewer than two: 16 processors
    /// give 8 slots, one processor gives 2.
    /// </summary>
    private readonly SemaphoreSlim _slots = new(Math.Max(2, Environment.ProcessorCount / 2));

    public HostileScriptRuns()
    {
        // Only queues the runs; nothing is awaited here, so the children work while the first rows
        // are being checked.
        foreach (var row in HostileScriptTests.Scripts) Get((string)row[0]);
    }

    /// <summary>
    /// The constructor has already filled the dictionary with the theory's scripts, so the theory
    /// finds its task here and starts no second child. Task.Run keeps the process start off the
    /// caller's thread.
    /// </summary>
    public Task<(int ExitCode, JsonElement? Answer, string Output)> Get(string script) =>
        _runs.GetOrAdd(script, s => Task.Run(() => RunChild(s)));

    private async Task<(int, JsonElement?, string)> RunChild(string script)
    {
        // Taken before the try, because the finally block must release only a slot that was really
        // obtained.
        await _slots.WaitAsync();
        try
        {
            var psi = new ProcessStartInfo("dotnet")
            {
                RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            // The runner's assembly is looked up beside the test assembly, so it has to be copied
            // to the same output folder.
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "PageScriptRunner.dll"));
            using var child = Process.Start(psi)!;
            await child.StandardInput.WriteAsync(script);
            // Closing the input marks the end of the script; a child reading to the end of its
            // input would otherwise wait until the timeout.
            child.StandardInput.Close();
            // Both pipes are drained from before the wait for the exit. A child that filled an
            // unread pipe would block on its write and never end.
            var output = child.StandardOutput.ReadToEndAsync();
            var errors = child.StandardError.ReadToEndAsync();
            // The clock starts once the child has its slot and its script, so time spent queueing
            // does not count towards the 60 s.
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            // On a timeout the whole process tree is killed, and the -1 fails the test's exit code
            // check, which prints this text.
            try { await child.WaitForExitAsync(timeout.Token); }
            catch (OperationCanceledException) { child.Kill(true); return (-1, null, "the child did not end within 60 s"); }
            string text = await output;
            // The answer is the last non-empty line, so earlier output does no harm. No output at
            // all gives an empty line, which fails to parse and leaves the answer null.
            string line = text.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? "";
            JsonElement? answer = null;
            // Clone detaches the element from its document, so it can be handed out with the
            // result. Text that is not JSON is no failure here: the test reports the missing
            // answer together with the output.
            try { answer = JsonDocument.Parse(line).RootElement.Clone(); }
            catch (JsonException) { }
            return (child.ExitCode, answer, text + await errors);
        }
        finally
        {
            // Reached after a timeout or an exception too; a slot that was not given back would
            // hold up the children still waiting.
            _slots.Release();
        }
    }
}

/// <summary>
/// The class fixture gives the rows one shared HostileScriptRuns, although the test class itself is
/// created anew for each row; a script therefore runs in one child only.
/// </summary>
public sealed class HostileScriptTests(HostileScriptRuns runs) : IClassFixture<HostileScriptRuns>
{
    /// <summary>Far more than the interpreter itself needs, far less than the scripts ask for.</summary>
    private const long AllocationBound = 96L * 1024 * 1024;

    /// <summary>(script, a word of the error it must end with; empty where several are right, as
    /// when the stack guard or the memory limit may come first).</summary>
    public static readonly TheoryData<string, string> Scripts = new()
    {
        // recursions the interpreter's call count does not see: each overflowed the stack
        { "var o = {}; o.toString = function () { return '' + o; }; '' + o", "" },
        { "var o = {}; o.valueOf = function () { return +o; }; +o", "" },
        { "var o = {}; o[Symbol.toPrimitive] = function () { return o + 1; }; o + 1", "" },
        { "var p = new Proxy({}, { get: function (t, k) { return p[k]; } }); p.x", "" },
        { "var p = new Proxy({}, { has: function (t, k) { return k in p; } }); 'x' in p", "" },
        { "var a = [1]; a.push(a); a.flat(Infinity).length", "" },
        // a catastrophic regular expression held the thread for the interpreter's 10 s default
        { "/(a+)+$/.test('aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa!')", "regular expression" },
        // one call, one huge result
        { "'x'.repeat(2**28).length", "Invalid string length" },
        { "'ab'.repeat(2**26).length", "Invalid string length" },
        { "'x'.padStart(2**28).length", "Invalid string length" },
        { "'x'.padEnd(2**28, 'yz').length", "Invalid string length" },
        { "var s = 'x'.repeat(2**20); new Array(1000).join(s).length", "Invalid string length" },
        { "var s = 'x'.repeat(2**20), a = []; for (var i = 0; i < 40; i++) a.push(s); a.join('').length", "Invalid string length" },
        { "var s = 'x'.repeat(2**21), a = []; for (var i = 0; i < 40; i++) a.push(s); s.concat.apply(s, a).length", "Invalid string length" },
        { "var s = 'x'.repeat(2**20); s.replace(/x/, '$`$&$\\'$`$&$\\'$`$&$\\'$`$&$\\'$`$&$\\'$`$&$\\'$`$&$\\'$`$&$\\'$`$&$\\'$`$&$\\'$`$&$\\'').length", "" },
        { "var s = 'x'.repeat(2**20), o = {}; for (var i = 0; i < 40; i++) o['k' + i] = s; JSON.stringify(o).length", "" },
        { "var x = ['abcdefgh']; for (var i = 0; i < 26; i++) x = [x, x]; String(x).length", "" },
        { "var x = ['abcdefgh']; for (var i = 0; i < 26; i++) x = [x, x]; JSON.stringify(x).length", "" },
        { "var x = ['abcdefgh']; for (var i = 0; i < 26; i++) x = [x, x]; x.flat(Infinity).length", "" },
        { "encodeURIComponent('\\u0800'.repeat(2**22)).length", "Invalid string length" },
        { "var s = 'x'.repeat(2**20); /x/[Symbol.replace](s, '$`$\\''.repeat(12)).length", "" },
        { "var s = 'x'.repeat(2**22), a = []; for (var i = 0; i < 10; i++) a.push(s); a.toLocaleString().length", "" },
        { "var s = 'x'.repeat(2**22), a = []; for (var i = 0; i < 10; i++) a.push(s); String.raw({ raw: a }, 1, 2, 3).length", "" },
        { "var s = 'x'.repeat(2**22), a = []; for (var i = 0; i < 10; i++) a.push(s); new Intl.ListFormat('en').format(a).length", "" },
        { "var x = ['abcdefgh']; for (var i = 0; i < 26; i++) x = [x, x]; x.toLocaleString().length", "" },
        { "var x = [{ a: 'abcdefgh' }]; for (var i = 0; i < 26; i++) x = [x, x]; JSON.stringify(x, ['a']).length", "" },
        { "var s = 'x'.repeat(2**23); s.match(/x/g).length", "" },
        // waiting on shared memory held the thread for ever
        { "Atomics.wait(new Int32Array(new SharedArrayBuffer(4)), 0, 0)", "Atomics.wait" },
        { "new ArrayBuffer(2**30).byteLength", "array buffer length" },
        { "new Uint8Array(2**30).length", "array buffer length" },
        { "new Float64Array(2**27).length", "array buffer length" },
        { "Uint16Array.from({ length: 2**29 }).length", "array buffer length" },
        { "Array.apply(null, { length: 2**26 }).length", "" },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public async Task AHostileScriptEndsInAnErrorAndTheProcessLivesOn(string script, string error)
    {
        // The order of the checks matters for the message: a process that died has no answer to
        // read, so its exit code is reported first, then a missing answer, and only then the
        // answer's content.
        var (exitCode, answer, output) = await runs.Get(script);
        Assert.True(exitCode == 0, $"the sandbox's process ended with {exitCode}: {Tail(output)}");
        Assert.True(answer.HasValue, $"no answer: {Tail(output)}");
        var result = answer.Value;
        Assert.Equal("1", result.GetProperty("code").GetString());
        // An empty word is contained in any text, so rows with "" only require that there is an
        // error text.
        Assert.Contains(error, result.GetProperty("data").GetString());
        // The child reports what it allocated. The bound is 100,663,296 bytes; the result of
        // 'x'.repeat(2**28) alone would take 536,870,912 bytes at two bytes a character, so
        // building it before refusing it would fail here.
        Assert.InRange(result.GetProperty("allocatedBytes").GetInt64(), 0, AllocationBound);
    }

    /// <summary>
    /// Keeps the last 600 characters. Standard error is appended after standard output, so the end
    /// of the text is where a crash shows.
    /// </summary>
    private static string Tail(string text) => text.Length > 600 ? text[^600..] : text;
}

public class PageScriptSandboxLimitTests
{
    /// <summary>
    /// Ordinary uses of the built-ins that the hostile rows strain, with their exact results. In
    /// the row with $10 the pattern has two groups, so $10 reads as $1 followed by a 0 and gives
    /// a0, while $0 stays as written. In the flat row the hole in [1, , 3] is dropped, hence length
    /// 2.
    /// </summary>
    [Theory]
    [InlineData("'ab'.repeat(3)", "ababab")]
    [InlineData("'7'.padStart(3, '0') + '7'.padEnd(3, '-')", "0077--")]
    [InlineData("'a'.concat(1, null, [2, 3])", "a1null2,3")]
    [InlineData("[1, null, undefined, 'x', [2, 3]].join() + '|' + [].join('x') + '|' + String([1, [2]])", "1,,,x,2,3||1,2")]
    [InlineData("'a-b-c'.replace(/(\\w)-(?<n>\\w)/, '[$2|$1|$<n>|$&|$`|$\\'|$$|$0|$10]')", "[b|a|b|a-b||-c|$|$0|a0]-c")]
    [InlineData("'aaa'.replaceAll('a', '$&$&') + 'xyx'.replace('y', function (m, p, s) { return m + p + s; })", "aaaaaaxy1xyxx")]
    [InlineData("JSON.stringify({ a: [1, 'x', { b: true }], c: undefined }) + JSON.stringify({ a: 1, b: 2 }, function (k, v) { return k === 'b' ? undefined : v; })", "{\"a\":[1,\"x\",{\"b\":true}]}{\"a\":1}")]
    [InlineData("JSON.stringify({ a: 1, b: { c: 2 } }, ['b', 'c'])", "{\"b\":{\"c\":2}}")]
    [InlineData("[1, [2, [3, [4]]], 5].flat(2).length + ',' + [1, , 3].flat().length", "5,2")]
    [InlineData("new Uint8Array([1, 2, 3]).join('-') + (new ArrayBuffer(8) instanceof ArrayBuffer) + (new Uint8Array(2).constructor === Uint8Array) + Uint8Array.from({ length: 3 }).length", "1-2-3truetrue3")]
    [InlineData("'\\u1E9B\\u0323'.normalize('NFC').length", "2")]
    [InlineData("encodeURIComponent('a b&\\u00e9') + encodeURI('x y') + escape('a b')", "a%20b%26%C3%A9x%20ya%20b")]
    [InlineData("[1, 'a', null, [2]].toLocaleString() + String.raw`a${1}b${'c'}d` + String.raw({ raw: 'xyz' }, 1, 2) + new Intl.ListFormat('en').format(['a', 'b', 'c'])", "1,a,,2a1bcdx1y2za, b, and c")]
    [InlineData("JSON.stringify({ b: 1, a: { b: 2, c: 3 }, c: [1, { b: 5, z: 1 }] }, ['b', 'a', 'c']) + 'aXbX'.replace(/X/g, '-') + /(b)/[Symbol.replace]('abc', '[$1]')", "{\"b\":1,\"a\":{\"b\":2,\"c\":3},\"c\":[1,{\"b\":5}]}a-b-a[b]c")]
    [InlineData("JSON.stringify(['aXbXc'.match(/X/g), 'abc'.match(/z/g), 'a1b2'.match(/\\d/), 'ab'.match(/(?:)/g), '\\uD83D\\uDE00'.match(/(?:)/gu)])", "[[\"X\",\"X\"],null,[\"1\"],[\"\",\"\",\"\"],[\"\",\"\"]]")]
    public void BuiltInsThatCountTheirResultsAnswerAsBefore(string script, string expected)
    {
        using var sandbox = new PageScriptSandbox();
        // Compares the code together with the text, so an error whose message happened to match
        // would still fail.
        Assert.Equal(("0", expected), sandbox.Run(script));
    }

    [Fact]
    public async Task AScriptPastTheDeadlineIsGivenUpAndTheSandboxRefusesMore()
    {
        // The deadline of 200 ms lies far below the 30 s of the first argument, so it is the
        // deadline that ends the endless loop.
        using var sandbox = new PageScriptSandbox(TimeSpan.FromSeconds(30), statements: 0, deadline: TimeSpan.FromMilliseconds(200));
        var outcome = await sandbox.RunAsync("while (true) {}");
        Assert.Equal(new ScriptOutcome("1", PageScriptSandbox.AbandonedMessage, true), outcome);
        Assert.True(sandbox.IsAbandoned);
        // The task is inspected without being awaited: a refusal that queued behind the endless
        // loop would not be complete yet.
        Assert.True(sandbox.RunAsync("1 + 1").IsCompletedSuccessfully, "a given-up sandbox answers at once");
        Assert.Equal(("1", PageScriptSandbox.AbandonedMessage), sandbox.Run("1 + 1"));
    }

    [Fact]
    public async Task ScriptsRunInOrderOnTheSandboxesOwnThread()
    {
        using var sandbox = new PageScriptSandbox();
        // Both scripts are handed over before either is awaited. The second reads the n that the
        // first declares, so the answer 2 needs both the order and the shared globals.
        var first = sandbox.RunAsync("var n = 1; n");
        var second = sandbox.RunAsync("n = n + 1; n");
        Assert.Equal(new ScriptOutcome("0", "1"), await first);
        Assert.Equal(new ScriptOutcome("0", "2"), await second);
        // A recursion the call count cannot see meets the stack guard and leaves the sandbox usable.
        Assert.Equal("1", sandbox.Run("var o = {}; o.valueOf = function () { return +o; }; +o").Code);
        // n is still 2 after the failed recursion, so 3 shows that the script state survived it as
        // well.
        Assert.Equal(("0", "3"), sandbox.Run("n + 1"));
    }
}

[Collection("Static state")]
public sealed class WebViewDeadlineTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor's body, so this saves the root before it is
    /// replaced.
    /// </summary>
    private readonly string _originalRoot = Content.Root;
    private readonly string _content = Directory.CreateTempSubdirectory("webview-content-").FullName;
    private readonly List<string> _warnings = new();
    /// <summary>
    /// Kept in a field because Dispose must remove the very delegate that was added.
    /// </summary>
    private readonly LogMessageHandler _onLog;

    public WebViewDeadlineTests()
    {
        Content.Root = _content;
        AppLog.EchoToStandardError = false;
        // The lock is there because a list cannot take adds from several threads, and a message
        // may be logged off the test's thread.
        _onLog = (m, _, t) => { if (t == LogType.Warning) lock (_warnings) _warnings.Add(m); };
        AppLog.MessageLogged += _onLog;
    }

    public void Dispose()
    {
        // The event is static: a handler left on it would keep this instance alive and go on
        // collecting the warnings of later tests.
        AppLog.MessageLogged -= _onLog;
        Content.Root = _originalRoot;
    }

    private static WebViewObject View(string page, string contentDir, TimeSpan deadline)
    {
        // The page must lie in the folder that Content.Root names, since the URL is made from the
        // bare file name. The factory is set before LoadUrl, so that the page gets a sandbox with
        // the short deadline.
        File.WriteAllText(Path.Combine(contentDir, "page.html"), page);
        var view = new SceneObject("view").AddComponent<WebViewObject>();
        view.SandboxFactory = () => new PageScriptSandbox(TimeSpan.FromSeconds(30), statements: 0, deadline: deadline);
        view.LoadUrl(WebViewObject.ContentPageUrl("page.html"));
        return view;
    }

    /// <summary>Frames paced by the wall clock (at most 20 s), counted.</summary>
    private static int RunUntil(HeadlessHost host, Func<bool> condition)
    {
        int frames = 0;
        // The script runs in real time on another thread, so a fixed number of frames could pass
        // before it gets anywhere. The loop goes by the wall clock and sleeps between frames.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!condition() && DateTime.UtcNow < until)
        {
            host.Frame();
            frames++;
            Thread.Sleep(2);
        }
        // Tells a met condition from a timeout. A condition that holds from the start returns 0
        // frames.
        Assert.True(condition(), "the condition never held");
        return frames;
    }

    [Fact]
    public void AScriptThatOverrunsDoesNotHoldUpFramesAndGivesThePageUpWithOneLine()
    {
        var host = new HeadlessHost();
        var view = View("<script>var ready = 1;</script>", _content, TimeSpan.FromMilliseconds(400));
        // The page has to be loaded before the script is evaluated; otherwise the call would meet
        // a view without a page.
        RunUntil(host, () => view.IsLoaded);
        var errors = new List<int>();
        view.PageError += (_, code, _) => errors.Add(code);

        WebViewResult? result = null;
        var clock = Stopwatch.StartNew();
        view.EvaluateJavaScript("while (true) {}", r => result = r);
        // Read straight after the call. The limit of 300 ms lies below the 400 ms deadline, so a
        // call that waited for the script would fail the check.
        double callMilliseconds = clock.Elapsed.TotalMilliseconds;
        int frames = RunUntil(host, () => errors.Count > 0);
        Assert.True(callMilliseconds < 300, $"the call itself took {callMilliseconds:0} ms");
        Assert.True(frames > 1, "frames went on while the script ran");
        // A few more frames let a second error or a late result show up before the checks that
        // there is none.
        host.RunFrames(3);
        Assert.Equal([WebViewObject.AbandonedErrorCode], errors);
        Assert.Null(result);
        Assert.False(view.IsLoaded);

        WebViewResult? later = null;
        // An evaluation after the page is given up still calls back, with an error, so callers are
        // not left waiting.
        view.EvaluateJavaScript("ready", r => later = r);
        RunUntil(host, () => later != null);
        Assert.Equal(("1", "no page is loaded"), (later!.ResultCode, later.Data));
        // One warning in all, counted after the later evaluation too, so that one must not log
        // another. The 0.4 s in it is the 400 ms deadline.
        string line = Assert.Single(_warnings);
        Assert.Contains("did not finish within 0.4 s; the page is abandoned", line);
    }

    [Fact]
    public void APageWhoseOwnScriptOverrunsIsAPageError()
    {
        var host = new HeadlessHost();
        // The overrun happens while the page loads, so the page never counts as loaded and the
        // second script has no say in it.
        var view = View("<script>while (true) {}</script><script>var never = 1;</script>", _content, TimeSpan.FromMilliseconds(300));
        int? code = null;
        bool finished = false;
        view.PageError += (_, c, _) => code = c;
        view.PageFinished += (_, _, _) => finished = true;
        RunUntil(host, () => code != null);
        // Gives a late PageFinished the chance to appear before its absence is checked.
        host.RunFrames(5);
        Assert.Equal(WebViewObject.AbandonedErrorCode, code);
        Assert.False(finished);
        Assert.False(view.IsLoaded);
        // Counts only the warnings about an abandoned page; others would not fail this test.
        Assert.Single(_warnings, w => w.Contains("the page is abandoned"));
    }
}
