namespace Gemfall.Engine;

/// <summary>
/// What a scene file would hold: a builder that creates the scene's objects, and the assets it
/// prepares first (a background load spreads these over frames and reports them as progress).
/// </summary>
public sealed record SceneDefinition(string Name, Action<Scene> Build, IReadOnlyList<Action>? Preload = null);
