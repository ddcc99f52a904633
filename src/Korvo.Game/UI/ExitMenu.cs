/*
 * Cancels by deactivating its own object, or confirms by quitting the application.
 */
using Korvo.Engine.Core;

namespace Korvo.Game.UI;

/// <summary>The exit confirmation.</summary>
public class ExitMenu : Behaviour
{
    public void Back() => gameObject.SetActive(false);

    public void Exit() => CurrentWorld.Application.Quit();
}
