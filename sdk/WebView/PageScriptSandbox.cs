using System.Globalization;
using Jint;
using Jint.Native;
using Jint.Runtime;

namespace Sdk.WebView;

/// <summary>Runs a page's scripts in a JavaScript interpreter with no access to the host: no
/// .NET interop, no file or network access, and limits on time, memory, statements and
/// recursion so that a hostile or broken page cannot hold up the game.</summary>
public sealed class PageScriptSandbox
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromMilliseconds(500);
    public const long DefaultMemoryBytes = 32L * 1024 * 1024;
    public const int DefaultRecursion = 128;
    public const int DefaultStatements = 2_000_000;

    private readonly Jint.Engine _engine;

    public PageScriptSandbox(TimeSpan? timeout = null, long memoryBytes = DefaultMemoryBytes, int recursion = DefaultRecursion, int statements = DefaultStatements)
    {
        _engine = new Jint.Engine(options => options
            .TimeoutInterval(timeout ?? DefaultTimeout)
            .LimitMemory(memoryBytes)
            .LimitRecursion(recursion)
            .MaxStatements(statements));
        // Page scripts expect a window object; the global object stands in for it.
        _engine.Execute("var window = this; var self = this; var globalThis = this;");
    }

    /// <summary>Runs <paramref name="script"/>. The result code is "0" on success; a script that
    /// throws an object with a numeric <c>code</c> gives that code, any other failure "1".</summary>
    public (string Code, string Data) Run(string script)
    {
        try
        {
            var value = _engine.Evaluate(script);
            return ("0", Describe(value));
        }
        catch (JavaScriptException ex)
        {
            var error = ex.Error;
            if (error.IsObject())
            {
                var code = error.AsObject().Get("code");
                if (code.IsNumber()) return (((long)code.AsNumber()).ToString(CultureInfo.InvariantCulture), ex.Message);
                if (code.IsString()) return (code.AsString(), ex.Message);
            }
            return ("1", ex.Message);
        }
        catch (TimeoutException)
        {
            return ("1", "script ran out of time");
        }
        catch (MemoryLimitExceededException)
        {
            return ("1", "script ran out of memory");
        }
        catch (RecursionDepthOverflowException)
        {
            return ("1", "script recursed too deep");
        }
        catch (StatementsCountOverflowException)
        {
            return ("1", "script ran too many statements");
        }
        catch (Exception ex)
        {
            return ("1", ex.Message);
        }
    }

    /// <summary>Reads a global value as text (for tests and the page's own queues).</summary>
    public string Read(string expression) => Run(expression).Data;

    private string Describe(JsValue value)
    {
        if (value.IsUndefined() || value.IsNull()) return "";
        if (value.IsString()) return value.AsString();
        if (value.IsObject())
        {
            try { return _engine.Evaluate("JSON.stringify").AsObject().Call(value).ToString(); }
            catch (Exception) { return value.ToString(); }
        }
        return value.ToString();
    }
}
