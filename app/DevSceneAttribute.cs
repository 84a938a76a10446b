namespace App;

/// <summary>Marks a static method that builds a scene which <c>--scene NAME</c> opens directly
/// (galleries and showcases for screenshots).</summary>
[AttributeUsage(AttributeTargets.Method)]
internal sealed class DevSceneAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
