namespace Services.Analytics.Tracing;

// Part of the analytics layer, not of a test project: the checks that a hook-providing class
// carries, which tell whether the game has filled in its tracing hooks (a hook left empty never
// calls back); RunAll runs them. The attribute and class names are the layer's published names.

/// <summary>Marks a class whose hook operations carry hook tests.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class CustomTestClassAttribute : Attribute;
