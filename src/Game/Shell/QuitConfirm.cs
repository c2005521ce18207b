using LaserDuel.Engine.Core;
using LaserDuel.Engine.UI;

namespace LaserDuel.Game.Shell;

/// <summary>
/// Quitting from the main menu asks first. While the question is open the menu's own buttons
/// (and so their keys) rest, so Enter answers it instead of starting a game.
/// </summary>
public sealed class QuitConfirm : Behaviour
{
    /// <summary>The question with its two answers; hidden until asked.</summary>
    public GameObject dialog;
    public List<Button> menubuttons = new();

    public bool IsAsking => dialog.ActiveSelf;

    public void Ask()
    {
        dialog.SetActive(true);
        foreach (var b in menubuttons) b.Interactable = false;
    }

    public void Cancel()
    {
        dialog.SetActive(false);
        foreach (var b in menubuttons) b.Interactable = true;
    }

    public void Confirm() => Scene.Host.Quit();
}
