using LaserDuel.Engine.Core;
using LaserDuel.Engine.UI;

namespace LaserDuel.Game.Screens;

/// <summary>
/// A purchase makes the grid close up, so the next implant slides into the cell just bought from:
/// a second BUY there, at the same place, asks first. While it asks the shop takes no presses.
/// </summary>
public sealed class BuyGuard : Behaviour
{
    public Shop shop;
    /// <summary>The question, hidden until asked; its cancel button takes the focus.</summary>
    public GameObject confirm;
    public Button cancel;
    /// <summary>The screen's way out, which rests while the question is open (Esc answers it instead).</summary>
    public Button back;
    public FocusNavigator navigator;
    /// <summary>The focus's places over the cells, in cell order: after a purchase the focus stays on the cell bought from.</summary>
    public Button[] cellspots = [];

    Shop.ShopSlot _lastCell, _buying;
    int _lastPage = -1;

    protected override void OnStart() => shop.Bought += _ => (_lastCell, _lastPage) = (_buying, shop.curpage);

    protected override void OnFrame()
    {
        // the shop rests while the question is open, and wakes when it closes (whichever answer)
        if (shop.Enabled == confirm.ActiveSelf) shop.Enabled = !confirm.ActiveSelf;
        if (back != null) back.Interactable = !confirm.ActiveSelf;
    }

    /// <summary>What BUY does: buys at once, or asks when the choice stands where the last purchase was.</summary>
    public void Press()
    {
        var cell = shop.selectedslot;
        if (cell != null && cell == _lastCell && shop.curpage == _lastPage)
        {
            confirm.SetActive(true);
            shop.Enabled = false;
            if (back != null) back.Interactable = false;
            navigator?.Focus(cancel);
            return;
        }
        Buy();
    }

    /// <summary>Buys the choice (the question's yes).</summary>
    public void Buy()
    {
        _buying = shop.selectedslot;
        shop.Buy();
        int c = Array.IndexOf(shop.slots, _buying);
        if (c >= 0 && c < cellspots.Length && cellspots[c].GameObject.ActiveSelf) navigator?.Focus(cellspots[c]);
    }
}
