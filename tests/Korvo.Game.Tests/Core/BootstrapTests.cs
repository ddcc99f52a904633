/*
 * Checks how the game's managers find each other and how a session starts, picks a character,
 * quits and loads scenes. A test creates its managers inside an entered world and adds
 * KorvoManager last, because that component fills the static Korvo entries from what the scene
 * holds at that moment. The fakes record calls to saving, networking and player handling, so no
 * real save or connection is used. Tests that depend on start-up work also step the world before
 * they assert.
 */
using System.Collections.Generic;
using Korvo.Engine.Core;
using Korvo.Engine.Storage;
using Korvo.Game.AI;
using Korvo.Game.Characters;
using Korvo.Game.Core;
using Korvo.Game.Match;
using Korvo.Game.Network;
using Korvo.Game.Save;
using Korvo.Game.UI;

namespace Korvo.Game.Tests.Core;

public class BootstrapTests
{
    /// <summary>
    /// Records requests and returns a result chosen by the test. The key is numbered by attempts,
    /// failed ones included, so a success after one failure gets KEY-2.
    /// </summary>
    private sealed class FakePlayerSave : PlayerSave
    {
        public readonly List<CharacterSaveData> Created = new();
        public readonly List<CharacterSaveData> Removed = new();
        public bool Succeed = true;

        public override CreateResult CreateCharacter(CharacterSaveData character)
        {
            Created.Add(character);
            return new CreateResult(Succeed, $"KEY-{Created.Count}");
        }

        public override void RemoveCharacter(CharacterSaveData character) => Removed.Add(character);
    }

    /// <summary>
    /// Disconnect is only recorded and the base is not called. Calls can be replaced, which lets a
    /// test share one list between several fakes.
    /// </summary>
    private sealed class FakeNetwork : GameNetwork
    {
        public List<string> Calls = new();

        public override void Disconnect() => Calls.Add("Disconnect");
    }

    private sealed class FakePlayerManager : PlayerManager
    {
        public List<string>? Calls;

        /// <summary>
        /// Logs before the real reset runs, so the entry marks when the reset began and its effects
        /// can still be checked. Without a list the fake behaves like the real manager.
        /// </summary>
        public override void Reset()
        {
            Calls?.Add("Reset");
            base.Reset();
        }
    }

    /// <summary>
    /// Each world gets an empty preference store of its own unless the caller passes one, which is
    /// how two worlds can share saved settings.
    /// </summary>
    private static World NewWorld(IPreferenceStore? store = null)
    {
        var world = new World();
        world.Services.Set(store ?? new MemoryPreferenceStore());
        return world;
    }

    [Fact]
    public void RegistryIsFilledFromTheSceneAndAMissingHudStaysEmpty()
    {
        using World world = NewWorld();
        using (world.Enter())
        {
            var managers = new GameObject("managers");
            GameNetwork network = managers.AddComponent<FakeNetwork>();
            var levels = managers.AddComponent<LevelManager>();
            var gameManager = new GameObject("game").AddComponent<GameManager>();
            var characters = new GameObject("characters").AddComponent<CharacterManager>();
            var ai = new GameObject("ai").AddComponent<AIManager>();
            var save = new GameObject("save").AddComponent<FakePlayerSave>();
            var players = new GameObject("players").AddComponent<PlayerManager>();
            var gameplay = new GameObject("round").AddComponent<NetworkGameplayManager>();
            // Set by hand, since the registry does not fill this entry; the later checks show that
            // creating a registry leaves it alone.
            Korvo.NetworkGameplay = gameplay;
            world.Application.version = "1.2.3";

            // The checks follow without a step, so the entries must be filled as soon as the
            // component is added. Anything created after this point would be missed.
            new GameObject("registry").AddComponent<KorvoManager>();

            Assert.Same(network, Korvo.gameNetwork);
            Assert.Same(gameManager, Korvo.gameManager);
            Assert.Same(characters, Korvo.characterManager);
            Assert.Same(levels, Korvo.levelManager);
            Assert.Same(ai, Korvo.aiManager);
            Assert.Same(save, Korvo.playerSave);
            Assert.Same(players, Korvo.playerManager);
            // Entries with no matching object in the scene stay null instead of failing.
            Assert.Null(Korvo.Hud);
            Assert.Null(Korvo.itemManager);
            Assert.Null(Korvo.itemCraftManager);
            Assert.Equal("1.2.3", Korvo.GameKeyVersion);
            Assert.Same(gameplay, Korvo.NetworkGameplay);

            // A second registry component overwrites every entry, empty ones included.
            EngineObject.DestroyImmediate(ai.gameObject);
            new GameObject("hud").AddComponent<PlayerHUDCanvas>();
            // The AI manager is gone and a HUD has been added, so the refill must clear one entry
            // and set the other; a refill that kept old values would leave aiManager pointing at a
            // destroyed object.
            new GameObject("registry2").AddComponent<KorvoManager>();
            Assert.Null(Korvo.aiManager);
            Assert.NotNull(Korvo.Hud);
            Assert.Same(gameplay, Korvo.NetworkGameplay);
        }
    }

