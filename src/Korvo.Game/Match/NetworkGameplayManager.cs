using System;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Engine.Net;
using Korvo.Game.AI;
using Korvo.Game.Characters;
using Korvo.Game.Control;
using Korvo.Game.Core;
using Korvo.Game.Network;
using Korvo.Game.Vehicles;

namespace Korvo.Game.Match;

/// <summary>
/// The battle-royale round. The server counts down, sends the airplane with every player in it, spawns the
/// bots, shrinks the play area phase by phase, hurts everyone outside it, tells each dead player its rank and
/// the last one alive that it won. Every machine draws the safe circle and the closing boundary.
/// </summary>
public class NetworkGameplayManager : NetworkBehaviour, IRoundDeaths
{
    public const string PlayerTag = "Player";
    public const string WinPanel = "Win";
    public const string LosePanel = "Lose";

    /// <summary>Attacker id of the area's damage: nobody, and not a bot either.</summary>
    public const int AreaAttackerID = -10;

    public PlayersManager? playersManager;
    public ScoreManager? scoreManager;
    public ChatLog? chatLog;
    public float timeTmp;
    public float CountdownToPlane = 10f;
    public GameObject? AirplaneObject;
    public DeadArea[] DeadAreas = Array.Empty<DeadArea>();

    [SyncVar(1)]
    public int PlayersAlive { get; set => SetSyncVar(ref field, value); }

    [SyncVar(2)]
    public int PlayersAliveMax { get; set => SetSyncVar(ref field, value); }

    [SyncVar(4)]
    public Vector3 CentreArea { get; set => SetSyncVar(ref field, value); }

    [SyncVar(8)]
    public float Radius { get; set => SetSyncVar(ref field, value); }

    [SyncVar(16)]
    public float LerpValue { get; set => SetSyncVar(ref field, value); }

    [SyncVar(32)]
    public bool IsBattleStart { get; set => SetSyncVar(ref field, value); }

    // The phase and the circle the boundary closes from are synchronised too, so a player who joins a round in
    // progress sees the play area at once rather than at the next phase's call.
    [SyncVar(64)]
    public int currentArea { get; set => SetSyncVar(ref field, value); }

    [SyncVar(128)]
    public Vector3 positionTmp { get; set => SetSyncVar(ref field, value); }

    [SyncVar(256)]
    public Vector3 scaleTmp { get; set => SetSyncVar(ref field, value); }

    public bool IsBattleEnded;

    /// <summary>Template of the safe-circle marker.</summary>
    public GameObject? SafeArea;

    /// <summary>Template of the closing boundary marker.</summary>
    public GameObject? DeadArea;

    public float timeAreaTmp;

    [NonSerialized]
    public GameObject? safeArea;

    [NonSerialized]
    public GameObject? lastDeadArea;

    public float timeEscapeTmp;
    public bool isEscape;

    [NonSerialized]
    public GameObject? Pular;

    [NonSerialized]
    public GameObject? Agaxar;

    [NonSerialized]
    public GameObject? Inventory;

    public bool PularBool;
    public int EndgameRanked;

    [NonSerialized]
    public GameObject[] allPlayer = Array.Empty<GameObject>();

    /// <summary>Seconds between two searches of the scene for the players' characters.</summary>
    public const float PlayerSearchInterval = 0.25f;

    public byte currentAreaDamage;
    public float dmTimeTmp;

    [NonSerialized]
    public GameObject?[] AIs = Array.Empty<GameObject?>();

    public bool alreadyEquip;

    [NonSerialized]
    private float playersFoundAt = float.NegativeInfinity;

    /// <summary>This round's result has been added to the lifetime counters on this device.</summary>
    [NonSerialized]
    public bool resultStored;

    protected override void Awake()
    {
        Pular = CurrentWorld.Find("Pular");
        Pular?.SetActive(false);
        Agaxar = CurrentWorld.Find("c");
        Agaxar?.SetActive(false);
        Inventory = CurrentWorld.Find("GameManager")?.GetComponent<GameNetwork>()?.Inventory;
        Korvo.NetworkGameplay = this;
        playersManager ??= GetComponent<PlayersManager>();
        scoreManager ??= GetComponent<ScoreManager>();
        chatLog ??= GetComponent<ChatLog>();
    }

    protected override void Start()
    {
        IsBattleEnded = false;
        if (IsServerSide)
        {
            IsBattleStart = false;
        }

        if (Korvo.gameManager is { } game && game.IsAlive())
        {
            game.IsBattleStart = false;
            game.IsPlaying = true;
        }

        timeTmp = CurrentWorld.Time.timeSinceLevelLoad;
    }

    protected override void OnDestroy()
    {
        // A round left behind in the registry would look like this scene's to the next one.
        if (world?.Services.Get<KorvoRegistry>() is { } registry && registry.NetworkGameplay == this)
        {
            registry.NetworkGameplay = null;
        }
    }

