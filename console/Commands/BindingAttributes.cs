namespace DevConsole.Commands;

/// <summary>Shows a static method in the console's commands panel, to be called with parameters.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true, Inherited = true)]
public sealed class InGameConsoleBindMethodAttribute(string label, string group) : Attribute
{
    private readonly string _label = label;
    private readonly string _group = group;

    public string Label => _label;

    public string Group => _group;
}

/// <summary>Shows a static property in the console's commands panel, to be read and written.</summary>
[AttributeUsage(AttributeTargets.Property, AllowMultiple = true, Inherited = true)]
public sealed class InGameConsoleBindPropertyAttribute(string label, string group) : Attribute
{
    private readonly string _label = label;
    private readonly string _group = group;

    public string Label => _label;

    public string Group => _group;
}

/// <summary>Shows a static field in the console's commands panel, to be fetched and set.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true, Inherited = true)]
public sealed class InGameConsoleBindFieldAttribute(string label, string group) : Attribute
{
    private readonly string _label = label;
    private readonly string _group = group;

    public string Label => _label;

    public string Group => _group;
}
