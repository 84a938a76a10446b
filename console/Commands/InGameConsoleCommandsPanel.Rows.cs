/*
 * Builds the controls under one command's label and ties them to the marked static member through
 * reflection. BuildRows picks the builder by the kind of member, and the builders take their
 * widgets from the panel's factories and their type rules from EditableType. Controls for a
 * method's parameters and a setter's value come from HandleParameterField, which returns a
 * delegate that reads the control later, so an argument is the one shown at the moment of the
 * click. Field rows read and write the field directly, while methods and accessors run through
 * Invoke. Members are addressed with a null target, so they must be static.
 */
using System.Numerics;
using System.Reflection;
using System.Runtime.ExceptionServices;
using Engine.Core;
using Engine.UI;
using Engine.UI.Layout;
using Engine.UI.Text;
using Engine.UI.Widgets;

namespace DevConsole.Commands;

/// <summary>The rows of a command block, by the kind of member: fetch and set for a field, the
/// parameters and "Call" for a method, the getter and setter for a property.</summary>
public sealed partial class InGameConsoleCommandsPanel
{
    internal const string FieldMarker = " <i><b>[FIELD]</b></i>";
    internal const string MethodMarker = " <i><b>[METHOD]</b></i>";
    internal const string PropertyMarker = " <i><b>[PROPERTY]</b></i>";
    internal const string GetterNotCalled = "get result: *Not Called Yet*";

    /// <summary>
    /// Appends the marker to the label's current text, so it should run once per label; a second
    /// run would add a second marker and a second set of rows.
    /// </summary>
    private static void BuildRows(CommandData command, RectTransform block, Text label)
    {
        switch (command.Binding)
        {
            case FieldInfo field:
                label.Value += FieldMarker;
                BuildFieldRow(field, block);
                break;
            case MethodInfo method:
                label.Value += MethodMarker;
                BuildMethodRows(method, block);
                break;
            case PropertyInfo property:
                label.Value += PropertyMarker;
                BuildPropertyRows(property, block);
                break;
        }
    }

    private static void BuildFieldRow(FieldInfo field, RectTransform block)
    {
        var row = CreateHorizontalContainerLayoutGroup(block, _rowHeight, TextAnchor.MiddleLeft, null);
        SizeToContents(row);
        var type = field.FieldType;
        var kind = EditableType.KindOf(type);
        // A type with no editor leaves the row empty: the label and its marker still show, but
        // there is nothing to fetch or set.
        if (kind == EditKind.None) return;

        // The button is created before the value control so that it stands to its left, but its
        // listener has to wait until the switch has chosen fetchValue.
        var fetch = CreateButton(row, "Fetch", _fetchButtonColor, null);
        Action fetchValue;
        Action setValue;
        switch (kind)
        {
            case EditKind.Boolean:
            {
                // BoolButton takes its first value in the constructor, so this case needs no
                // opening fetchValue call as the other two do.
                var toggle = new BoolButton(CreateButton(row, "", _boolToggleTextColor, _boolToggleBGColor), (bool)field.GetValue(null)!);
                fetchValue = () => toggle.Value = (bool)field.GetValue(null)!;
                setValue = () => field.SetValue(null, toggle.Value);
                break;
            }
            case EditKind.Enumeration:
            {
                var dropdown = new CommandDropdown(row, type);
                fetchValue = () => dropdown.Show(field.GetValue(null));
                fetchValue();
                setValue = () => field.SetValue(null, dropdown.Value);
                break;
            }
            default:
            {
                var input = CreateInputField(row, null, null, ContentTypeFor(kind));
                fetchValue = () => input.Value = EditableType.ToText(field.GetValue(null));
                fetchValue();
                // Text is stored as typed, while a number is parsed to the field's exact type
                // first. With a float field "1,5" becomes "1.5" and stores 1.5. A text that does
                // not parse throws before SetValue, so the field keeps its old value.
                setValue = kind == EditKind.Text
                    ? () => field.SetValue(null, input.Value)
                    : () => field.SetValue(null, EditableType.ParseFieldNumber(type, input.Value));
                break;
            }
        }
        fetch.OnClick.AddListener(fetchValue);
        CreateButton(row, "Set", _setButtonColor, null).OnClick.AddListener(setValue);
    }

    private static void BuildMethodRows(MethodInfo method, RectTransform block)
    {
        var grid = CreateTableContainerLayoutGroup(block, _rowHeight, TextAnchor.MiddleCenter, null, new Vector2(0f, 5f));
        // ToArray makes the controls now, once, and ahead of the "Call" row. Left lazy, the query
        // would run again on each click and add new controls to the grid.
        var sources = method.GetParameters().Select(p => HandleParameterField(p, grid)).ToArray();
        var row = CreateHorizontalContainerLayoutGroup(block, _rowHeight, TextAnchor.MiddleCenter, null);
        CreateButton(row, "Call", _callButtonColor, null).OnClick.AddListener(() =>
        {
            // The sources are in parameter order, as Invoke needs. They are all read before the
            // call, so one number that fails to parse stops the method from running.
            var arguments = sources.Select(source => source()).ToArray();
            Invoke(method, arguments);
        });
    }

