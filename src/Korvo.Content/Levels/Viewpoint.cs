using System.Numerics;

namespace Korvo.Content.Levels;

/// <summary>A named camera pose of a level (for the menu background, screenshots and benchmarks).</summary>
public readonly record struct Viewpoint(string name, Vector3 position, Vector3 target);
