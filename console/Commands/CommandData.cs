using System.Reflection;

namespace DevConsole.Commands;

/// <summary>One command of the panel: its group and label from the marker, and the marked member.</summary>
public readonly record struct CommandData(string Group, string Label, MemberInfo Binding);
