using Engine.Core;

namespace Utilities.Coroutines;

/// <summary>Hosts waiting actions on an object of its own; it has no behaviour.</summary>
public sealed class CoroutineRunner : Behaviour;