    protected override void Update()
    {
        if (IsServerSide && !IsBattleStart && CurrentWorld.Time.timeSinceLevelLoad > timeTmp + CountdownToPlane)
        {
            StartBattle();
        }

        if (IsBattleStart)
        {
            BattleFrame();
        }

        if (IsServerSide)
        {
            CountPlayers();
        }
    }

    /// <summary>Server only: a player's character died; its owner learns its final rank.</summary>
    public void PlayerKilled(NetworkConnection? target)
    {
        if (!IsServerSide || target == null || IsBattleEnded)
        {
            return;
        }

        // The victim is already dead here; those still alive all rank above it.
        TargetPlayerKilled(target, Math.Max(1, CountLiving(CurrentWorld.FindGameObjectsWithTag(PlayerTag), out _)) + 1);
    }

    /// <summary>Server only: the last survivor is told it won.</summary>
    public void PlayerWin(NetworkConnection? target)
    {
        if (IsServerSide && target != null)
        {
            TargetPlayerWin(target);
        }
    }

    public void GameOver(bool isWin) => HudPanels.Open(isWin ? WinPanel : LosePanel);

    public void TargetPlayerKilled(NetworkConnection target, int currentRank)
    {
        if (SendTarget(nameof(TargetPlayerKilled), target, currentRank))
        {
            return;
        }

        CurrentWorld.Log.Info("*** You got kill at rank " + currentRank);
        EndgameRanked = currentRank;
        GameOver(false);
    }

    public void TargetPlayerWin(NetworkConnection target)
    {
        if (SendTarget(nameof(TargetPlayerWin), target))
        {
            return;
        }

        EndgameRanked = 1;
        HudPanels.Open(WinPanel);
    }

    public void CmdStartNewArea(Vector3 position, Vector3 scale, int index)
    {
        if (SendCommand(nameof(CmdStartNewArea), position, scale, index))
        {
            return;
        }

        RpcStartNewArea(position, scale, index);
    }

    public void RpcStartNewArea(Vector3 position, Vector3 scale, int index)
    {
        if (SendRpc(nameof(RpcStartNewArea), position, scale, index))
        {
            return;
        }

        positionTmp = position;
        scaleTmp = scale;
        currentArea = index;
        if (lastDeadArea.IsAlive())
        {
            lastDeadArea.transform.position = position;
            lastDeadArea.transform.localScale = scale;
        }
    }

    /// <summary>Server only: sends an airplane from the spawner towards <paramref name="passingTo"/>, a supply plane when <paramref name="drop"/>.</summary>
    public void SpawnPlane(bool drop, Vector3 passingTo)
    {
        AirplaneSpawner? spawner = FindObjectOfType<AirplaneSpawner>();
        if (!AirplaneObject.IsAlive() || !spawner.IsAlive() || Korvo.gameNetwork is not { } network || !network.IsAlive())
        {
            return;
        }

        GameObject? plane = network.RequestSpawnObject(AirplaneObject, spawner.SpawnPoint(), Quaternion.Identity);
        if (!plane.IsAlive())
        {
            return;
        }

        Agaxar?.SetActive(true);
        if (!PularBool)
        {
            Pular?.SetActive(true);
            PularBool = true;
        }

        CurrentWorld.Log.Info("Spawn plane");
        Vector3 from = plane.transform.position;
        plane.transform.LookAt(new Vector3(passingTo.X, from.Y, passingTo.Z));
        if (plane.GetComponent<Airplane>() is { } airplane)
        {
            airplane.DropSupply = drop;
            airplane.dropPos = new Vector3(passingTo.X, 0f, passingTo.Z);
        }
    }

    /// <summary>A uniformly random point of the horizontal disc of <paramref name="radius"/> round <paramref name="pos"/>.</summary>
    public Vector3 GetArea(Vector3 pos, float radius)
    {
        System.Numerics.Vector2 c = CurrentWorld.Random.InsideUnitCircle();
        return pos + new Vector3(c.X * radius, 0f, c.Y * radius);
    }

    /// <summary>The battle start: the bots, and every player seated in the airplane.</summary>
    public void getInThePlane()
    {
        Airplane? airplane = FindObjectOfType<Airplane>();
        SpawnAI();
        RecordStart(CurrentWorld.FindGameObjectsWithTag(PlayerTag));
        if (Inventory.IsAlive())
        {
            // Cycling the button resets the display's inventory screens before play.
            Inventory.SetActive(true);
            Inventory.SetActive(false);
            Inventory.SetActive(true);
            Inventory.SetActive(false);
        }

        if (!airplane.IsAlive())
        {
            return;
        }

        GameObject[] players = CurrentWorld.FindGameObjectsWithTag(PlayerTag);
        PlayersAliveMax = players.Length;
        foreach (GameObject player in players)
        {
            if (player.GetComponent<CharacterDriver>() is { } driver)
            {
                driver.PickupCarCallback(airplane);
            }
        }
    }

