namespace Gemfall.Engine;

/// <summary>
/// A component's reference that its scene's builder must set, as a scene editor would be told to.
/// Checked once when the scene is built: a scene missing one does not load, and the error names the
/// field and the scene, instead of a null turning up later, far from the builder that forgot it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RequiredAttribute : Attribute;
