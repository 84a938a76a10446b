namespace Engine.Core;

/// <summary>Marks a static method without parameters that runs once when the application starts.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class ApplicationHookAttribute(ApplicationHookPhase phase) : Attribute
{
    public ApplicationHookPhase Phase { get; } = phase;
}
