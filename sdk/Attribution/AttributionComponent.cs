using Engine.Core;

namespace Sdk.Attribution;

/// <summary>The attribution service's component: the object that carries it keeps the service's
/// clock running and delivers attribution changes on the main thread.</summary>
public sealed class AttributionComponent : Behaviour
{
    protected override void Update() => AttributionService.Update();
}
