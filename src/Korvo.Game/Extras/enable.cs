using Korvo.Engine.Core;

namespace Korvo.Game.Extras;

/// <summary>While enabled, hides the heads-up display's lower equipment bar and its main panel; shows them again when disabled.</summary>
#pragma warning disable CS8981, IDE1006 // The scene content knows this component by this name.
public sealed class enable : Behaviour
#pragma warning restore CS8981, IDE1006
{
    public GameObject? EquipBaixo;
    public GameObject? PlayerHUD;

    protected override void OnEnable() => Show(false);

    protected override void OnDisable() => Show(true);

    private void Show(bool shown)
    {
        if (EquipBaixo.IsAlive())
        {
            EquipBaixo!.SetActive(shown);
        }

        if (PlayerHUD.IsAlive())
        {
            PlayerHUD!.SetActive(shown);
        }
    }
}
