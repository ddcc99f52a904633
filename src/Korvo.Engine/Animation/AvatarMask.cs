using System;
using System.Collections.Generic;

namespace Korvo.Engine.Animation;

/// <summary>The bones a layer may move: each named bone with everything below it (an upper-body layer names "Spine").</summary>
public sealed class AvatarMask
{
    private readonly HashSet<string> _roots = new(StringComparer.Ordinal);

    public AvatarMask(params string[] boneNames)
    {
        foreach (string bone in boneNames)
        {
            _roots.Add(bone);
        }
    }

    public IReadOnlyCollection<string> roots => _roots;

    public AvatarMask Include(string boneName)
    {
        _roots.Add(boneName);
        return this;
    }

    internal bool Covers(string boneName) => _roots.Contains(boneName);
}
