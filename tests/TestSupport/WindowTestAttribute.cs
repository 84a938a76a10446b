using Xunit.Abstractions;
using Xunit.Sdk;

namespace TestSupport;

/// <summary>The trait of tests that open a real window (they need a display, as under
/// xvfb-run): <c>dotnet test --filter Category!=Window</c> leaves them out and
/// <c>--filter Category=Window</c> runs only them.</summary>
public static class TestCategory
{
    public const string Name = "Category";
    public const string Window = "Window";
}

/// <summary>Marks a test class or method that opens a real window.</summary>
[TraitDiscoverer("TestSupport.WindowTraitDiscoverer", "TestSupport")]
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Method, AllowMultiple = false)]
public sealed class WindowTestAttribute : Attribute, ITraitAttribute;

/// <summary>Gives every <see cref="WindowTestAttribute"/>, <see cref="DisplayFactAttribute"/> and
/// <see cref="DisplayTheoryAttribute"/> the window category.</summary>
public sealed class WindowTraitDiscoverer : ITraitDiscoverer
{
    public IEnumerable<KeyValuePair<string, string>> GetTraits(IAttributeInfo traitAttribute)
    {
        yield return new KeyValuePair<string, string>(TestCategory.Name, TestCategory.Window);
    }
}
