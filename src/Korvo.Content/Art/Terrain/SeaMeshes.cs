using Korvo.Engine.Rendering;

namespace Korvo.Content.Art.Terrain;

/// <summary>The sea in two parts: the see-through band over shallow ground and the opaque deep and open water.</summary>
public sealed record SeaMeshes(Mesh shallow, Mesh deep);
