using System.Reflection;
using System.Text;
using DevConsole.Commands;
using Engine.Platform;

namespace DevConsole.Tools;

/// <summary>The console's text command line over the commands the commands panel collected: a
/// command is typed as its label (letter case aside) followed by its arguments, separated by
/// spaces (quotes keep spaces inside one). A method is called; a property or field is read
/// without an argument and written with one. Entered lines are kept in a history that the up and
/// down keys walk, and command names complete from what was typed.</summary>
public sealed class ConsoleCommandLine
{
    public const int MaxHistory = 100;

    private readonly Func<IEnumerable<CommandData>> _commands;
    private readonly List<string> _history = new();
    private int _cursor;
    private string _draft = "";

    public ConsoleCommandLine(Func<IEnumerable<CommandData>> commands) => _commands = commands;

    /// <summary>The line over the commands the panel collected.</summary>
    public static ConsoleCommandLine OverCollectedCommands() =>
        new(static () => InGameConsoleCommandsPanel.Commands.Values.SelectMany(static list => list));

    /// <summary>Entered lines, oldest first.</summary>
    public IReadOnlyList<string> History => _history;

    /// <summary>The line entered before the one shown (the up key); <paramref name="current"/> is
    /// kept as the draft to come back to. Null at the oldest line.</summary>
    public string? Previous(string current)
    {
        if (_cursor == 0) return null;
        if (_cursor == _history.Count) _draft = current;
        _cursor--;
        return _history[_cursor];
    }

    /// <summary>The line entered after the one shown (the down key), then the draft; null past it.</summary>
    public string? Next()
    {
        if (_cursor >= _history.Count) return null;
        _cursor++;
        return _cursor == _history.Count ? _draft : _history[_cursor];
    }

    /// <summary>The command names that begin with what was typed, ignoring letter case, in the panel's order.</summary>
    public List<string> Candidates(string input)
    {
        string typed = input.TrimStart();
        var found = new List<string>();
        foreach (var command in _commands())
            if (command.Label.StartsWith(typed, StringComparison.OrdinalIgnoreCase) && !found.Contains(command.Label))
                found.Add(command.Label);
        return found;
    }

    /// <summary>Completes the command name: one candidate gives its name and a space; several give
    /// their longest common beginning; none leave the input as it is.</summary>
    public string Complete(string input)
    {
        var candidates = Candidates(input);
        if (candidates.Count == 0) return input;
        if (candidates.Count == 1) return candidates[0] + " ";
        string common = candidates[0];
        foreach (var c in candidates)
        {
            int n = 0;
            while (n < common.Length && n < c.Length && char.ToUpperInvariant(common[n]) == char.ToUpperInvariant(c[n])) n++;
            common = common[..n];
        }
        return common.Length > input.TrimStart().Length ? common : input;
    }

    /// <summary>Runs one line: echoes it to the log, keeps it in the history and runs the command.
    /// A line that names no command, or arguments that do not fit, are reported as warnings; a
    /// failure inside the command is logged as an exception, as a click in the panel would be.
    /// False when nothing ran.</summary>
    public bool Execute(string line)
    {
        line = line.Trim();
        if (line.Length == 0) return false;
        Remember(line);
        AppLog.Log("> " + line);
        if (!TryFind(line, out var command, out string rest))
        {
            AppLog.Warning($"InGameConsole: no command is called '{line}'.");
            return false;
        }
        List<string> arguments;
        try
        {
            arguments = Split(rest);
        }
        catch (FormatException ex)
        {
            AppLog.Warning($"InGameConsole: {command.Label}: {ex.Message}");
            return false;
        }
        return Run(command, arguments);
    }

    private void Remember(string line)
    {
        if (_history.Count == 0 || _history[^1] != line) _history.Add(line);
        if (_history.Count > MaxHistory) _history.RemoveAt(0);
        _cursor = _history.Count;
        _draft = "";
    }

    /// <summary>The command whose label the line starts with (the longest such label) and the text after it.</summary>
    internal bool TryFind(string line, out CommandData found, out string rest)
    {
        found = default;
        rest = "";
        int best = -1;
        foreach (var command in _commands())
        {
            string label = command.Label;
            if (label.Length <= best || !line.StartsWith(label, StringComparison.OrdinalIgnoreCase)) continue;
            if (line.Length > label.Length && line[label.Length] != ' ') continue;
            best = label.Length;
            found = command;
        }
        if (best < 0) return false;
        rest = line[best..];
        return true;
    }

