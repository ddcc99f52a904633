using Korvo.Engine.Rendering;

namespace Korvo.Engine.Raylib;

/// <summary>Which form of the mesh shader a material needs: with a texture, lit, and which fog curve (null: none).</summary>
internal readonly record struct LitShaderKey(bool textured, bool lit, FogMode? fog);
