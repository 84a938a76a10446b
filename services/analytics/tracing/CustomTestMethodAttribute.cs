using System.Reflection;

namespace Services.Analytics.Tracing;

/// <summary>A check, carried by a hook operation, that the game has filled in the hook.</summary>
[AttributeUsage(AttributeTargets.Method)]
public abstract class CustomTestMethodAttribute(string testName) : Attribute
{
    public string TestName { get; } = testName;

    /// <summary>Runs <paramref name="operation"/> (a static operation taking one callback) and tells
    /// whether it did what the hook must do.</summary>
    public abstract bool TestImplementation(MethodInfo operation, out string message);
}
