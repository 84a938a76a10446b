/*
 * Keeps its object until the main scene has loaded: Awake disables the component, which holds back
 * Start until the event enables it.
 */
using System.Collections;
using Engine.Core;

namespace Services.Hub;

/// <summary>Removes its object one physics step after the main scene runs.</summary>
public sealed class DestroyAfterMainSceneLoad : Behaviour
{
    protected override void Awake()
    {
        Enabled = false;
        WharfgateInitializer.MainSceneLoaded += OnMainSceneLoaded;
    }

    private void OnMainSceneLoaded() => Enabled = true;

    /// <summary>
    /// The event is static and would otherwise keep calling a destroyed component.
    /// </summary>
    protected override void OnDestroy() => WharfgateInitializer.MainSceneLoaded -= OnMainSceneLoaded;

    protected override void Start() => StartRoutine(DestroyAfterPhysicsStep());

    private IEnumerator DestroyAfterPhysicsStep()
    {
        yield return WaitForPhysicsStep.Instance;
        SceneObject.Destroy();
    }
}
