using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Game.Characters;

namespace Korvo.Game.Items;

/// <summary>
/// Base of interactive world objects (door handles): a prompt when looked at, and the character that used it last
/// while it stays within <see cref="DistanceLimit"/>.
/// </summary>
public class ObjectTrigger : Behaviour
{
    public string ActiveText = "Interactive";
    public float DistanceLimit = 2f;
    public Vector3 Offset;

    [System.NonSerialized]
    public CharacterSystem? characterTemp;

    protected override void Update()
    {
        if (characterTemp is null)
        {
            return;
        }

        if (characterTemp.IsAlive() && Vector3.Distance(transform.position, characterTemp.transform.position + Offset) <= DistanceLimit)
        {
            OnStay();
        }
        else
        {
            OnExit();
        }
    }

    public virtual void OnStay()
    {
    }

    public virtual void OnExit() => characterTemp = null;

    /// <summary>Receiver of "Pickup": remembers who used the object.</summary>
    public virtual void Pickup(CharacterSystem character) => characterTemp = character;

    /// <summary>Receiver of "GetInfo": the prompt at the object.</summary>
    public void GetInfo() => (Korvo.Hud as IInfoDisplay)?.ShowInfo(ActiveText, transform.position);
}
