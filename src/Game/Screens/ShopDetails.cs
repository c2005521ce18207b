using System.Globalization;
using LaserDuel.Engine.Audio;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Progress;

namespace LaserDuel.Game.Screens;

/// <summary>
/// What the shop's details panel says around the selection: the first implant is chosen when the
/// shop opens, the price shows only for a chosen implant, BUY can be used only when a purchase
/// would go through and says why not otherwise, and a purchase confirms with a sound and a line.
/// </summary>
public sealed class ShopDetails : Behaviour
{
    public Shop shop;
    public Button buybutton;
    /// <summary>The price label and coin, shown while an implant is chosen.</summary>
    public GameObject price;
    /// <summary>Why BUY cannot be used, or what was just bought.</summary>
    public Text note;
    public Color refusal = Color.White, confirmation = Color.White;
    public AudioSource audiosource;
    public AudioClip purchase;

    Shop.Implant _shown;
    int _shownMoney = -1;
    string _bought;

    protected override void OnStart()
    {
        shop.Bought += OnBought;
        if (shop.slots.Length > 0) shop.SelectCell(shop.slots[0]);
        Refresh();
    }

    protected override void OnFrame() => Refresh();

    void OnBought(Shop.Implant entry)
    {
        _bought = entry.name;
        audiosource?.PlayOneShot(purchase);
        _shownMoney = -1;
        Refresh();
    }

    void Refresh()
    {
        var chosen = shop.selectedslot?.curImplant;
        if (chosen == _shown && CurValues.money == _shownMoney) return;
        if (chosen != null) _bought = null;
        _shown = chosen;
        _shownMoney = CurValues.money;
        price.SetActive(chosen != null);
        bool affordable = chosen != null && CurValues.money >= chosen.cost;
        buybutton.Interactable = affordable;
        if (_bought != null) Say(_bought + " bought. Fit it in the workshop.", confirmation);
        else if (chosen == null) Say(shop.implants.Count == 0 ? "You own every implant." : "Choose an implant to buy.", refusal);
        else if (!affordable)
            Say("Not enough money: " + (chosen.cost - CurValues.money).ToString(CultureInfo.InvariantCulture) + " more needed.", refusal);
        else Say("", refusal);
    }

    void Say(string line, Color color)
    {
        note.Content = line;
        note.Color = color;
    }
}
