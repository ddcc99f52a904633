using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Engine.Navigation;
using Korvo.Engine.Net;
using Korvo.Engine.Physics;
using Korvo.Game.Characters;
using Korvo.Game.Items;

namespace Korvo.Game.AI;

/// <summary>
/// Drives a computer-controlled shooter on the server: it roams, looks for living targets by tag, decides every
/// think step whether to stand and shoot, move and shoot, or move without shooting, fires the held weapon in
/// bursts and gives up targets it loses. Clients only see the character's own position stream.
/// </summary>
public class AICharacterShooterNav : NetworkBehaviour
{
    public string[] TargetTag = { "Player" };

    /// <summary>Keeps the current target; an unlocked shooter turns to a nearer visible one when it sees one.</summary>
    public bool LockTarget = true;

    public float AIUpdateRate = 8f;
    /// <summary>Metres within which a player makes this shooter stream at its full rate (each client then gets what its distance calls for).</summary>
    public float SyncDistance = StreamRelevance.SightDistance;

    /// <summary>1 = no aim spread; the aim error per axis is up to 1 − Accuracy.</summary>
    public float Accuracy = 0.5f;

    public float CombatTime = 10f;
    public float IdleTime = 30f;

    [System.NonSerialized]
    public GameObject? ObjectTarget;

    public Vector3 PositionTarget;
    public Vector3 PositionMove;

    [System.NonSerialized]
    public CharacterSystem? character;

    public float DistanceAttack = 300f;
    public float DistanceKill = 10f;
    public float DistanceMoveTo = 20f;
    public float TurnSpeed = 10f;
    public bool Fighting = true;
    public bool RushMode;
    public float PatrolRange = 10f;
    public Vector3 positionTemp;
    public float aiTime;
    public int aiState;
    public float attackTemp;
    public float AttackDelay = 0.5f;
    public float SprayTimeMax = 10f;
    public float TimeLoseTarget = 10f;
    public float IdleSoundDelay = 10f;
    public float soundTime;
    public float soundTimeDuration;

    /// <summary>Not used: the registry's manager is.</summary>
    [System.NonSerialized]
    public AIManager? AImange;

    [System.NonSerialized]
    public INavigationAgent? navAgent;

    public Vector3 targetDirection;
    public float timeTmp;

    /// <summary>Aim origin, turned towards the target; the held weapon shoots along it.</summary>
    public Transform? Pointer;

    /// <summary>Loot lying within this many metres draws an idle shooter to pick it up.</summary>
    public float LootRange = 80f;

    /// <summary>Seconds a shooter keeps walking to one item before it gives that item up.</summary>
    public float LootGiveUp = 20f;

    /// <summary>Horizontal distance from which an item is picked up.</summary>
    public float PickupReach = 3f;

    [System.NonSerialized]
    private readonly LootSeeker _loot = new();

    /// <summary>A hunting shooter that has not gone half a metre in this many seconds picks another way.</summary>
    public float UnstuckAfter = 5f;

    /// <summary>Seconds of hunting in which a shooter that moved less than a metre counts as stuck in the round's record.</summary>
    public const float StuckSpell = 30f;

    /// <summary>How far a walled-in shooter is put back onto the open ground.</summary>
    public const float OpenGroundReach = 12f;

    [System.NonSerialized]
    private int _noHeadway;

    [System.NonSerialized]
    private Vector3 _lastGood;

    /// <summary>This spell's shooter was already put on open ground once for making no way.</summary>
    [System.NonSerialized]
    private bool _nudged;

    /// <summary>It has made headway at least once since it came into the round (<see cref="_lastGood"/> is real).</summary>
    [System.NonSerialized]
    private bool _walked;

    [System.NonSerialized]
    private Vector3 _progressFrom;

    [System.NonSerialized]
    private float _progressAt;

    [System.NonSerialized]
    private Vector3 _spellFrom;

    [System.NonSerialized]
    private float _spellAt = float.NegativeInfinity;

    public float sprayTime;
    public bool isShooting;
    public float timeSprayTmp;
    public float currentDistanceWeapon;
    public float timeTmpLoseTarget;
    public Vector3 positionMoveTmp;

