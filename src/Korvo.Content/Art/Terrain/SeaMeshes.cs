using System.Collections.Generic;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Art.Terrain;

/// <summary>The sea in pieces: the see-through band over shallow ground, and the opaque deep and open water.</summary>
public sealed record SeaMeshes(IReadOnlyList<Mesh> shallow, IReadOnlyList<Mesh> deep);
