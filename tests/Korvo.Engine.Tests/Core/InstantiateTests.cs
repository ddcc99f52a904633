/*
 * Checks what Instantiate carries from a template into its copy. Holder has one field for each
 * kind of value the copier treats differently, and the first test fills them all and compares the
 * copy field by field. The second covers placement, tags, layers and the active and enabled flags.
 * Templates come from CreateTemplate and stay inactive, while their copies come to life.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;

namespace Korvo.Engine.Tests.Core;

public class InstantiateTests
{
    /// <summary>
    /// Marked serializable, so a field of this type is copied deeply, with its own list, instead of
    /// being shared with the template.
    /// </summary>
    [Serializable]
    public sealed class Stats
    {
        public int Health = 100;
        public List<string> Tags = new();
    }

    /// <summary>
    /// The initial values matter: a field that is not copied shows the value set here, which lets
    /// the test tell "skipped" from "copied". Lookup, Callback and RuntimeOnly are the skipped
    /// ones.
    /// </summary>
    public sealed class Holder : Behaviour
    {
        public int Number;
        public string Text = "";
        public Vector3 Offset;
        public GameObject? Inside;
        public Transform? InsideTransform;
        public Holder? Sibling;
        public GameObject? Outside;
        public GameObject[] Many = Array.Empty<GameObject>();
        public List<int> Numbers = new();
        public readonly List<string> Fixed = new();
        public Stats Stats = new();
        public Dictionary<string, int> Lookup = new() { ["fresh"] = 1 };
        public Action? Callback;

        [NonSerialized]
        public int RuntimeOnly = 7;
    }

    [Fact]
    public void CopiesFieldsAndRemapsReferencesInsideTheTree()
    {
        using var world = new World();
        using (world.Enter())
        {
            var outside = new GameObject("outside");
            var template = GameObject.CreateTemplate("Root");
            GameObject child = template.CreateChild("Child");
            var holder = template.AddComponent<Holder>();
            var childHolder = child.AddComponent<Holder>();
            holder.Number = 5;
            holder.Text = "hello";
            holder.Offset = new Vector3(1, 2, 3);
            holder.Inside = child;
            holder.InsideTransform = child.transform;
            holder.Sibling = childHolder;
            holder.Outside = outside;
            holder.Many = new[] { child, outside };
            holder.Numbers.Add(9);
            holder.Fixed.Add("kept");
            holder.Stats.Health = 55;
            holder.Stats.Tags.Add("armoured");
            holder.Lookup["template"] = 2;
            holder.Callback = () => { };
            holder.RuntimeOnly = 99;

            // Passing a component copies its whole object tree and returns the matching component
            // of the copy, not the new object.
            Holder copy = EngineObject.Instantiate(holder);
            GameObject copiedChild = copy.transform.Find("Child")!.gameObject;

            Assert.NotSame(holder, copy);
            Assert.Equal(5, copy.Number);
            Assert.Equal("hello", copy.Text);
            Assert.Equal(new Vector3(1, 2, 3), copy.Offset);
            // References to objects or components within the copied tree must point at their
            // counterparts in the copy, while a reference to an object outside the tree stays as
            // it was. The array mixes both kinds, so remapping has to work element by element.
            Assert.Same(copiedChild, copy.Inside);
            Assert.Same(copiedChild.transform, copy.InsideTransform);
            Assert.Same(copiedChild.GetComponent<Holder>(), copy.Sibling);
            Assert.Same(outside, copy.Outside);
            Assert.Equal(new[] { copiedChild, outside }, copy.Many);
            Assert.NotSame(holder.Many, copy.Many);
            Assert.Equal(new[] { 9 }, copy.Numbers);
            Assert.NotSame(holder.Numbers, copy.Numbers);
            // The list field is readonly, yet its contents have to arrive.
            Assert.Equal(new[] { "kept" }, copy.Fixed);
            Assert.Equal(55, copy.Stats.Health);
            Assert.NotSame(holder.Stats, copy.Stats);
            Assert.Equal(new[] { "armoured" }, copy.Stats.Tags);
            // The template's dictionary held two entries; the copy has just the one from its field
            // initializer, so dictionaries are not carried over.
            Assert.Equal(new Dictionary<string, int> { ["fresh"] = 1 }, copy.Lookup);
            Assert.Null(copy.Callback);
            Assert.Equal(7, copy.RuntimeOnly);

            // Changing the copy leaves the template alone.
            copy.Stats.Tags.Add("more");
            // Still one entry here proves that the nested list is separate, not just the Stats
            // object around it.
            Assert.Single(holder.Stats.Tags);
        }
    }

    [Fact]
    public void PlacesTheCopyAndKeepsActiveAndEnabledStates()
    {
        using var world = new World();
        using (world.Enter())
        {
            var template = GameObject.CreateTemplate("Root");
            template.tag = "Player";
            template.layer = 9;
            GameObject hidden = template.CreateChild("Hidden");
            hidden.SetActive(false);
            template.AddComponent<Recorder>().enabled = false;

            var parent = new GameObject("parent");
            parent.transform.position = new Vector3(10, 0, 0);
            GameObject copy = EngineObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity, parent.transform);

            // The position passed in is in world space. Under a parent at x = 10, treating it as
            // local would put the copy at x = 11.
            Assert.Equal(new Vector3(1, 2, 3), copy.transform.position);
            Assert.Same(parent.transform, copy.transform.parent);
            Assert.Equal("Player", copy.tag);
            Assert.Equal(9, copy.layer);
            Assert.False(copy.transform.Find("Hidden")!.gameObject.activeSelf);
            Assert.False(copy.GetComponent<Recorder>()!.enabled);
            // The copy is active although its template is not: the template's inactivity belongs
            // to the template and is not passed on.
            Assert.True(copy.activeInHierarchy);
            Assert.False(template.activeInHierarchy);
        }
    }
}
