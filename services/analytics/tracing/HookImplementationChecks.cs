using System.Reflection;

namespace Services.Analytics.Tracing;

// Part of the analytics layer, not of a test project: the checks that a hook-providing class
// carries, which tell whether the game has filled in its tracing hooks (a hook left empty never
// calls back); RunAll runs them. The attribute and class names are the layer's published names.

/// <summary>Marks a class whose hook operations carry hook tests.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class CustomTestClassAttribute : Attribute;

/// <summary>A check, carried by a hook operation, that the game has filled in the hook.</summary>
[AttributeUsage(AttributeTargets.Method)]
public abstract class CustomTestMethodAttribute(string testName) : Attribute
{
    public string TestName { get; } = testName;

    /// <summary>Runs <paramref name="operation"/> (a static operation taking one callback) and tells
    /// whether it did what the hook must do.</summary>
    public abstract bool TestImplementation(MethodInfo operation, out string message);
}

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
            var methods = type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            Array.Sort(methods, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var method in methods)
            {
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
        operation.Invoke(null, [new Action<T>(_ => called = true)]);
        message = called ? "" : NotInvokedMessage;
        return called;
    }
}
