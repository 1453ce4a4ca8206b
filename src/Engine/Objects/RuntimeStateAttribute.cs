namespace Gemfall.Engine;

/// <summary>Marks a public field as run-time state: Instantiate leaves the copy's own constructed value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeStateAttribute : Attribute;