    [Fact]
    public void EachWorldHasItsOwnRegistry()
    {
        using World host = NewWorld();
        using World client = NewWorld();
        GameManager hostManager;
        using (host.Enter())
        {
            hostManager = new GameObject("game").AddComponent<GameManager>();
            new GameObject("registry").AddComponent<KorvoManager>();
        }
        using (client.Enter())
        {
            // Korvo resolves against the world that is entered, so the manager registered in the
            // host is invisible here and is found again once the host is re-entered.
            Assert.Null(Korvo.gameManager);
        }
        using (host.Enter())
        {
            Assert.Same(hostManager, Korvo.gameManager);
        }
    }

    /// <summary>
    /// With 3 presets the valid indexes are 0 to 2, so 7 becomes 2 and -1 becomes 0. With no
    /// presets there is nothing to clamp to, and 5 is kept as it is.
    /// </summary>
    [Theory]
    [InlineData(7, 3, 2)]
    [InlineData(-1, 3, 0)]
    [InlineData(1, 3, 1)]
    [InlineData(5, 0, 5)]
    public void SetCharacterClampsTheIndexToThePresets(int savedIndex, int presetCount, int expectedIndex)
    {
        using World world = NewWorld();
        using (world.Enter())
        {
            var gameManager = new GameObject("game").AddComponent<GameManager>();
            var characters = new GameObject("characters").AddComponent<CharacterManager>();
            var presets = new CharacterPreset[presetCount];
            for (int i = 0; i < presetCount; i++)
            {
                // The presets hold templates rather than live characters, and the selection is
                // later compared with the template object itself.
                GameObject template = GameObject.CreateTemplate($"preset{i}");
                presets[i] = new CharacterPreset { Name = $"P{i}", CharacterPrefab = template.AddComponent<CharacterSystem>() };
            }
            characters.CharacterPresets = presets;
            new GameObject("registry").AddComponent<KorvoManager>();

            characters.SetupCharacter(new CharacterSaveData("Ana", "K-1", savedIndex));

            Assert.Equal(expectedIndex, characters.CharacterIndex);
            // Without presets the index is stored but the profile is not taken over: the user name
            // stays empty and nothing is selected.
            if (presetCount == 0)
            {
                Assert.Equal("", gameManager.UserName);
                Assert.Null(characters.CharacterSelected);
            }
            else
            {
                Assert.Equal("Ana", gameManager.UserName);
                Assert.Equal("K-1", gameManager.CharacterKey);
                Assert.Same(presets[expectedIndex].CharacterPrefab!.gameObject, characters.CharacterSelected);
            }
        }
    }

    [Fact]
    public void CreateCharacterNeedsANameAndASuccessfulSave()
    {
        using World world = NewWorld();
        using (world.Enter())
        {
            var gameManager = new GameObject("game").AddComponent<GameManager>();
            var characters = new GameObject("characters").AddComponent<CharacterManager>();
            var save = new GameObject("save").AddComponent<FakePlayerSave>();
            new GameObject("registry").AddComponent<KorvoManager>();
            // The index chosen here is what the new save data must carry, as the check on the
            // second saved record shows.
            characters.SelectCreateCharacter(2);

            // An empty name is refused before the save is asked, so nothing is recorded.
            Assert.False(characters.CreateCharacter(""));
            Assert.Empty(save.Created);

            save.Succeed = false;
            // This attempt reaches the save and is recorded, but its failure must leave the user
            // name untouched.
            Assert.False(characters.CreateCharacter("Bruno"));
            Assert.Equal("", gameManager.UserName);

            save.Succeed = true;
            Assert.True(characters.CreateCharacter("Carla"));
            Assert.Equal("Carla", gameManager.UserName);
            Assert.Equal("KEY-2", gameManager.CharacterKey);
            // The record is sent with an empty key, since the key comes from the save's answer.
            // Index 1 is the second attempt; the failed one for Bruno is at index 0.
            Assert.Equal(new CharacterSaveData("Carla", "", 2), save.Created[1]);

            characters.RemoveCharacter(save.Created[1]);
            Assert.Single(save.Removed);
        }
    }

    [Fact]
    public void SaveNewCharacterFailsWithoutThePlayerSave()
    {
        using World world = NewWorld();
        using (world.Enter())
        {
            new GameObject("game").AddComponent<GameManager>();
            var characters = new GameObject("characters").AddComponent<CharacterManager>();
            new GameObject("registry").AddComponent<KorvoManager>();
            // With no player save registered the result is a failure with an empty key, not an
            // exception.
            Assert.Equal(new CreateResult(false, ""), characters.SaveNewCharacter("Dora"));
            Assert.False(characters.CreateCharacter("Dora"));
            // Has no assertion: the test passes this point only if removing without a player save
            // does not throw.
            characters.RemoveCharacter(default);
        }
    }

