namespace Utilities.Binding;

/// <summary>Shows a static property in the console's commands panel, to be read and written.</summary>
[AttributeUsage(AttributeTargets.Property, AllowMultiple = true, Inherited = true)]
public sealed class InGameConsoleBindPropertyAttribute(string label, string group) : InGameConsoleBindAttribute(label, group);