    private void RecordStart(GameObject[] players)
    {
        if (RoundRecord.Of(world) is not { } record)
        {
            return;
        }

        int people = 0;
        foreach (GameObject player in players)
        {
            if (player.GetComponent<CharacterSystem>() is { NetID: not -1 })
            {
                people++;
            }
        }

        record.Started(CurrentWorld.Scenes.activeScene.name, players.Length - people, people, CurrentWorld.Time.time);
    }

    /// <summary>Server only: the scene's enemy spawner creates the game's number of bots, idle until armed.</summary>
    public void SpawnAI()
    {
        if (!IsServerSide || FindObjectOfType<EnemySpawner>() is not { } spawner || !spawner.IsAlive())
        {
            return;
        }

        int bots = Korvo.gameManager is { } game && game.IsAlive() ? game.BotNumber : 0;
        spawner.MaxObject = bots;
        AIs = spawner.Spawn(bots);
        int number = 0;
        foreach (GameObject? ai in AIs)
        {
            if (!ai.IsAlive())
            {
                continue;
            }

            number++;
            if (ai.GetComponent<CharacterSystem>() is { } character && character.UserName.Length == 0)
            {
                // Each shooter has a name of its own, for the kill feed, the score board and the spectator.
                character.UserName = BotName(ai.name, number);
            }

            if (ai.GetComponent<AICharacterShooterNav>() is { } brain)
            {
                brain.Fighting = false;
                spawner.GetComponent<ShooterSkill>()?.Apply(brain);
            }
        }
    }

