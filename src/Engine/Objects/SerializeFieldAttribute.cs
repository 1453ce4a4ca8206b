namespace Gemfall.Engine;

/// <summary>Marks a non-public field as scene data: it is copied by Instantiate like a public field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;
