using System.Numerics;
using DevConsole.Capture;
using DevConsole.Commands;
using DevConsole.Logs;
using DevConsole.Tools;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Engine.UI.Events;
using Engine.UI.Widgets;

namespace DevConsole.View;

public static partial class InGameConsoleViewManager
{
    /// <summary>The console's panels, in the order the switching button shows them.</summary>
    public enum ActivePanelTypes
    {
        None = 0,
        Logs = 1,
        Commands = 2,
    }

    internal static readonly Vector2 ReferenceResolution = new(2436f, 1125f);
    internal const float MatchWidthOrHeight = 0.5f;
    internal const int CanvasSortingOrder = 32766;
    internal const float SwitchingButtonScreenFraction = 0.125f;
    internal static readonly Color SwitchingButtonColor = new(1f, 1f, 1f, 0.05f);

    /// <summary>Builds the overlay on the console object: the canvas, both panels (hidden) and
    /// the switching button above them. Main thread only; called once, when access is granted.</summary>
    public static void Initialize()
    {
        var view = Instance;
        if (view.Canvas != null) return;
        view.BindToMainThread();
        var consoleObject = view.SceneObject;

        var canvas = consoleObject.AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.ReferenceResolution = ReferenceResolution;
        canvas.MatchWidthOrHeight = MatchWidthOrHeight;
        canvas.SortingOrder = CanvasSortingOrder;
        canvas.ReceivesTouches = true;
        FitToScreen(canvas);
        view.SetCanvas(canvas);

        view.SetLogsPanel(InGameConsoleLogsPanel.InitializePanel(consoleObject));
        view.SetCommandsPanel(InGameConsoleCommandsPanel.InitializePanel(consoleObject));
        var tools = InGameConsoleTools.Build(view);

        var button = CreateSwitchingButton(consoleObject);
        view.SetSwitchingButton(button);
        InGameConsole.ExceptionOccured += view.OnExceptionOccured;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(view.ShowNextPanel);
        tools.Wire(button);

        // The overlay's touches are its own: the interface handles them, the game never sees them.
        var capture = World.Current.Capture;
        capture.Add(new CanvasLayer(consoleObject), SystemOrder.ConsoleLayer);
        capture.Back.Add(SystemOrder.ConsoleLayer, view.HidePanels);
    }

    private static Button CreateSwitchingButton(SceneObject parent)
    {
        var rect = Ui.Create("~_switchingButton", parent);
        float side = SwitchingButtonScreenFraction * Math.Min(DeviceInfo.ScreenWidth, DeviceInfo.ScreenHeight);
        rect.PlaceAt(new Vector2(0f, 1f), Vector2.Zero, new Vector2(side, side));
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = SwitchingButtonColor;
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        return button;
    }

    /// <summary>Sizes the canvas for the screen now, as the interface does each frame, so that the
    /// panels built next measure their final heights.</summary>
    internal static void FitToScreen(Canvas canvas)
    {
        int width = DeviceInfo.ScreenWidth, height = DeviceInfo.ScreenHeight;
        float scale = canvas.ScaleFor(width, height);
        var rect = (RectTransform)canvas.Transform;
        rect.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(width / 2f, height / 2f), new Vector2(width / scale, height / scale));
        rect.LocalScale = new Vector3(scale, scale, 1f);
    }
}
