using System.Globalization;
using System.Text.RegularExpressions;
using Jint;
using Jint.Native;
using Jint.Runtime;

namespace Sdk.WebView;

/// <summary>What one script run answered. <see cref="Abandoned"/> is set when the run passed the
/// sandbox's hard deadline: the sandbox then answers nothing more.</summary>
public readonly record struct ScriptOutcome(string Code, string Data, bool Abandoned = false);

/// <summary>Runs a page's scripts in a JavaScript interpreter with no access to the host: no .NET
/// interop, no file or network access, and limits on time, memory, statements, recursion, regular
/// expressions and the size of single results, so that a hostile or broken page cannot hold up or
/// end the game. Scripts run one after another on the sandbox's own thread, whose stack is its own:
/// a recursion that the interpreter cannot count (through a conversion, an accessor or a proxy trap)
/// meets a catchable error when the stack runs low. A run that has not answered by the hard
/// deadline is given up: its caller gets an error at once, and the sandbox refuses further runs.
/// The thread lives only while there are scripts to run.</summary>
public sealed class PageScriptSandbox : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromMilliseconds(500);
    public static readonly TimeSpan DefaultDeadline = TimeSpan.FromSeconds(3);
    public const long DefaultMemoryBytes = 32L * 1024 * 1024;
    public const int DefaultRecursion = 128;
    public const int DefaultStatements = 2_000_000;

    /// <summary>The stack of the sandbox's thread: far more than the recursion limit needs, and bounded.</summary>
    public const int StackBytes = 8 * 1024 * 1024;

    /// <summary>How long a run may wait to start before it is given up.</summary>
    public static readonly TimeSpan StartBackstop = TimeSpan.FromSeconds(30);

    public const string AbandonedMessage = "the page's script did not finish by its deadline; the page is abandoned";

    /// <summary>The size-limits script, parsed once for every sandbox of the process.</summary>
    private static readonly Lazy<Prepared<Acornima.Ast.Script>> SizeLimits = new(() => Jint.Engine.PrepareScript(SizeLimitsScript.Source));

    private readonly object _lock = new();
    private readonly Queue<Job> _jobs = new();
    private readonly CancellationTokenSource _abandon = new();
    private readonly TimeSpan _timeout;
    private readonly TimeSpan _deadline;
    private readonly long _memoryBytes;
    private readonly int _recursion;
    private readonly int _statements;
    private readonly ScriptClock _clock;
    private Jint.Engine? _engine;
    private bool _working;
    private bool _closed;
    private int _abandoned;

    private sealed class Job(string script, TaskCompletionSource<ScriptOutcome> answer)
    {
        public readonly string Script = script;
        public readonly TaskCompletionSource<ScriptOutcome> Answer = answer;

        /// <summary>0 while unanswered; 1 once answered by its run, 2 once given up. Set once.</summary>
        public int State;

        public bool Claim(int state) => Interlocked.CompareExchange(ref State, state, 0) == 0;
    }

    public PageScriptSandbox(TimeSpan? timeout = null, long memoryBytes = DefaultMemoryBytes, int recursion = DefaultRecursion,
        int statements = DefaultStatements, TimeSpan? deadline = null)
    {
        _timeout = timeout ?? DefaultTimeout;
        _deadline = deadline ?? (DefaultDeadline > _timeout * 2 ? DefaultDeadline : _timeout * 2);
        _memoryBytes = memoryBytes;
        _recursion = recursion;
        _statements = statements;
        _clock = new ScriptClock(_timeout);
        // The interpreter is made on the sandbox's thread at once, so that the page's first
        // script does not wait for it.
        _working = true;
        StartThread();
    }

    /// <summary>Starting a thread waits for it to run, which can take milliseconds: a pool thread
    /// does the waiting, not the caller (often the main thread).</summary>
    private void StartThread() =>
        ThreadPool.UnsafeQueueUserWorkItem(static sandbox => new Thread(sandbox.Work, StackBytes) { IsBackground = true, Name = "Page scripts" }.Start(), this, preferLocal: false);

    /// <summary>The longest string (UTF-16 code units) one built-in call may make: half the memory limit.</summary>
    public long MaxStringLength => _memoryBytes / 4;

    /// <summary>The most elements an array may hold: a sixteenth of the memory limit, a slot being eight bytes or more.</summary>
    public uint MaxArrayLength => (uint)Math.Clamp(_memoryBytes / 16, 1024, uint.MaxValue);

    /// <summary>True once a run passed the hard deadline.</summary>
    public bool IsAbandoned => Volatile.Read(ref _abandoned) != 0;

    public TimeSpan Deadline => _deadline;

    /// <summary>Runs <paramref name="script"/> on the sandbox's thread. The result code is "0" on
    /// success; a script that throws an object with a numeric <c>code</c> gives that code, any
    /// other failure "1". The task ends with an abandoned outcome at the hard deadline at the latest.</summary>
    public Task<ScriptOutcome> RunAsync(string script)
    {
        var answer = new TaskCompletionSource<ScriptOutcome>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (IsAbandoned)
        {
            answer.SetResult(new ScriptOutcome("1", AbandonedMessage, true));
            return answer.Task;
        }
        var job = new Job(script, answer);
        lock (_lock)
        {
            if (_closed)
            {
                answer.SetResult(new ScriptOutcome("1", IsAbandoned ? AbandonedMessage : "the page is closed", IsAbandoned));
                return answer.Task;
            }
            _jobs.Enqueue(job);
            if (!_working)
            {
                _working = true;
                StartThread();
            }
        }
        // A backstop for a run that never starts (a thread that cannot be made, an interpreter
        // that does not come up); the deadline proper runs from the script's start.
        var backstop = new Timer(_ => Abandon(job), null, StartBackstop, Timeout.InfiniteTimeSpan);
        answer.Task.ContinueWith(_ => backstop.Dispose(), TaskScheduler.Default);
        return answer.Task;
    }

    /// <summary>Runs <paramref name="script"/> and waits for its answer (at most the hard deadline).</summary>
    public (string Code, string Data) Run(string script)
    {
        var outcome = RunAsync(script).GetAwaiter().GetResult();
        return (outcome.Code, outcome.Data);
    }

    /// <summary>Reads a global value as text (for tests and the page's own queues).</summary>
    public string Read(string expression) => Run(expression).Data;

    /// <summary>Refuses further runs; those waiting answer with an error. A run in progress ends as it would.</summary>
    public void Dispose() => Close(new ScriptOutcome("1", "the page is closed"));

    private void Close(ScriptOutcome answerForWaiting)
    {
        lock (_lock)
        {
            _closed = true;
            while (_jobs.TryDequeue(out var waiting)) waiting.Answer.TrySetResult(answerForWaiting);
        }
    }

    private void Abandon(Job job)
    {
        if (!job.Claim(2)) return;
        var outcome = new ScriptOutcome("1", AbandonedMessage, true);
        Interlocked.Exchange(ref _abandoned, 1);
        _abandon.Cancel();
        Close(outcome);
        job.Answer.TrySetResult(outcome);
    }

    private void Work()
    {
        try
        {
            _engine ??= CreateEngine();
        }
        catch (Exception ex)
        {
            Close(new ScriptOutcome("1", "the page's interpreter could not start: " + ex.Message));
            lock (_lock) _working = false;
            return;
        }
        while (true)
        {
            Job job;
            lock (_lock)
            {
                if (!_jobs.TryDequeue(out job!))
                {
                    _working = false;
                    return;
                }
            }
            if (Volatile.Read(ref job.State) != 0) continue;
            // The deadline runs from the start of the script: a script waiting behind one that
            // overran is answered when that one is given up.
            using var deadline = new Timer(_ => Abandon(job), null, _deadline, Timeout.InfiniteTimeSpan);
            ScriptOutcome outcome;
            try
            {
                outcome = Execute(_engine, job.Script);
            }
            catch (Exception ex)
            {
                outcome = new ScriptOutcome("1", ex.Message);
            }
            if (job.Claim(1)) job.Answer.TrySetResult(outcome);
        }
    }

    private Jint.Engine CreateEngine()
    {
        var engine = new Jint.Engine(options =>
        {
            options.Constraint(_clock)
                .LimitMemory(_memoryBytes)
                .LimitRecursion(_recursion)
                .MaxStatements(_statements)
                .CancellationToken(_abandon.Token);
            options.Constraints.StackOverflowGuard = true;
            options.Constraints.RegexTimeout = _timeout;
            options.Constraints.MaxArraySize = MaxArrayLength;
        });
        // Page scripts expect a window object; the global object stands in for it.
        engine.Execute("var window = this; var self = this; var globalThis = this;");
        engine.Evaluate(SizeLimits.Value).AsObject().Call(JsValue.Undefined, [MaxStringLength, _memoryBytes / 2, MaxArrayLength]);
        // The sandbox's own set-up may take long on a cold start; the page's scripts may not.
        _clock.Armed = true;
        return engine;
    }

    private static ScriptOutcome Execute(Jint.Engine engine, string script)
    {
        try
        {
            var value = engine.Evaluate(script);
            return new ScriptOutcome("0", Describe(engine, value));
        }
        catch (JavaScriptException ex)
        {
            var error = ex.Error;
            if (error.IsObject())
            {
                var code = error.AsObject().Get("code");
                if (code.IsNumber()) return new ScriptOutcome(((long)code.AsNumber()).ToString(CultureInfo.InvariantCulture), ex.Message);
                if (code.IsString()) return new ScriptOutcome(code.AsString(), ex.Message);
            }
            return new ScriptOutcome("1", ex.Message);
        }
        catch (RegexMatchTimeoutException)
        {
            return new ScriptOutcome("1", "a regular expression of the script ran out of time");
        }
        catch (TimeoutException)
        {
            return new ScriptOutcome("1", "script ran out of time");
        }
        catch (MemoryLimitExceededException)
        {
            return new ScriptOutcome("1", "script ran out of memory");
        }
        catch (RecursionDepthOverflowException)
        {
            return new ScriptOutcome("1", "script recursed too deep");
        }
        catch (StatementsCountOverflowException)
        {
            return new ScriptOutcome("1", "script ran too many statements");
        }
        catch (ExecutionCanceledException)
        {
            return new ScriptOutcome("1", AbandonedMessage, true);
        }
        catch (Exception ex)
        {
            return new ScriptOutcome("1", ex.Message);
        }
    }

    private static string Describe(Jint.Engine engine, JsValue value)
    {
        if (value.IsUndefined() || value.IsNull()) return "";
        if (value.IsString()) return value.AsString();
        if (value.IsObject())
        {
            try { return engine.Evaluate("JSON.stringify").AsObject().Call(value).ToString(); }
            catch (Exception) { return value.ToString(); }
        }
        return value.ToString();
    }

    /// <summary>The time limit of one script run, from its start; off while the sandbox sets itself up.</summary>
    private sealed class ScriptClock(TimeSpan limit) : Constraint
    {
        private long _deadline = long.MaxValue;

        public volatile bool Armed;

        public override bool IsAmortizable => true;

        public override void Check()
        {
            if (Armed && System.Diagnostics.Stopwatch.GetTimestamp() > Volatile.Read(ref _deadline)) throw new TimeoutException();
        }

        public override void Reset() =>
            Volatile.Write(ref _deadline, System.Diagnostics.Stopwatch.GetTimestamp() + (long)(limit.TotalSeconds * System.Diagnostics.Stopwatch.Frequency));
    }
}