    [Fact]
    public void QuitGameWithoutRoundOrPlayerManagerStillDisconnectsAndClearsTargets()
    {
        using World world = NewWorld();
        using (world.Enter())
        {
            var gameManager = new GameObject("game").AddComponent<GameManager>();
            var network = new GameObject("net").AddComponent<FakeNetwork>();
            var ai = new GameObject("ai").AddComponent<AIManager>();
            var collector = new TargetCollector { Targets = new[] { new GameObject("enemy") } };
            ai.TargetList["Player"] = collector;
            // A null collector is allowed in the list, and quitting has to step over it while
            // still clearing the others.
            ai.TargetList["Empty"] = null;
            // Keeps the old dictionary so the last check can show that quitting installs a new one
            // instead of emptying this one. Code that holds the old reference would therefore not
            // see later targets.
            Dictionary<string, TargetCollector?> before = ai.TargetList;
            new GameObject("registry").AddComponent<KorvoManager>();

            gameManager.QuitGame();

            Assert.Equal(new[] { "Disconnect" }, network.Calls);
            Assert.Null(collector.Targets);
            Assert.Empty(ai.TargetList);
            Assert.NotSame(before, ai.TargetList);
        }
    }

    [Fact]
    public void QuitGameRunsItsStepsInOrder()
    {
        using World world = NewWorld();
        var calls = new List<string>();
        using (world.Enter())
        {
            var gameManager = new GameObject("game").AddComponent<GameManager>();
            var network = new GameObject("net").AddComponent<FakeNetwork>();
            var round = new GameObject("round");
            var gameplay = round.AddComponent<NetworkGameplayManager>();
            gameplay.chatLog = round.AddComponent<ChatLog>();
            gameplay.chatLog.AddLog("hello");
            Korvo.NetworkGameplay = gameplay;
            var players = new GameObject("players").AddComponent<FakePlayerManager>();
            // Both fakes write to the same list, so the order of its entries is the order in which
            // QuitGame called them.
            players.Calls = calls;
            network.Calls = calls;
            new GameObject("registry").AddComponent<KorvoManager>();
            // The flags are set after a first frame, so start-up work cannot be what clears them.
            world.Step(0.02f);
            players.spectreMode = true;
            players.AutoRespawn = true;

            gameManager.QuitGame();

            Assert.Equal("", gameplay.chatLog.Log);
            // The players are reset before the connection is dropped; swapping these steps in
            // QuitGame breaks this check.
            Assert.Equal(new[] { "Reset", "Disconnect" }, calls);
            Assert.False(players.spectreMode);
            Assert.False(players.AutoRespawn);
        }
    }

    [Fact]
    public void UserNameWrittenByUpdateProfileIsReadAtTheNextStart()
    {
        // The store outlives the first world and is the only thing the two worlds share, so the
        // name can reach the second one only through it.
        var store = new MemoryPreferenceStore();
        using (World first = NewWorld(store))
        {
            GameManager manager;
            using (first.Enter())
            {
                manager = new GameObject("game").AddComponent<GameManager>();
            }
            // The saved name is read when the manager starts, which happens during a step, so the
            // world has to run once before the name is checked or changed.
            first.Step(0.02f);
            Assert.Equal("", manager.UserName);
            manager.UserName = "Eva";
            using (first.Enter())
            {
                manager.UpdateProfile();
            }
        }
        using World second = NewWorld(store);
        GameManager again;
        using (second.Enter())
        {
            again = new GameObject("game").AddComponent<GameManager>();
        }
        // Without this step the new manager would not have started and would not yet have read the
        // saved name.
        second.Step(0.02f);
        Assert.Equal("Eva", again.UserName);
    }

    [Fact]
    public void GameManagerSurvivesSceneLoadsAndLevelManagerHidesThePreloader()
    {
        using World world = NewWorld();
        // The scene is a callback that builds one object, which is enough for a load to complete.
        world.Scenes.Register("menu", w => new GameObject("menu-thing"));
        GameManager gameManager;
        GameObject preloader;
        LevelManager levels;
        using (world.Enter())
        {
            gameManager = new GameObject("game").AddComponent<GameManager>();
            var keep = new GameObject("net-object");
            // The level manager has to outlive the scene change to react to it, so its object is
            // kept, as is the preloader below. The game manager is not marked here, because the
            // test expects it to survive without help.
            EngineObject.DontDestroyOnLoad(keep);
            levels = keep.AddComponent<LevelManager>();
            preloader = new GameObject("loading");
            EngineObject.DontDestroyOnLoad(preloader);
            levels.Preloader = preloader;
            keep.SendMessage("OnGameIsBegin");
            // The preloader must still be showing when the game begins; it may only disappear once
            // the scene has loaded.
            Assert.True(preloader.activeSelf);
            gameManager.StartLoadLevel("menu");
        }
        // The load is not finished when StartLoadLevel returns, so a few frames are run for it to
        // complete and for the level manager to respond.
        for (int i = 0; i < 3; i++)
        {
            world.Step(0.02f);
        }
        Assert.True(gameManager.loadingScene!.isDone);
        Assert.True(gameManager.IsAlive());
        Assert.False(preloader.activeSelf);
        Assert.True(levels.isSceneCurrentlyLoaded("menu"));
        // The scene name has to match in full; a prefix such as "men" does not count as loaded.
        Assert.False(levels.isSceneCurrentlyLoaded("men"));
    }
}
