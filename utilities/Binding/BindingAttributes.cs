namespace Utilities.Binding;

/// <summary>What every binding attribute carries: the label the console shows for the member and
/// the group it is listed under.</summary>
public abstract class InGameConsoleBindAttribute(string label, string group) : Attribute
{
    public string Label { get; } = label;

    public string Group { get; } = group;
}

/// <summary>Shows a static method in the console's commands panel, to be called with parameters.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true, Inherited = true)]
public sealed class InGameConsoleBindMethodAttribute(string label, string group) : InGameConsoleBindAttribute(label, group);

/// <summary>Shows a static property in the console's commands panel, to be read and written.</summary>
[AttributeUsage(AttributeTargets.Property, AllowMultiple = true, Inherited = true)]
public sealed class InGameConsoleBindPropertyAttribute(string label, string group) : InGameConsoleBindAttribute(label, group);

/// <summary>Shows a static field in the console's commands panel, to be fetched and set.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true, Inherited = true)]
public sealed class InGameConsoleBindFieldAttribute(string label, string group) : InGameConsoleBindAttribute(label, group);