    private float Now => CurrentWorld.Time.time;

    private DeterministicRandom Random => CurrentWorld.Random;

    protected override void Awake()
    {
        // The held weapon shoots from the inventory's pointer, taken when the weapon starts; a shooter has no
        // camera to lend it one, so it lends its aim pointer before anything is equipped.
        if (GetComponent<CharacterInventory>() is { } inventory && !inventory.Pointer.IsAlive() && Pointer.IsAlive())
        {
            inventory.Pointer = Pointer;
        }
    }

    protected override void Start()
    {
        character = GetComponent<CharacterSystem>();
        navAgent = GetComponent<INavigationAgent>();
        if (navAgent != null)
        {
            navAgent.avoidancePriority = Random.Range(0, 100);

            // The shooter turns the body itself (towards its target while it strafes).
            navAgent.updateRotation = false;
        }

        positionTemp = transform.position;
        aiState = 0;
        attackTemp = soundTime = Now;

        // Shooters spawned together would all think in the same frame; each starts at its own point of the interval.
        timeTmp = Now - Random.Range(0f, 1f / AIUpdateRate);
        soundTimeDuration = Random.Range(0f, IdleSoundDelay);
        if (character.IsAlive())
        {
            if (isServer)
            {
                character.NetID = -1;
            }

            // Only the server simulates the body; clients place their copy from its position stream.
            character.isServerControl = isServer;
        }
    }

    protected override void Update()
    {
        if (!character.IsAlive())
        {
            return;
        }

        float now = Now;
        if (now > soundTime + soundTimeDuration)
        {
            character.PlayIdleSound();
            soundTimeDuration = Random.Range(0f, IdleSoundDelay);
            soundTime = now;
        }

        if (!isServer || !character.IsAlive)
        {
            return;
        }

        WatchProgress(now);
        currentDistanceWeapon = System.MathF.Min(character.PrimaryWeaponDistance, DistanceAttack);
        if (now > timeTmp + 1f / AIUpdateRate && !Think(now))
        {
            return;
        }

        attacking();
        if (targetDirection != Vector3.Zero)
        {
            Vector3 flat = new(targetDirection.X, 0f, targetDirection.Z);
            if (flat.LengthSquared() > 1e-8f)
            {
                Quaternion look = Quat.LookRotation(flat, Vector3.UnitY);
                transform.rotation = Quat.Slerp(transform.rotation, look, TurnSpeed * CurrentWorld.Time.deltaTime);
            }
        }

        if (navAgent != null)
        {
            navAgent.speed = character.GetCurrentMoveSpeed();
        }
    }

    /// <summary>Starts a burst unless one is running.</summary>
    public void Attack()
    {
        if (isShooting)
        {
            return;
        }

        sprayTime = Random.Range(1f, SprayTimeMax);
        timeSprayTmp = Now;
        isShooting = true;
    }

    public void SetDestination(Vector3 pos) => navAgent?.SetDestination(pos);

    /// <summary>One think step; false when the rest of this frame is skipped (a target was just found or lost).</summary>
    private bool Think(float now)
    {
        timeTmp = now;
        if (Korvo.aiManager is { } manager && manager.IsAlive())
        {
            character!.isSeeAround = manager.IsPlayerAround(transform.position, SyncDistance);
        }

        float d = Vector3.Distance(PositionTarget, transform.position);
        bool goOn = ObjectTarget.IsAlive() ? CombatStep(d, now) : IdleStep(now);
        if (!LockTarget && goOn && findTarget() is { } nearer && nearer != ObjectTarget && IsNearerThanTarget(nearer))
        {
            Acquire(nearer, now);
        }

        return goOn;
    }

    private bool IsNearerThanTarget(GameObject candidate) =>
        !ObjectTarget.IsAlive()
        || Vector3.Distance(candidate.transform.position, transform.position) < Vector3.Distance(ObjectTarget.transform.position, transform.position);

