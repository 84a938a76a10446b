using Engine.Core;

namespace Services.Hub;

/// <summary>A marker component of the start-up scene; it has no behaviour.</summary>
public sealed class WharfgateUtilityManager : Behaviour;
