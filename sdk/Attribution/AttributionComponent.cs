using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;
using Engine.Core;
using Engine.Platform;
using Sdk.EventStore;

namespace Sdk.Attribution;

/// <summary>The attribution service's component: the object that carries it keeps the service's
/// clock running and delivers attribution changes on the main thread.</summary>
public sealed class AttributionComponent : Behaviour
{
    protected override void Update() => AttributionService.Update();
}