    private static void BuildPropertyRows(PropertyInfo property, RectTransform block)
    {
        // Non-public accessors count too; a property lacking one accessor simply gets no row for
        // it.
        var getter = property.GetGetMethod(nonPublic: true);
        if (getter != null)
        {
            var row = CreateHorizontalContainerLayoutGroup(block, _rowHeight, TextAnchor.MiddleLeft, null);
            // As in a field's row: a button that fitted itself after its row was laid out would
            // otherwise grow out past the row's left margin.
            SizeToContents(row);
            var call = CreateButton(row, "Call Getter", _callButtonColor, null);
            var result = CreateText(row, null, richText: false, TextAnchor.MiddleCenter, bestFit: false);
            result.Value = GetterNotCalled;
            // The getter runs only on a click, never while the panel is built. If it throws, the
            // assignment is not reached and the previous result text stays.
            call.OnClick.AddListener(() => result.Value = "get result: " + EditableType.ToText(Invoke(getter, [])));
        }
        var setter = property.GetSetMethod(nonPublic: true);
        if (setter != null)
        {
            var row = CreateHorizontalContainerLayoutGroup(block, _rowHeight, TextAnchor.MiddleLeft, null);
            SizeToContents(row);
            var call = CreateButton(row, "Call Setter", _callButtonColor, null);
            // A setter's first parameter is the value to assign. Its control starts at the type's
            // zero, not at the property's current value, because the getter is not called for it.
            var source = HandleParameterField(setter.GetParameters()[0], row);
            call.OnClick.AddListener(() => Invoke(setter, [source()]));
        }
    }

    /// <summary>Adds the name and the value control of one parameter to <paramref name="container"/>
    /// and returns what gives the parameter's value when the command runs.</summary>
    internal static Func<object?> HandleParameterField(ParameterInfo parameter, RectTransform container)
    {
        if (!string.IsNullOrEmpty(parameter.Name))
        {
            var name = CreateStretchText(container, Color.White, richText: false, TextAnchor.MiddleCenter, bestFit: false);
            name.Value = parameter.Name + ":";
        }
        var type = parameter.ParameterType;
        var kind = EditableType.KindOf(type);
        object? start = EditableType.StartValue(parameter);
        switch (kind)
        {
            case EditKind.Boolean:
            {
                var button = CreateButton(container, "", _boolToggleTextColor, _boolToggleBGColor);
                LetGridSize(button);
                var toggle = new BoolButton(button, (bool)start!);
                return () => toggle.Value;
            }
            case EditKind.Integer:
            case EditKind.Decimal:
            {
                var input = CreateInputField(container, null, null, ContentTypeFor(kind));
                input.Value = EditableType.ToText(start);
                // Unlike a field's input, the text is parsed without replacing commas; the
                // invariant culture reads them as group separators, so "1,5" for a float gives 15.
                return () => EditableType.ParseNumber(type, input.Value);
            }
            case EditKind.Text:
            {
                var input = CreateInputField(container, null, null, InputContentType.Standard);
                input.Value = (string?)start ?? "";
                return () => input.Value;
            }
            case EditKind.Enumeration:
            {
                var dropdown = new CommandDropdown(container, type);
                LetGridSize(dropdown.Control);
                dropdown.Show(start);
                return () => dropdown.Value;
            }
            default:
                // No control is added, only the name above; the call receives null, or a zeroed
                // instance for a struct.
                return () => EditableType.NoControlValue(type);
        }
    }

    /// <summary>A row whose children are as wide as their contents, the spare width going to
    /// what asks for it (an input field).</summary>
    private static void SizeToContents(RectTransform row)
    {
        // The row must come from CreateHorizontalContainerLayoutGroup, which adds this layout with
        // both settings the other way round.
        var layout = row.SceneObject.GetComponent<HorizontalLayoutGroup>()!;
        layout.ChildControlWidth = true;
        layout.ChildForceExpandWidth = false;
    }

    /// <summary>In a grid cell the grid gives the control its size: a control that also fitted
    /// itself would lay out its caption for its own width and show it off centre in the cell.</summary>
    private static void LetGridSize(Component control)
    {
        // Outside a grid, as in a setter's row, the fitter stays on and the control keeps sizing
        // itself.
        if (control.SceneObject.Parent?.GetComponent<GridLayoutGroup>() == null) return;
        if (control.GetComponent<ContentSizeFitter>() is { } fitter) fitter.Enabled = false;
    }

    private static InputContentType ContentTypeFor(EditKind kind) => kind switch
    {
        EditKind.Integer => InputContentType.IntegerNumber,
        EditKind.Decimal => InputContentType.DecimalNumber,
        _ => InputContentType.Standard,
    };

    /// <summary>Invokes a static member; its own failure is rethrown as it was, so the log names it.</summary>
    private static object? Invoke(MethodInfo method, object?[] arguments)
    {
        try
        {
            return method.Invoke(null, arguments);
        }
        catch (TargetInvocationException ex) when (ex.InnerException != null)
        {
            // Reflection wraps what the member throws; rethrowing the inner exception this way
            // keeps its original stack trace. Throw does not return, so the statement after it
            // only satisfies the compiler's check that every path ends.
            ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
            throw;
        }
    }

    /// <summary>A button that shows "True" or "False" and flips on each click.</summary>
    private sealed class BoolButton
    {
        private readonly Text _caption;
        private bool _value;

        public BoolButton(Button button, bool value)
        {
            _caption = button.GetComponentInChildren<Text>(includeInactive: true)!;
            // Goes through the property, not the backing field, because the setter also writes the
            // caption, which the callers create empty.
            Value = value;
            button.OnClick.AddListener(() => Value = !Value);
        }

        public bool Value
        {
            get => _value;
            set
            {
                _value = value;
                _caption.Value = value ? "True" : "False";
            }
        }
    }
}
