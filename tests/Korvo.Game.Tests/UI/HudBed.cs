using System.Numerics;
using Korvo.Content.UI;
using Korvo.Engine.Core;
using Korvo.Engine.Input;
using Korvo.Game.Characters;
using Korvo.Game.Items;
using Korvo.Game.Tests.Support;
using Korvo.Game.UI;

namespace Korvo.Game.Tests.UI;

/// <summary>
/// A world with the built display (touch controls included), a registered player manager and one human character on a manual clock, with
/// scripted input to see what the pointer was asked to do and a small English table.
/// </summary>
internal sealed class HudBed : WorldBed
{
    public HudBed()
        : base("hud")
    {
        InputSystem.Install(World, Pointer);
        using (World.Enter())
        {
            TextResources.Current.Register("Localisation/English",
                "<strings><string name=\"Alive\">Alive</string><string name=\"Infinity\">∞</string></strings>");
            var managers = new GameObject("Managers");
            Players = managers.AddComponent<PlayerManager>();
            Players.enabled = false;
            Korvo.playerManager = Players;
            Hud = HudLayout.Build(worldSize: 1000f, touchControls: true);
            Human = Character<HumanCharacter>("Player");
            Players.PlayingCharacter = Human;
        }

        Step();
    }

    public ScriptedInputBackend Pointer { get; } = new();

    public PlayerManager Players { get; }

    public PlayerHUDCanvas Hud { get; }

    public HumanCharacter Human { get; }

    public bool Locked => Pointer.lockState == CursorLockMode.Locked;

    public T Character<T>(string name) where T : CharacterSystem, new()
    {
        var body = new GameObject(name);
        body.AddComponent<CharacterInventory>();
        T character = body.AddComponent<T>();
        character.transform.position = Vector3.Zero;
        return character;
    }
}
