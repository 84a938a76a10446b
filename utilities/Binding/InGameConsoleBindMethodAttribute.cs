namespace Utilities.Binding;

/// <summary>Shows a static method in the console's commands panel, to be called with parameters.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true, Inherited = true)]
public sealed class InGameConsoleBindMethodAttribute(string label, string group) : InGameConsoleBindAttribute(label, group);