    private bool IdleStep(float now)
    {
        isShooting = false;
        if (Fighting && findTarget() is { } found)
        {
            Acquire(found, now);
        }

        if (ObjectTarget.IsAlive())
        {
            aiState = 0;
            return false;
        }

        if (SeekLoot(now))
        {
            targetDirection = WalkingDirection();
            return true;
        }

        if (aiState == 0)
        {
            aiState = 1;
            aiTime = Random.Range(1f, IdleTime);
            PositionTarget = PositionMove = getRandomGo();
            SetDestination(PositionMove);
        }

        if (aiTime > 0f)
        {
            aiTime -= 1f / AIUpdateRate;
        }
        else
        {
            aiState = 0;
        }

        targetDirection = WalkingDirection();
        return true;
    }

    private bool CombatStep(float d, float now)
    {
        GameObject target = ObjectTarget!;
        PositionTarget = target.transform.position;
        if (Pointer.IsAlive())
        {
            Vector3 spread = new Vector3(Random.Range(-100, 100), Random.Range(-100, 100), Random.Range(-100, 100)) / 100f * (Accuracy - 1f);
            Vector3 aim = PositionTarget + spread + Vector3.UnitY * (Random.Range(0, 100) / 100f) - Pointer.position;
            if (aim.LengthSquared() > 1e-8f)
            {
                Pointer.rotation = Quat.LookRotation(Vector3.Normalize(aim), Vector3.UnitY);
            }
        }

        if (aiTime > 0f)
        {
            aiTime -= 1f / AIUpdateRate;
        }
        else
        {
            aiState = Random.Range(0, 4);
            aiTime = Random.Range(1f, CombatTime);
            if (d < DistanceKill)
            {
                aiState = Random.Range(0, 2);
            }

            if (aiState == 0)
            {
                PositionMove = transform.position;
            }
            else if (aiState is 1 or 2)
            {
                PositionMove = getRandomGo();
            }
        }

        if (d <= currentDistanceWeapon)
        {
            if (canSeeTarget(PointerPosition, target))
            {
                switch (aiState)
                {
                    case 0:
                        Attack();
                        PositionMove = transform.position;
                        targetDirection = PositionTarget - transform.position;
                        break;
                    case 1:
                        Attack();
                        PositionMove = positionMoveTmp;
                        targetDirection = PositionTarget - transform.position;
                        break;
                    case 2:
                        isShooting = false;
                        PositionMove = positionMoveTmp;
                        targetDirection = WalkingDirection();
                        break;
                }

                timeTmpLoseTarget = now;
            }
            else
            {
                if (aiState != 2)
                {
                    PositionMove = PositionTarget;
                }

                targetDirection = WalkingDirection();
                isShooting = false;
                if (now >= timeTmpLoseTarget + TimeLoseTarget)
                {
                    ObjectTarget = null;
                    return false;
                }
            }
        }
        else if (d <= DistanceMoveTo)
        {
            switch (aiState)
            {
                case 0:
                    Attack();
                    PositionMove = transform.position;
                    targetDirection = PositionTarget - transform.position;
                    break;
                case 1:
                    PositionMove = PositionTarget;
                    targetDirection = PositionTarget - transform.position;
                    break;
                case 2:
                    PositionMove = positionMoveTmp;
                    targetDirection = WalkingDirection();
                    break;
            }
        }
        else
        {
            ObjectTarget = null;
            aiState = 0;
        }

        if (ObjectTarget.IsAlive() && ObjectTarget.GetComponent<DamageManager>() is { } health && !health.IsAlive)
        {
            ObjectTarget = null;
            aiState = 0;
        }

        SetDestination(PositionMove);
        return true;
    }

