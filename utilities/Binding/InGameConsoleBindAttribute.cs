namespace Utilities.Binding;

/// <summary>What every binding attribute carries: the label the console shows for the member and
/// the group it is listed under.</summary>
public abstract class InGameConsoleBindAttribute(string label, string group) : Attribute
{
    public string Label { get; } = label;

    public string Group { get; } = group;
}
