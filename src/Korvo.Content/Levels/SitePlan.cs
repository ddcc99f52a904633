using System.Numerics;

namespace Korvo.Content.Levels;

/// <summary>A named place of a level: what it is, where its centre is (x, z) and how far it reaches.</summary>
public sealed record SitePlan(string name, SiteKind kind, Vector2 center, float radius, int buildings = 8);
