namespace Engine.Core;

/// <summary>A world-wide subsystem (physics, animation, UI, rendering) with a hook at each
/// frame step that belongs to it. Where it comes in each step is set in <see cref="SystemOrder"/>.</summary>
public abstract class WorldSystem
{
    public World World { get; internal set; } = null!;

    /// <summary>Its place in the fixed, animation and layout steps (lowest first).</summary>
    public virtual int UpdateOrder => 0;

    /// <summary>Its place in the pointer step (lowest first): overlays before the interface.</summary>
    public virtual int InputOrder => SystemOrder.InterfaceEvents;

    /// <summary>Its place in the draw step (lowest first, so the last is drawn on top).</summary>
    public virtual int DrawOrder => SystemOrder.SceneDraw;

    protected virtual void Initialize() { }
    protected virtual void FixedStep(float dt) { }
    protected virtual void PointerEvents() { }
    protected virtual void Animate() { }
    protected virtual void Layout() { }
    protected virtual void Draw() { }
    protected virtual void SceneUnloading() { }

    internal void RunInitialize() => Initialize();
    internal void RunFixedStep(float dt) => FixedStep(dt);
    internal void RunPointerEvents() => PointerEvents();
    internal void RunAnimate() => Animate();
    internal void RunLayout() => Layout();
    internal void RunDraw() => Draw();
    internal void RunSceneUnloading() => SceneUnloading();
}
