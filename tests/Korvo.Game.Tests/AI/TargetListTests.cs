/*
 * Exercises AIManager's target lists, kept per tag, and the rule by which a NavAgent follows its
 * owner, each in a single world without networking. The list test depends on call order:
 * FindTargetTag asks for a refresh and a later world step carries it out, so what is read in
 * between is the older list. The follower test moves or shrinks the owner and then steps the world
 * to let the follower react.
 */
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Game.AI;
using Korvo.Game.Characters;

namespace Korvo.Game.Tests.AI;

public class TargetListTests
{
    [Fact]
    public void ListsRefreshOnlyWhenAskedForAndClearForgetsThem()
    {
        using var world = new World("lists", new ManualClock());
        using (world.Enter())
        {
            AIManager manager = new GameObject("AI").AddComponent<AIManager>();
            new GameObject("A") { tag = "Enemy" }.transform.position = new Vector3(3f, 0f, 4f);

            // The first request makes the list and answers nothing yet.
            Assert.Null(manager.FindTargetTag("Enemy"));
            Assert.Single(manager.TargetList["Enemy"]!.Targets!);

            new GameObject("B") { tag = "Enemy" };
            world.Step(0.2f);
            // B exists and a step has passed, but no request was made since the list was built, so
            // it still holds A alone.
            Assert.Single(manager.TargetList["Enemy"]!.Targets!);
            Assert.Equal(0, manager.TargetTypeCount);

            Assert.NotNull(manager.FindTargetTag("Enemy"));
            world.Step(0.2f);
            Assert.Equal(2, manager.TargetList["Enemy"]!.Targets!.Length);
            // Reads 0 after a step with no request before it, and 1 after a step that follows one.
            Assert.Equal(1, manager.TargetTypeCount);

            manager.PlayerTag = "Enemy";
            // A stands exactly 5 from the origin (3, 4, 5) and B at the origin itself; both are
            // over 95 from the second point.
            Assert.True(manager.IsPlayerAround(Vector3.Zero, 5f));
            Assert.False(manager.IsPlayerAround(new Vector3(100f, 0f, 0f), 5f));

            // A computer player wearing the tag is nobody watching; a person's character is.
            GameObject rival = new("Rival") { tag = "Enemy" };
            rival.transform.position = new Vector3(100f, 0f, 0f);
            // Rival and person each stand right on the point queried for them, so only the sign of
            // NetID separates the two answers.
            rival.AddComponent<CharacterSystem>().NetID = -1;
            GameObject person = new("Person") { tag = "Enemy" };
            person.transform.position = new Vector3(0f, 0f, 100f);
            person.AddComponent<CharacterSystem>().NetID = 3;
            world.Step(0.2f);
            Assert.False(manager.IsPlayerAround(new Vector3(100f, 0f, 0f), 5f));
            Assert.True(manager.IsPlayerAround(new Vector3(0f, 0f, 100f), 5f));

            manager.Clear();
            Assert.Empty(manager.TargetList);
        }
    }

    [Fact]
    public void AFollowerJumpsBackToItsOwnerAndGoesWhenTheOwnerShrinksToNothingOrIsGone()
    {
        using var world = new World("follower", new ManualClock());
        using (world.Enter())
        {
            var owner = new GameObject("Owner");
            NavAgent follower = new GameObject("Follower").AddComponent<NavAgent>();
            follower.Owner = owner;
            follower.DistanceLimit = 1f;
            // An offset of 0.5 is within DistanceLimit, so the follower stays put; 3 is beyond it
            // and brings a jump to the exact position in one step.
            owner.transform.position = new Vector3(0.5f, 0f, 0f);
            world.Step(0.1f);
            Assert.Equal(Vector3.Zero, follower.transform.position);

            owner.transform.position = new Vector3(3f, 0f, 0f);
            world.Step(0.1f);
            Assert.Equal(owner.transform.position, follower.transform.position);

            // The scale is tiny but not zero, so the follower has to treat a near-zero owner as
            // gone.
            owner.transform.localScale = new Vector3(0.000001f);
            world.Step(0.1f);
            world.Step(0.1f);
            Assert.True(follower.IsDestroyed);
        }
    }
}
