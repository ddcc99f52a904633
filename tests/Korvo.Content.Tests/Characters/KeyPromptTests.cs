/*
 * Checks the pick-up prompt on screen against the key binding and language in force. The test
 * waits for a player in the playground scene, drops a copy of the first item before the camera and
 * reads the prompt, then changes both the key and the language and reads it again one frame later.
 */
using System.Numerics;
using Korvo.Content.Scenes;
using Korvo.Engine.Core;
using Korvo.Engine.Input;
using Korvo.Engine.Physics;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;
using Korvo.Game;
using Korvo.Game.Characters;
using Korvo.Game.Items;
using Korvo.Game.UI.Options;
using Registry = Korvo.Game.Korvo;

namespace Korvo.Content.Tests.Characters;

public class KeyPromptTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void ThePromptAtAnItemNamesTheKeyBoundNowInTheLanguageChosen()
    {
        using var world = new World("range", new ManualClock());
        ContentLibrary.Install(world);
        Assert.True(world.Scenes.LoadScene(PlaygroundScene.Name));
        CharacterSystem? me = null;
        // Waits at most 120 frames, 2 simulated seconds, for the player to appear.
        for (int i = 0; i < 120 && me == null; i++)
        {
            world.Step(Frame);
            using (world.Enter())
            {
                me = Registry.playerManager?.PlayingCharacter;
            }
        }

        Assert.NotNull(me);
        string name;
        using (world.Enter())
        {
            ItemData template = Registry.itemManager!.ItemsList[0]!;
            name = template.ItemName;
            Transform eye = Camera.main!.transform;
            // Placed 1.5 ahead of the camera and 0.3 below its height, so the player is looking at
            // it without moving.
            ItemData lying = EngineObject.Instantiate(template, eye.position + (eye.forward * 1.5f) - new Vector3(0f, 0.3f, 0f), Quaternion.Identity);
            lying.gameObject.SetActive(true);
            // Passes the new position on to physics now, so the single step below can already find
            // the item.
            Physics.SyncTransforms();
        }

        Text prompt = world.FindObjectOfType<Korvo.Game.UI.RoundHints>()!.Prompt!;
        world.Step(Frame);
        Assert.Equal($"[F] Pick up {name}", prompt.text);

        using (world.Enter())
        {
            InputBindings table = InputSystem.Of(world).bindings;
            // Set reports whether the binding was accepted; a refusal would otherwise show up only
            // as a wrong prompt.
            Assert.True(InputActionTable.Set(table, InputActionTable.Find("Use")!, BindingSlot.Key, KeyCode.G));
            Localisation.SetLanguage("Portuguese");
        }

        // One step must be enough for the same Text object to show both changes. The item's name
        // is expected unchanged in the other language.
        world.Step(Frame);
        Assert.Equal($"[G] Apanhar {name}", prompt.text);
    }
}