    /// <summary>"Rival Scout" number 7 is "Scout 7".</summary>
    public static string BotName(string templateName, int number)
    {
        string kind = templateName.Replace("(Clone)", string.Empty, StringComparison.Ordinal).Trim();
        int space = kind.LastIndexOf(' ');
        return (space >= 0 ? kind[(space + 1)..] : kind) + " " + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Server only, once: arms the bots and lets them fight.</summary>
    public void EquipItemAI()
    {
        if (!IsServerSide || alreadyEquip)
        {
            return;
        }

        alreadyEquip = true;
        foreach (GameObject? ai in AIs)
        {
            if (!ai.IsAlive())
            {
                continue;
            }

            ai.GetComponent<Items.CharacterInventory>()?.ApplyStarterItem();
            if (ai.GetComponent<AICharacterShooterNav>() is { } brain)
            {
                brain.Fighting = true;
            }
        }
    }

    /// <summary>Server, at most once a second: everyone farther from the boundary's centre than its radius is hurt.</summary>
    public void damageUpdate()
    {
        // Once the round has its winner the zone hurts nobody: it must not take the winner down after the end.
        if (IsBattleEnded)
        {
            return;
        }

        float now = CurrentWorld.Time.time;
        if (now < dmTimeTmp + 1f)
        {
            return;
        }

        foreach (GameObject player in allPlayer)
        {
            if (!player.IsAlive() || player.GetComponent<CharacterSystem>() is not { } character)
            {
                continue;
            }

            if (!lastDeadArea.IsAlive() || !lastDeadArea.activeSelf)
            {
                break;
            }

            Transform boundary = lastDeadArea.transform;
            if (Vector3.Distance(character.transform.position, boundary.position) > 0.5f * boundary.localScale.X)
            {
                character.ApplyDamage(currentAreaDamage, Vector3.UnitY, AreaAttackerID, 0);
            }
        }

        dmTimeTmp = now;
    }

    private void StartBattle()
    {
        SpawnPlane(false, Vector3.Zero);
        isEscape = false;
        timeAreaTmp = CurrentWorld.Time.time;
        IsBattleStart = true;
        if (Korvo.gameManager is { } game && game.IsAlive())
        {
            game.IsBattleStart = true;
        }

        IsBattleEnded = false;
        getInThePlane();
    }

    private void BattleFrame()
    {
        if (!safeArea.IsAlive() && SafeArea.IsAlive())
        {
            safeArea = Instantiate(SafeArea, Vector3.Zero, Quaternion.Identity);
        }

        if (!lastDeadArea.IsAlive() && DeadArea.IsAlive())
        {
            lastDeadArea = Instantiate(DeadArea, Vector3.Zero, Quaternion.Identity);
        }

        bool shown = currentArea > 0;
        if (safeArea.IsAlive() && safeArea.activeSelf != shown)
        {
            safeArea.SetActive(shown);
        }

        if (lastDeadArea.IsAlive() && lastDeadArea.activeSelf != shown)
        {
            lastDeadArea.SetActive(shown);
        }

        if (IsServerSide)
        {
            ProgressPhases();
            damageUpdate();
        }

        if (safeArea.IsAlive() && lastDeadArea.IsAlive())
        {
            Vector3 safeScale = SafeScale(Radius);
            safeArea.transform.position = CentreArea;
            safeArea.transform.localScale = safeScale;
            lastDeadArea.transform.position = Vector3.Lerp(positionTmp, CentreArea, LerpValue);
            lastDeadArea.transform.localScale = Vector3.Lerp(scaleTmp, safeScale, LerpValue);
        }
    }

    /// <summary>
    /// Server: each phase waits its time, then the boundary closes from the previous circle onto this one; when
    /// it has closed the next phase picks its circle inside this one. Phase 0 only waits.
    /// </summary>
    private void ProgressPhases()
    {
        if (currentArea >= DeadAreas.Length)
        {
            return;
        }

        float now = CurrentWorld.Time.time;
        DeadArea area = DeadAreas[currentArea];
        LerpValue = 0f;
        currentAreaDamage = area.Damage;
        Radius = area.Radius;
        if (now < timeAreaTmp + area.Time)
        {
            return;
        }

        if (!isEscape)
        {
            timeEscapeTmp = now;
            isEscape = true;
        }

        if (currentArea >= 1)
        {
            LerpValue = area.EscapeTime > 0f ? Mathf.Clamp01(1f - ((timeEscapeTmp + area.EscapeTime - now) / area.EscapeTime)) : 1f;
        }

        if (now <= timeEscapeTmp + area.EscapeTime)
        {
            return;
        }

        if (lastDeadArea.IsAlive())
        {
            CurrentWorld.Log.Debug("V IFE_______________________________________________________________________________");
            positionTmp = CentreArea;
            scaleTmp = SafeScale(Radius);
        }

        isEscape = false;
        currentArea++;
        timeAreaTmp = now;
        if (currentArea == DeadAreas.Length)
        {
            return;
        }

        DeadArea next = DeadAreas[currentArea];
        CentreArea = GetArea(CentreArea, Radius - next.Radius);
        CmdStartNewArea(positionTmp, scaleTmp, currentArea);
        if (next.AirDrop)
        {
            SpawnPlane(true, CentreArea);
        }

        CurrentWorld.Log.Debug("Last deat area = " + (lastDeadArea.IsAlive() ? lastDeadArea.name : "none"));
    }

    /// <summary>
    /// Server: counts the living characters; when fewer than two are left the last one has won. The scene is
    /// searched for them a few times a second (the search walks every object of the level), and again before the
    /// round is called over; who is alive is checked every frame.
    /// </summary>
    private void CountPlayers()
    {
        float now = CurrentWorld.Time.time;
        bool stale = now >= playersFoundAt + PlayerSearchInterval || now < playersFoundAt;
        if (stale)
        {
            FindPlayers(now);
        }

        int alive = CountLiving(allPlayer, out CharacterSystem? last);
        if (alive < 2 && !stale)
        {
            FindPlayers(now);
            alive = CountLiving(allPlayer, out last);
        }

        PlayersAlive = alive;
        if (!IsBattleStart || PlayersAlive >= 2 || IsBattleEnded)
        {
            return;
        }

        if (last != null && last.NetID != -1)
        {
            PlayerWin(OwnerOf(last));
        }

        IsBattleEnded = true;
        RoundRecord.Of(world)?.Ended(last != null ? last.DisplayName : string.Empty, CurrentWorld.Time.time);
    }

    private void FindPlayers(float now)
    {
        allPlayer = CurrentWorld.FindGameObjectsWithTag(PlayerTag);
        playersFoundAt = now;
    }

    private static int CountLiving(GameObject[] players, out CharacterSystem? last)
    {
        last = null;
        int count = 0;
        foreach (GameObject player in players)
        {
            if (player.IsAlive() && player.activeInHierarchy && player.GetComponent<CharacterSystem>() is { } character && character.IsAlive)
            {
                count++;
                last = character;
            }
        }

        return count;
    }

    private Vector3 SafeScale(float radius) =>
        2f * new Vector3(radius, SafeArea.IsAlive() ? SafeArea.transform.localScale.Y : 1f, radius);

    /// <summary>The connection of the player who owns a character (its id is the owner's connection id).</summary>
    private NetworkConnection? OwnerOf(CharacterSystem character)
    {
        if (character.connectionToClient is { } conn)
        {
            return conn;
        }

        foreach (NetworkConnection candidate in NetworkSystem.Of(CurrentWorld).server.connections)
        {
            if (candidate.connectionId == character.NetID)
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>The server's copy, or a round that was never spawned (a local game runs it itself).</summary>
    private bool IsServerSide => isServer || netId.IsEmpty();
}
