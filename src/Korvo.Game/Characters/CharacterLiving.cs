using System;
using System.Numerics;
using Korvo.Engine.Net;

namespace Korvo.Game.Characters;

/// <summary>
/// Food and water of a character that must eat and drink. The server lowers them over time; with either at zero
/// the character loses hit points every second until it dies. Eating, drinking and healing are asked of the server.
/// </summary>
public class CharacterLiving : NetworkBehaviour
{
    /// <summary>Hit points a second lost while dehydrated.</summary>
    public const byte ThirstDamage = 2;

    /// <summary>Hit points a second lost while starving.</summary>
    public const byte HungerDamage = 1;

    [SyncVar(1)]
    public byte Hungry { get; set => SetSyncVar(ref field, value); } = 100;

    public byte HungryMax = 100;

    [SyncVar(2)]
    public byte Water { get; set => SetSyncVar(ref field, value); } = 100;

    public byte WaterMax = 100;

    [NonSerialized]
    public CharacterSystem? character;

    protected override void Start()
    {
        character = GetComponent<CharacterSystem>();
        InvokeRepeating(nameof(stomachUpdate), 1f, 1f);
        InvokeRepeating(nameof(hungryUpdate), 1f, 15f);
        InvokeRepeating(nameof(thirstilyUpdate), 1f, 10f);
    }

    protected override void Update()
    {
        if (Hungry > HungryMax)
        {
            Hungry = HungryMax;
        }

        if (Water > WaterMax)
        {
            Water = WaterMax;
        }
    }

    /// <summary>Receiver of "Respawn": needs are full again.</summary>
    public void Respawn()
    {
        Hungry = HungryMax;
        Water = WaterMax;
    }

    public void Eating(byte num) => CmdEatUpdate(num);

    public void Drinking(byte num) => CmdDrinkUpdate(num);

    public void Healing(byte num)
    {
        if (character.Exists())
        {
            CmdHealthUpdate(num);
        }
    }

    public void CmdEatUpdate(byte num)
    {
        if (SendCommand(nameof(CmdEatUpdate), num))
        {
            return;
        }

        if (commandSender != null && !(character.Exists() && character.EffectAllowed(this, nameof(CmdEatUpdate), Items.ConsumableKind.Eat, num)))
        {
            return;
        }

        Hungry = (byte)Math.Min(Hungry + num, HungryMax);
    }

    public void CmdDrinkUpdate(byte num)
    {
        if (SendCommand(nameof(CmdDrinkUpdate), num))
        {
            return;
        }

        if (commandSender != null && !(character.Exists() && character.EffectAllowed(this, nameof(CmdDrinkUpdate), Items.ConsumableKind.Drink, num)))
        {
            return;
        }

        Water = (byte)Math.Min(Water + num, WaterMax);
    }

    /// <summary>Heals a living character; a dead one is revived only by a respawn.</summary>
    public void CmdHealthUpdate(byte num)
    {
        if (SendCommand(nameof(CmdHealthUpdate), num))
        {
            return;
        }

        if (commandSender != null && !(character.Exists() && character.EffectAllowed(this, nameof(CmdHealthUpdate), Items.ConsumableKind.Heal, num)))
        {
            return;
        }

        if (character.Exists() && character.HP > 0)
        {
            character.HP = (byte)Math.Min(character.HP + num, character.HPmax);
        }
    }

    public void hungryUpdate()
    {
        if (isServer && Hungry > 0)
        {
            Hungry--;
        }
    }

    public void thirstilyUpdate()
    {
        if (isServer && Water > 0)
        {
            Water--;
        }
    }

    /// <summary>Every second: thirst, then hunger, hurt a character whose need has run out; the hits are its own.</summary>
    public void stomachUpdate()
    {
        if (!isServer || !character.Exists() || !character.IsAlive)
        {
            return;
        }

        if (Water == 0)
        {
            character.ApplyDamage(ThirstDamage, Vector3.UnitY, character.NetID, 0);
        }

        if (Hungry == 0)
        {
            character.ApplyDamage(HungerDamage, Vector3.UnitY, character.NetID, 0);
        }
    }
}
