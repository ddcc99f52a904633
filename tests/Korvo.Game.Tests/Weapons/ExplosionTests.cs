/*
 * Tests explosions, tracers and timed projectiles in single worlds without a network, each on a
 * manual clock stepped by 0.02 s. Scene lays out boxes that record their hits, Blast creates an
 * explosion at the origin, and the test reads the hits back from the world's HitLog. The other two
 * tests need no scene: they count steps to just before and just after a lifetime ends, and check
 * what exists on each side.
 */
using System.Linq;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Physics;
using Korvo.Game.Characters;
using Korvo.Game.Tests.Support;

namespace Korvo.Game.Tests.Weapons;

public class ExplosionTests
{
    /// <summary>
    /// Boxes are placed around a blast of radius 5. Far is centred 6 away with a half-width of
    /// 0.25, so its nearest face, at 5.75, is out of reach. Behind stands at 4 with the wall
    /// between it and the blast, and Centre lies exactly on the blast point.
    /// </summary>
    private static World Scene()
    {
        var world = new World("blast", new ManualClock());
        using (world.Enter())
        {
            Box("Near", new Vector3(3f, 0f, 0f));
            Box("Wall", new Vector3(0f, 0f, 2f), new Vector3(4f, 2f, 0.2f));
            Box("Behind", new Vector3(0f, 0f, 4f));
            Box("Far", new Vector3(-6f, 0f, 0f));
            Box("Centre", Vector3.Zero);
        }

        // One step puts the colliders through a physics frame before a blast has to find them.
        world.Step(0.02f);
        return world;
    }

    private static void Box(string name, Vector3 at, Vector3? size = null)
    {
        var box = new GameObject(name);
        box.transform.position = at;
        box.AddComponent<BoxCollider>().size = size ?? new Vector3(0.5f, 0.5f, 0.5f);
        box.AddComponent<HitRecorder>();
    }

    private static Explosion Blast(World world, bool ignoreTeam)
    {
        using (world.Enter())
        {
            GameObject template = GameObject.CreateTemplate("Blast");
            Explosion blast = template.AddComponent<Explosion>();
            blast.Radius = 5f;
            blast.Damage = 70;
            blast.Force = 4f;
            blast.Duration = 0.5f;
            blast.IgnoreTeam = ignoreTeam;
            Explosion made = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<Explosion>()!;
            // The owner is set on the instance after it is made, so the caller must not step the
            // world until this method has returned.
            made.OwnerID = 12;
            made.OwnerTeam = 3;
            return made;
        }
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 3)]
    public void EverythingWithinReachIsHitAtFullDamageWallsDoNotShieldAndTheTeamFollowsTheSetting(bool ignoreTeam, int team)
    {
        using World world = Scene();
        Explosion blast = Blast(world, ignoreTeam);
        world.Step(0.02f);

        string[] hits = HitLog.Of(world).Lines.ToArray();
        // A log line reads as target, damage, team and direction, parted by spaces, so the first
        // piece names who was hit.
        string[] who = hits.Select(l => l.Split(' ')[0]).ToArray();
        Assert.Contains("Near/Near", who);
        Assert.Contains("Behind/Behind", who);
        Assert.Contains("Wall/Wall", who);
        Assert.Contains("Centre/Centre", who);
        Assert.DoesNotContain("Far/Far", who);
        Assert.All(hits, l => Assert.StartsWith($"70 {team} ", string.Join(' ', l.Split(' ').Skip(1))));
        // Centre has no distance to the blast, and scaling a zero vector by its own length would
        // give NaN.
        Assert.DoesNotContain(hits, l => l.Contains("NaN", System.StringComparison.Ordinal));

        // The hit's direction is the way from the blast, as long as the push.
        Assert.Contains("Near/Near 70 " + team + " 4.00000,0.00000,0.00000", hits);

        // Thirty steps are 0.6 s, more than the blast's Duration of 0.5.
        for (int i = 0; i < 30; i++)
        {
            world.Step(0.02f);
        }

        Assert.False(blast.gameObject.IsAlive());
    }

    [Fact]
    public void ATracerFliesItsSpeedForItsLifetimeAndIsGone()
    {
        using var world = new World("tracer", new ManualClock());
        GameObject tracer;
        using (world.Enter())
        {
            tracer = new GameObject("Tracer");
            tracer.AddComponent<ProjectileMove>();
        }

        for (int i = 0; i < 49; i++)
        {
            world.Step(0.02f);
        }

        // 49 steps are 0.98 s, so 97 to 99 units means a speed of about 100 a second. Three more
        // steps reach 1.04 s, when the tracer must be gone.
        Assert.InRange(tracer.transform.position.Z, 97f, 99.01f);
        for (int i = 0; i < 3; i++)
        {
            world.Step(0.02f);
        }

        Assert.False(tracer.IsAlive());
    }

    [Fact]
    public void AnUnspawnedProjectileEndsByItselfAndLeavesItsSpawnWithItsOwner()
    {
        using var world = new World("fuse", new ManualClock());
        using (world.Enter())
        {
            GameObject blast = GameObject.CreateTemplate("Blast");
            blast.AddComponent<Explosion>().Radius = 1f;
            var grenade = new GameObject("Grenade");
            Projectile fuse = grenade.AddComponent<Projectile>();
            fuse.Duration = 1f;
            fuse.Spawn = blast;
            fuse.OwnerID = 5;
            fuse.OwnerTeam = 2;
        }

        // 45 steps are 0.9 s, short of the one-second fuse; the ten that follow reach 1.1 s.
        for (int i = 0; i < 45; i++)
        {
            world.Step(0.02f);
        }

        Assert.NotNull(world.FindObjectOfType<Projectile>());
        Assert.Null(world.FindObjectOfType<Explosion>());
        for (int i = 0; i < 10; i++)
        {
            world.Step(0.02f);
        }

        Assert.Null(world.FindObjectOfType<Projectile>());
        Explosion made = world.FindObjectOfType<Explosion>()!;
        Assert.Equal((5, (byte)2), (made.OwnerID, made.OwnerTeam));
    }
}