    /// <summary>
    /// A shooter hunting (armed, nobody in its sights, on foot) that makes no headway turns to another way; and
    /// the round's record hears of one that has not gone a metre in a whole <see cref="StuckSpell"/>.
    /// </summary>
    private void WatchProgress(float now)
    {
        Vector3 here = transform.position;
        bool hunting = Fighting && !ObjectTarget.IsAlive()
            && !(GetComponent<Vehicles.CharacterDriver>() is { } driver && driver.CurrentVehicle.IsAlive());
        if (!hunting)
        {
            _spellAt = float.NegativeInfinity;
            _progressAt = now;
            _progressFrom = here;
            return;
        }

        if (float.IsNegativeInfinity(_spellAt))
        {
            _spellAt = now;
            _spellFrom = here;
        }
        else if (now >= _spellAt + StuckSpell)
        {
            if (Vector3.Distance(here, _spellFrom) < 1f)
            {
                Match.RoundRecord.Of(world)?.Stuck(character!.DisplayName);
            }

            _spellAt = now;
            _spellFrom = here;
            _nudged = false;
        }
        else if (!_nudged && now >= _spellAt + (StuckSpell * 0.5f) && Vector3.Distance(here, _spellFrom) < 1f)
        {
            // Half a spell and not a metre on (back and forth in a doorway, against another body): a hunter does
            // not stand about; it goes on from open ground a few metres off.
            if (NearbyOpenGround(here) is { } point && GetComponent<NavMeshAgent>() is { } agent)
            {
                _nudged = true;
                agent.Warp(point);
                transform.position = point;
                _loot.Drop();
                aiState = 0;
            }
        }

        if (Vector3.DistanceSquared(here, _progressFrom) >= 0.25f)
        {
            _noHeadway = 0;
            _lastGood = _progressFrom;
            _walked = true;
            _progressAt = now;
            _progressFrom = here;
        }
        else if (now >= _progressAt + UnstuckAfter)
        {
            if (++_noHeadway >= 3)
            {
                // Still nowhere after three tries: walled in where the graph has no way out (a room whose doorway
                // the graph does not pass). Put it back on the open ground nearby.
                _noHeadway = 0;
                ReturnToOpenGround(here);
            }

            // Blocked (a wall corner, a car, another shooter), or arrived early with the leg's time left over: a
            // hunter does not stand about; it gives up the item or the leg and draws a new one.
            _loot.Drop();
            aiState = 0;
            _progressAt = now;
        }
    }

    private void ReturnToOpenGround(Vector3 here)
    {
        if (GetComponent<NavMeshAgent>() is not { } agent)
        {
            return;
        }

        // Off the open ground: back onto it. On it but caught (a ledge, a gap the body does not fit through):
        // back to where it last walked from; caught where it came into the round (wedged by another body, or
        // between the furniture of the room it was put in), to open ground a few metres off.
        Vector3? to = !NavMesh.SampleMainPosition(here, out _, 0.5f) && NavMesh.SampleMainPosition(here, out NavMeshHit open, OpenGroundReach)
            ? open.position
            : _walked && Vector3.Distance(_lastGood, here) > 0.3f && NavMesh.SampleMainPosition(_lastGood, out NavMeshHit back, 0.5f) ? back.position
            : NearbyOpenGround(here);
        if (to is { } point)
        {
            agent.Warp(point);
            transform.position = point;
        }
    }

    /// <summary>Open ground 4 to 8 m from <paramref name="here"/> in a direction drawn at random (a few tries), or none.</summary>
    private Vector3? NearbyOpenGround(Vector3 here)
    {
        for (int attempt = 0; attempt < 6; attempt++)
        {
            float angle = Random.Range(0f, 2f * System.MathF.PI);
            Vector3 away = here + (new Vector3(System.MathF.Cos(angle), 0f, System.MathF.Sin(angle)) * Random.Range(4f, 8f));
            if (NavMesh.SampleMainPosition(away, out NavMeshHit hit, 3f) && Vector3.Distance(hit.position, here) > 1f)
            {
                return hit.position;
            }
        }

        return null;
    }

    /// <summary>
    /// Walks to loot lying nearby and picks it up the way a player's inventory screen takes from the ground, by the
    /// same command; true while walking to it.
    /// </summary>
    private bool SeekLoot(float now)
    {
        if (LootRange <= 0f || Korvo.aiManager is not { } manager || !manager.IsAlive()
            || _loot.Update(manager, transform.position, LootRange, LootGiveUp, now) is not { } item)
        {
            return false;
        }

        Vector3 at = item.transform.position;
        Vector3 off = at - transform.position;
        if (new Vector2(off.X, off.Z).Length() <= PickupReach && System.MathF.Abs(off.Y) <= 2.5f)
        {
            if (item.GetComponent<NetworkIdentity>() is { } identity)
            {
                character!.CmdDirectObjectInteractive(identity);
            }

            _loot.Drop();
            aiState = 0;
            return false;
        }

        if (Vector3.DistanceSquared(PositionMove, at) > 0.01f)
        {
            PositionMove = at;
            SetDestination(at);
        }

        return true;
    }