    /// <summary>Arguments separated by spaces; double quotes hold spaces, a backslash takes the next character as it is.</summary>
    internal static List<string> Split(string text)
    {
        var arguments = new List<string>();
        var current = new StringBuilder();
        bool inQuotes = false, any = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\\' && i + 1 < text.Length)
            {
                current.Append(text[++i]);
                any = true;
            }
            else if (c == '"')
            {
                inQuotes = !inQuotes;
                any = true;
            }
            else if (c == ' ' && !inQuotes)
            {
                if (any) arguments.Add(current.ToString());
                current.Clear();
                any = false;
            }
            else
            {
                current.Append(c);
                any = true;
            }
        }
        if (inQuotes) throw new FormatException("a quote is not closed.");
        if (any) arguments.Add(current.ToString());
        return arguments;
    }

    private static bool Run(CommandData command, List<string> arguments)
    {
        object?[] values;
        MethodInfo target;
        switch (command.Binding)
        {
            case MethodInfo method:
            {
                var parameters = method.GetParameters();
                if (arguments.Count > parameters.Length)
                    return Refuse(command, $"takes {parameters.Length} argument(s), {arguments.Count} given.");
                values = new object?[parameters.Length];
                for (int i = 0; i < parameters.Length; i++)
                {
                    var type = parameters[i].ParameterType;
                    if (i >= arguments.Count)
                        values[i] = EditableType.KindOf(type) == EditKind.None ? EditableType.NoControlValue(type) : EditableType.StartValue(parameters[i]);
                    else if (!TryConvert(type, arguments[i], out values[i]))
                        return Refuse(command, $"'{arguments[i]}' is not a {Describe(type)} for {parameters[i].Name}.");
                }
                target = method;
                break;
            }
            case PropertyInfo property when arguments.Count == 0:
                if (property.GetGetMethod(nonPublic: true) is not { } getter) return Refuse(command, "cannot be read.");
                return Show(command, getter, []);
            case PropertyInfo property:
            {
                if (property.GetSetMethod(nonPublic: true) is not { } setter) return Refuse(command, "cannot be written.");
                if (arguments.Count > 1) return Refuse(command, "takes one value.");
                if (!TryConvert(property.PropertyType, arguments[0], out var value))
                    return Refuse(command, $"'{arguments[0]}' is not a {Describe(property.PropertyType)}.");
                values = [value];
                target = setter;
                break;
            }
            case FieldInfo field when arguments.Count == 0:
                AppLog.Log($"{command.Label} = {EditableType.ToText(field.GetValue(null))}");
                return true;
            case FieldInfo field:
            {
                if (arguments.Count > 1) return Refuse(command, "takes one value.");
                if (field.IsInitOnly || field.IsLiteral) return Refuse(command, "cannot be written.");
                if (!TryConvert(field.FieldType, arguments[0], out var value))
                    return Refuse(command, $"'{arguments[0]}' is not a {Describe(field.FieldType)}.");
                field.SetValue(null, value);
                AppLog.Log($"{command.Label} = {EditableType.ToText(field.GetValue(null))}");
                return true;
            }
            default:
                return Refuse(command, "is not a method, property or field.");
        }
        return Show(command, target, values);
    }

    private static bool Show(CommandData command, MethodInfo target, object?[] values)
    {
        object? result;
        try
        {
            result = target.Invoke(null, values);
        }
        catch (TargetInvocationException ex)
        {
            AppLog.Exception(ex.InnerException ?? ex);
            return true;
        }
        if (target.ReturnType != typeof(void)) AppLog.Log($"{command.Label} = {EditableType.ToText(result)}");
        return true;
    }

    private static bool Refuse(CommandData command, string why)
    {
        AppLog.Warning($"InGameConsole: {command.Label} {why}");
        return false;
    }

    private static string Describe(Type type) => EditableType.KindOf(type) switch
    {
        EditKind.Boolean => "true or false",
        EditKind.Integer => "whole number",
        EditKind.Decimal => "number",
        EditKind.Enumeration => "name of " + string.Join(", ", EditableType.EnumNames(type)),
        _ => type.Name,
    };

    /// <summary>Reads a typed argument: booleans as true/false (or 1/0), numbers in the invariant
    /// form, enumeration values by name (letter case aside), texts as they are.</summary>
    internal static bool TryConvert(Type type, string text, out object? value)
    {
        value = null;
        switch (EditableType.KindOf(type))
        {
            case EditKind.Boolean:
                if (bool.TryParse(text, out bool flag)) value = flag;
                else if (text is "1" or "0") value = text == "1";
                else return false;
                return true;
            case EditKind.Integer:
            case EditKind.Decimal:
                try
                {
                    value = EditableType.ParseNumber(type, text);
                    return true;
                }
                catch (Exception ex) when (ex is FormatException or OverflowException)
                {
                    return false;
                }
            case EditKind.Text:
                value = text;
                return true;
            case EditKind.Enumeration:
                foreach (var name in EditableType.EnumNames(type))
                    if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase))
                    {
                        value = Enum.Parse(type, name);
                        return true;
                    }
                return false;
            default:
                return false;
        }
    }
}
