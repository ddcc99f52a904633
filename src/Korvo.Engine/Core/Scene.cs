/*
 * Holds a scene's ordered root objects and keeps each object's SceneField in step with the list.
 * AddRoot sets that link and RemoveRoot clears it, so a root changing scene must be removed from
 * the old one before it is added to the new.
 */
using System.Collections.Generic;

namespace Korvo.Engine.Core;

/// <summary>A loaded scene: a name and its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name, World world)
    {
        this.name = name;
        this.world = world;
    }

    public string name { get; }

    public World world { get; }

    public bool isLoaded { get; internal set; } = true;

    public int rootCount => _roots.Count;

    public IReadOnlyList<GameObject> GetRootGameObjects() => _roots.ToArray();

    internal List<GameObject> Roots => _roots;

    internal void AddRoot(GameObject gameObject)
    {
        gameObject.SceneField = this;
        _roots.Add(gameObject);
    }

    internal void RemoveRoot(GameObject gameObject)
    {
        if (gameObject.SceneField == this)
        {
            _roots.Remove(gameObject);
            gameObject.SceneField = null;
        }
    }

    internal int IndexOfRoot(GameObject gameObject) => _roots.IndexOf(gameObject);

    /// <summary>
    /// Removes first, so the index is clamped to the shortened list: with three roots, 2 or more
    /// means last. An object that isn't a root here is ignored.
    /// </summary>
    internal void MoveRoot(GameObject gameObject, int index)
    {
        if (_roots.Remove(gameObject))
        {
            _roots.Insert(System.Math.Clamp(index, 0, _roots.Count), gameObject);
        }
    }

    public override string ToString() => name;
}
