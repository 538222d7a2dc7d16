using System.Collections;

namespace Quillon.Platform;

/// <summary>A scene of the build: a name and the code that builds its objects under the scene's root, over as many frames as it needs.</summary>
public sealed record SceneDefinition(string Name, Func<Scene, IEnumerator?> Build);
