namespace Utilities.Binding;

/// <summary>Shows a static field in the console's commands panel, to be fetched and set.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true, Inherited = true)]
public sealed class InGameConsoleBindFieldAttribute(string label, string group) : InGameConsoleBindAttribute(label, group);
