/*
 * Finds hook methods by reflection and reports whether each one calls its callback. RunAll walks
 * the marked classes, takes the test attribute from each static method and lets that attribute run
 * the method; the nested attributes differ only in the callback's type and share one generic
 * probe. A verdict describes the moment of the run: a hook whose source has no answer just then,
 * such as a level index while no level exists, fails as well.
 */
using System.Reflection;

namespace Services.Analytics.Tracing;

/// <summary>The tests of the tracing hooks: each calls its hook with a callback of the matching type
/// and passes when the callback was called.</summary>
public static class InGameAnalyticsImplementationTests
{
    public const string NotInvokedMessage = "Action is not Invoked! Possibly the partial method is not Implemented!";

    public sealed class LevelIndexGettingTest() : CustomTestMethodAttribute("Level index getting")
    {
        public override bool TestImplementation(MethodInfo operation, out string message) => Invokes<int>(operation, out message);
    }

    public sealed class LevelTagGettingTest() : CustomTestMethodAttribute("Level tag getting")
    {
        public override bool TestImplementation(MethodInfo operation, out string message) => Invokes<string>(operation, out message);
    }

    public sealed class AdditionalAnalyticsGettingTest() : CustomTestMethodAttribute("Additional analytics getting")
    {
        public override bool TestImplementation(MethodInfo operation, out string message) =>
            Invokes<Dictionary<string, object>>(operation, out message);
    }

    /// <summary>Every hook test of the marked classes in <paramref name="assembly"/>: name, verdict, message.</summary>
    public static List<(string TestName, bool Passed, string Message)> RunAll(Assembly assembly)
    {
        var results = new List<(string, bool, string)>();
        foreach (var type in assembly.GetTypes())
        {
            if (type.GetCustomAttribute<CustomTestClassAttribute>() == null) continue;
            // NonPublic is needed because the hooks are private in InGameAnalyticsProvider.
            var methods = type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // Reflection promises no order for methods; sorting by metadata token keeps the
            // results in the same order on every run of a build.
            Array.Sort(methods, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var method in methods)
            {
                // Asking for the abstract base finds whichever derived test the method carries.
                if (method.GetCustomAttribute<CustomTestMethodAttribute>(inherit: true) is not { } test) continue;
                bool passed = test.TestImplementation(method, out string message);
                results.Add((test.TestName, passed, message));
            }
        }
        return results;
    }

    private static bool Invokes<T>(MethodInfo operation, out string message)
    {
        bool called = false;
        // The null target requires a static hook, and its parameter must accept an Action of T.
        // The callback must come before Invoke returns, as called is read straight afterwards.
        operation.Invoke(null, [new Action<T>(_ => called = true)]);
        message = called ? "" : NotInvokedMessage;
        return called;
    }
}
