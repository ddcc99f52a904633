/*
 * Covers object destruction, messages sent to methods by name, and searches through the hierarchy.
 * Each test builds its own World, creates objects inside World.Enter, and steps the world where an
 * effect is delayed. Listener records the messages it hears, so tests compare whole lists and
 * catch extra or misplaced calls as well as missing ones. Refused operations are checked through
 * the world's log rather than through exceptions.
 */
using System.Collections.Generic;
using Korvo.Engine.Core;

namespace Korvo.Engine.Tests.Core;

public class DestroyAndMessageTests
{
    /// <summary>
    /// The three methods differ in what they accept: a typed argument, none, or one that may be
    /// null. GetInfo is private, so message lookup has to reach non-public methods too.
    /// </summary>
    public sealed class Listener : Behaviour
    {
        public readonly List<string> Heard = new();

        public void OnHit(float damage) => Heard.Add($"OnHit {damage}");

        public void Respawn() => Heard.Add("Respawn");

        private void GetInfo(object? who) => Heard.Add($"GetInfo {who ?? "null"}");
    }

    [Fact]
    public void DestroyWithDelayWaitsScaledTime()
    {
        using var world = new World();
        GameObject target;
        using (world.Enter())
        {
            target = new GameObject("body");
            GameObject child = target.CreateChild("limb");
            EngineObject.Destroy(target, 1f);
            Assert.True(target.IsAlive());
        }
        // 45 steps of 0.02 s reach 0.9 s, short of the one-second delay; six more reach 1.02 s and
        // pass it.
        for (int i = 0; i < 45; i++)
        {
            world.Step(0.02f);
        }
        Assert.True(target.IsAlive());
        for (int i = 0; i < 6; i++)
        {
            world.Step(0.02f);
        }
        Assert.False(target.IsAlive());
        // The child goes with its parent, and the destroyed object's transform can still be read
        // to find it.
        Assert.True(target.transform.GetChild(0).gameObject.IsDestroyed);
        Assert.Null(world.Find("body"));
    }

    [Fact]
    public void DestroyingAComponentKeepsTheObject()
    {
        using var world = new World();
        using (world.Enter())
        {
            var gameObject = new GameObject("a");
            var recorder = gameObject.AddComponent<Recorder>();
            // The removal shows at once, with no step of the world in between.
            EngineObject.DestroyImmediate(recorder);
            Assert.Null(gameObject.GetComponent<Recorder>());
            Assert.True(gameObject.IsAlive());
        }
    }

    [Theory]
    [InlineData(SendMessageOptions.DontRequireReceiver, false)]
    [InlineData(SendMessageOptions.RequireReceiver, true)]
    public void MissingReceiverLogsOnlyWhenRequired(SendMessageOptions options, bool logged)
    {
        using var world = new World();
        using (world.Enter())
        {
            var gameObject = new GameObject("a");
            gameObject.AddComponent<Listener>();
            // The object does carry a Listener, so what is missing is a method of that name, not a
            // component.
            gameObject.SendMessage("NoSuchMessage", null, options);
        }
        Assert.Equal(logged, world.Log.Contains("SendMessage NoSuchMessage has no receiver!"));
    }

    [Fact]
    public void MessagesReachEveryComponentUpwardsAndDownwards()
    {
        using var world = new World();
        using (world.Enter())
        {
            var root = new GameObject("root");
            GameObject child = root.CreateChild("child");
            var rootListener = root.AddComponent<Listener>();
            var childListener = child.AddComponent<Listener>();
            var second = child.AddComponent<Listener>();

            // SendMessage stays on the child, so the root hears no OnHit. The upward call reaches
            // the child and its parent, and the broadcast from the root reaches both levels.
            child.SendMessage("OnHit", 12f, SendMessageOptions.RequireReceiver);
            child.SendMessageUpwards("Respawn");
            root.BroadcastMessage("GetInfo", "me");
            child.SendMessage("GetInfo");

            Assert.Equal(new[] { "Respawn", "GetInfo me" }, rootListener.Heard);
            Assert.Equal(new[] { "OnHit 12", "Respawn", "GetInfo me", "GetInfo null" }, childListener.Heard);
            // Two components of the same type on one object each get every message, in the same
            // order.
            Assert.Equal(childListener.Heard, second.Heard);
            Assert.DoesNotContain(world.Log.Lines, l => l.Level == LogLevel.Error);
        }
    }

    [Fact]
    public void BadInputIsLoggedAndChangesNothing()
    {
        using var world = new World();
        // Declared outside the scope so that its list can still be read after its object is
        // destroyed.
        var listener = default(Listener);
        using (world.Enter())
        {
            var gameObject = new GameObject("a");
            listener = gameObject.AddComponent<Listener>();
            EngineObject.DestroyImmediate(gameObject);

            gameObject.SendMessage("Respawn");
            EngineObject.Destroy(gameObject);
            // Null has to be accepted without throwing.
            EngineObject.Destroy(null);
            Assert.False(world.Scenes.LoadScene("nowhere"));
        }
        world.Step(0.02f);
        Assert.Empty(listener.Heard);
        Assert.True(world.Log.Contains("SendMessage 'Respawn' to destroyed object 'a' ignored"));
        Assert.True(world.Log.Contains("Destroy: 'a' is already destroyed"));
        Assert.True(world.Log.Contains("Scene 'nowhere' couldn't be loaded because it has not been registered"));
        // A failed load leaves the starting scene active.
        Assert.Equal("Untitled", world.Scenes.activeScene.name);
    }

    [Fact]
    public void FindsWorkInHierarchyOrderAndSkipInactive()
    {
        using var world = new World();
        using (world.Enter())
        {
            var first = new GameObject("first") { tag = "Pickup" };
            GameObject nested = first.CreateChild("nested");
            nested.tag = "Pickup";
            var off = new GameObject("off") { tag = "Pickup" };
            off.SetActive(false);
            var listenerA = nested.AddComponent<Listener>();
            off.AddComponent<Listener>();

            // Creating "off" with the same tag proves that inactive objects are skipped, and
            // comparing the array in order pins the parent before its child.
            Assert.Equal(new[] { first, nested }, world.FindGameObjectsWithTag("Pickup"));
            Assert.Same(listenerA, world.FindObjectOfType<Listener>());
            Assert.Single(world.FindObjectsOfType<Listener>());
            Assert.Equal(2, world.FindObjectsOfType<Listener>(includeInactive: true).Length);
            // A slash makes the name a path from parent to child.
            Assert.Same(nested, world.Find("first/nested"));
            Assert.Null(world.Find("off"));
        }
    }
}
