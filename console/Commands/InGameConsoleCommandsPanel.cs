using System.Collections;
using System.Numerics;
using DevConsole.Capture;
using DevConsole.Tools;
using DevConsole.View;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Engine.UI.Layout;
using Engine.UI.Text;
using Engine.UI.Widgets;

namespace DevConsole.Commands;

/// <summary>The commands page of the console: one block of controls per marked static member
/// (call a method with parameters, call a property's getter and setter, fetch and set a field),
/// grouped under headers. The members are collected on a background thread when the panel is
/// built; the blocks are then built on the main thread, spread over frames.</summary>
public sealed partial class InGameConsoleCommandsPanel : Behaviour
{
    internal static readonly Color _containerEvenBGColor = new(0.4f, 0.4f, 0.7f, 1f);
    internal static readonly Color _containerOddBGColor = new(0.4f, 0.2f, 0.7f, 1f);
    internal static readonly Color _fetchButtonColor = new(1f, 0.4f, 0.4f, 1f);
    internal static readonly Color _setButtonColor = new(0f, 0f, 1f, 1f);
    internal static readonly Color _callButtonColor = new(1f, 0.5f, 1f, 1f);
    internal static readonly Color _boolToggleTextColor = new(0f, 1f, 1f, 1f);
    internal static readonly Color _boolToggleBGColor = new(0.5f, 0.5f, 0.5f, 1f);
    internal static readonly Color PanelBackground = new(0f, 0f, 0f, 0.87f);
    internal const float _rowHeight = 96f;
    internal const float ContentTopMarginFraction = 0.075f;

    internal static InGameConsoleCommandsPanel? _instance;
    private static OrderedDictionary<string, List<CommandData>> _commandsDictionary = new();

    private ScrollRect _scrollCommandItemsField = null!;
    private RectTransform _commandsContentRT = null!;
    private float _heightOfCommandsView;

    internal RectTransform CommandsContent => _commandsContentRT;

    internal ScrollRect CommandItemsScrollRect => _scrollCommandItemsField;

    internal float HeightOfCommandsView => _heightOfCommandsView;

    /// <summary>The collected commands by group, in the order they are shown.</summary>
    internal static OrderedDictionary<string, List<CommandData>> Commands => _commandsDictionary;

    /// <summary>Set once every block has been built.</summary>
    internal bool IsBuilt { get; private set; }

    /// <summary>Builds the frame under <paramref name="parent"/> the first time and starts collecting
    /// the commands; returns the one panel on every call.</summary>
    public static InGameConsoleCommandsPanel InitializePanel(SceneObject parent)
    {
        if (_instance is { IsAlive: true }) return _instance;

        var panelRect = Ui.Create("~CommandsPanel", parent);
        var panel = panelRect.SceneObject.AddComponent<InGameConsoleCommandsPanel>();
        _instance = panel;
        var background = panelRect.SceneObject.AddComponent<Image>();

        var scroll = ConsoleToolWidgets.CreateVerticalScroll("~CommandItemsScrollRect", panelRect, "~CommandItemsScrollRectContent");
        var scrollRect = (RectTransform)scroll.Transform;
        var content = scroll.Content!;
        panel._scrollCommandItemsField = scroll;
        panel._commandsContentRT = content;

        panelRect.Set(new Vector2(0f, 0.1f), Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        background.Color = PanelBackground;
        background.RaycastTarget = true;

        scrollRect.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        scrollRect.SceneObject.AddComponent<OnEnableCallback>().SetCallback(() => LayoutRebuilder.ForceRebuildLayoutImmediate(content));
        panel._heightOfCommandsView = scrollRect.Height;

        content.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, scrollRect.Height));
        var list = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        list.Padding = new RectOffset(0, 0, (int)(ContentTopMarginFraction * scrollRect.Height), 0);
        list.ChildControlWidth = true;
        list.ChildControlHeight = true;
        list.ChildForceExpandWidth = true;
        list.ChildForceExpandHeight = false;
        var fitter = content.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        fitter.HorizontalFit = FitMode.Unconstrained;

        panelRect.SceneObject.SetActive(false);
        GatherBindingInfo();
        return panel;
    }

    /// <summary>Collects the marked members on a background thread (scanning every type is slow),
    /// then hands the building of the blocks to the main thread.</summary>
    internal static void GatherBindingInfo()
    {
        var panel = _instance;
        var collector = new Thread(() =>
        {
            OrderedDictionary<string, List<CommandData>> collected;
            try
            {
                collected = CommandCollector.Collect(CommandCollector.ApplicationAssemblies());
            }
            catch (Exception ex)
            {
                AppLog.Exception(ex);
                collected = new OrderedDictionary<string, List<CommandData>>();
            }
            // A panel built again meanwhile (the application started anew in this process) has
            // its own collection; this one is dropped.
            if (!ReferenceEquals(_instance, panel)) return;
            _commandsDictionary = collected;
            InGameConsole.RunCoroutineOnMainThread(() => InitializeCommandItemsField(panel, collected));
        })
        { IsBackground = true, Name = "console commands" };
        collector.Start();
    }

    /// <summary>Builds a header per group and a block per command: a frame for each header, two
    /// for each command.</summary>
    internal static IEnumerator InitializeCommandItemsField() => InitializeCommandItemsField(_instance, _commandsDictionary);

    private static IEnumerator InitializeCommandItemsField(InGameConsoleCommandsPanel? panel, OrderedDictionary<string, List<CommandData>> commands)
    {
        if (panel == null || !ReferenceEquals(panel, _instance)) yield break;
        var content = panel._commandsContentRT;
        var groups = commands.Keys.ToList();
        int blockCounter = 0;
        foreach (var group in groups)
        {
            var header = CreateText(content, Color.White, richText: false, TextAnchor.MiddleCenter, bestFit: false);
            header.Value = group;
            yield return null;
            foreach (var command in commands[group])
            {
                var block = CreateVerticalContainerLayoutGroup(content, TextAnchor.MiddleLeft,
                    blockCounter % 2 == 0 ? _containerEvenBGColor : _containerOddBGColor);
                blockCounter++;
                var label = CreateText(block, Color.White, richText: true, TextAnchor.MiddleCenter, bestFit: false);
                label.Value = command.Label;
                yield return null;
                BuildRows(command, block, label);
                yield return null;
            }
        }
        panel.IsBuilt = true;
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Forgets the panel and the collected commands.</summary>
    internal static void ResetStatics()
    {
        _instance = null;
        _commandsDictionary = new OrderedDictionary<string, List<CommandData>>();
    }
}