    /// <summary>
    /// A new target counts as seen now, so losing sight of it is timed from when it was found, and the first
    /// combat step draws a fresh decision rather than running out what is left of a roaming leg.
    /// </summary>
    private void Acquire(GameObject target, float now)
    {
        ObjectTarget = target;
        timeTmpLoseTarget = now;
        aiTime = 0f;
    }

    /// <summary>The nearest living object of the target tags in chase or weapon range that is in sight (or any, rushing).</summary>
    public GameObject? findTarget()
    {
        if (Korvo.aiManager is not { } manager || !manager.IsAlive())
        {
            return null;
        }

        GameObject? best = null;
        float bestDistance = float.MaxValue;
        Transform root = transform.root;
        Vector3 here = transform.position;
        foreach (string tag in TargetTag)
        {
            if (manager.FindTargetTag(tag)?.Targets is not { } targets)
            {
                continue;
            }

            foreach (GameObject candidate in targets)
            {
                if (!candidate.IsAlive() || candidate.transform.root == root
                    || candidate.GetComponent<DamageManager>() is not { } health || !health.IsAlive)
                {
                    continue;
                }

                float e = Vector3.Distance(here, candidate.transform.position);
                if (e <= bestDistance && (e <= DistanceMoveTo || e <= currentDistanceWeapon)
                    && (RushMode || canSeeTarget(PointerPosition, candidate)))
                {
                    best = candidate;
                    bestDistance = e;
                }
            }
        }

        return best;
    }

    /// <summary>True when a ray from the pointer to a point on the target first meets the target itself.</summary>
    public bool canSeeTarget(Vector3 pointer, GameObject target)
    {
        Vector3 aim = target.transform.position + Vector3.UnitY * (Random.Range(0, 100) / 100f);
        Vector3 direction = aim - pointer;
        if (direction.LengthSquared() < 1e-8f || !Physics.Raycast(pointer, direction, out RaycastHit hit) || !hit.collider.IsAlive())
        {
            return false;
        }

        Transform hitRoot = hit.collider.transform.root;
        return hitRoot != transform.root && hitRoot == target.transform.root;
    }

    /// <summary>A random point to walk to: inside the battle's safe circle when there is a battle, else around home.</summary>
    public Vector3 getRandomGo()
    {
        if (Korvo.NetworkGameplay is { } round && round.IsAlive())
        {
            Vector2 p = Random.InsideUnitCircle() * round.Radius;
            Vector3 point = round.CentreArea + new Vector3(p.X, 0f, p.Y);
            positionMoveTmp = Physics.Raycast(point + Vector3.UnitY * 100f, -Vector3.UnitY, out RaycastHit hit) ? hit.point : point;
        }
        else
        {
            positionMoveTmp = positionTemp + new Vector3(Random.Range(-PatrolRange, PatrolRange), 0f, Random.Range(-PatrolRange, PatrolRange));
        }

        return positionMoveTmp;
    }

    /// <summary>Burst control, every frame: one trigger press and release per frame while a burst runs.</summary>
    public void attacking()
    {
        if (!isShooting)
        {
            return;
        }

        float now = Now;
        if (now <= attackTemp + AttackDelay)
        {
            return;
        }

        FPSItemEquipment? held = character!.inventory.IsAlive() && character.inventory.FPSEquipment.IsAlive() ? character.inventory.FPSEquipment : null;
        if (now < timeSprayTmp + sprayTime)
        {
            held?.Trigger();
        }
        else
        {
            attackTemp = now;
            isShooting = false;
        }

        held?.OnTriggerRelease();
    }

    /// <summary>Without a pointer the shooter looks from where it would strike bare-handed.</summary>
    private Vector3 PointerPosition => Pointer.IsAlive() ? Pointer.position : transform.position + (character.IsAlive() ? character.DamageOffset : Vector3.UnitY);

    private Vector3 WalkingDirection() => navAgent != null ? Vec3.Normalized(navAgent.desiredVelocity) : Vector3.Zero;
}
