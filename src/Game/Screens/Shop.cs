/*
 * Keeps the list of implants still for sale and lays one page of it over a fixed set of cells.
 * OnStart strips the list of what the saved owned codenames cover, OnFrame turns pointer presses
 * into a selection, and Buy spends money on that selection. Buy and ChangePage both empty the
 * cells and refill them from `implants`, so an entry's index there decides its page and cell. The
 * parts share `selectedslot`, null while nothing is chosen, and each entry's `obj`, which ties a
 * picture in the world to its cell.
 */
using System.Globalization;
using LaserDuel.Engine.Animation;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Physics;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.Storage;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Progress;

namespace LaserDuel.Game.Screens;

/// <summary>
/// The implant shop: pages of cells with the implants the player does not own yet. A press on an
/// implant selects it and shows its price (red when the balance is too low), name and description;
/// buying pays, adds its codename to the owned list and drops the implants it supersedes.
/// </summary>
public sealed class Shop : Behaviour
{
    /// <summary>One catalogue entry.</summary>
    public sealed class Implant
    {
        /// <summary>
        /// The key stored in the owned list and matched against `namestoremove`; `name` is only
        /// display text.
        /// </summary>
        public string codename;
        public string name;
        public string description;
        public int cost;
        /// <summary>The picture showing it in a cell now, or null.</summary>
        public GameObject obj;
        public Template prefab;
        /// <summary>Codenames this implant supersedes.</summary>
        public string[] namestoremove = [];
    }

    /// <summary>One cell of a page.</summary>
    public sealed class ShopSlot
    {
        public GameObject slot;
        /// <summary>The entry last shown here; a blank record at the start.</summary>
        public Implant curImplant;
    }

    public GameObject selector;
    public Text costtext;
    public Text nametext;
    public Text descriptiontext;
    public int pagecount;
    /// <summary>
    /// Zero-based, so the last page is `pagecount - 1`.
    /// </summary>
    public int curpage;
    public ShopSlot[] slots;
    public List<Implant> implants = new();
    public ShopSlot selectedslot;

    readonly List<Collider> _hits = new();
    readonly List<GameObject> _moneyTexts = new();

    protected override void OnStart()
    {
        // Collected first and removed after the loop, because changing `implants` while it is
        // enumerated would throw.
        var drop = new List<Implant>();
        foreach (var entry in implants)
        {
            foreach (var code in LoadOwned())
            {
                if (code != entry.codename) continue;
                drop.Add(entry);
                // An owned implant also takes the weaker ones it replaces off sale, even if the
                // player never had them.
                foreach (var n in entry.namestoremove)
                    if (FirstByCodename(n) is { } superseded) drop.Add(superseded);
            }
        }
        // An entry may be in `drop` twice; the second Remove finds nothing and does no harm.
        foreach (var entry in drop) implants.Remove(entry);
        CountPages();
        for (int c = 0; c < slots.Length && c < implants.Count; c++) Show(implants[c], slots[c]);
    }

    protected override void OnFrame()
    {
        var input = Scene.Host.Input;
        if (!input.PrimaryWentDown) return;
        PointerWorld.CollidersUnder(Scene, input.PrimaryPosition, _hits);
        bool handled = false;
        foreach (var c in _hits)
        {
            var obj = c.GameObject;
            if (obj.Tag == "Upgrade")
            {
                // a picture still fading out of its cell shows no entry any more
                var cell = GetObjSlot(obj);
                // Skipping leaves `handled` false, so a press on nothing but a fading picture
                // clears the selection.
                if (cell == null) continue;
                Select(obj, cell);
                handled = true;
            }
            else if (obj.Tag == "Button") handled = true;
        }
        // Objects tagged "Button" count as handled above, since a press on one must not drop the
        // selection Buy reads.
        if (!handled) Deselect();
    }

    void Select(GameObject picture, ShopSlot cell)
    {
        selector.SetActive(true);
        selector.Transform.Position = picture.Transform.Position;
        selectedslot = cell;
        var entry = cell.curImplant;
        costtext.Content = entry.cost.ToString(CultureInfo.InvariantCulture);
        // Same comparison as in Buy: a balance equal to the cost stays white and is enough to pay.
        costtext.Color = CurValues.money < entry.cost ? Color.Red : Color.White;
        nametext.Content = entry.name;
        descriptiontext.Content = entry.description;
    }

    void Deselect()
    {
        selector.SetActive(false);
        selectedslot = null;
        costtext.Color = Color.White;
        costtext.Content = "";
        nametext.Content = "";
        descriptiontext.Content = "";
    }

    public void Buy()
    {
        if (selectedslot == null)
        {
            Log.Info("Not Selected!");
            return;
        }
        var bought = selectedslot.curImplant;
        if (CurValues.money < bought.cost)
        {
            Log.Info("Not Enough Money!");
            return;
        }
        CurValues.ChangeMoney(-bought.cost);
        _moneyTexts.Clear();
        Scene.FindAllWithTag("MoneyText", _moneyTexts);
        foreach (var t in _moneyTexts)
            if (t.GetComponent<Text>() is { } text) text.Content = CurValues.money.ToString(CultureInfo.InvariantCulture);

        // Built on a fresh read of the saved list, so it holds the new codename before the
        // superseded ones are taken out.
        var owned = new List<string>(LoadOwned()) { bought.codename };
        foreach (var n in bought.namestoremove)
        {
            // A superseded implant the player owns leaves the owned list; one not owned is still
            // on sale and leaves the shop instead.
            if (owned.Contains(n)) owned.Remove(n);
            else if (FirstByCodename(n) is { } superseded) implants.Remove(superseded);
        }
        StringArrayPrefs.StoreStringArray(Prefs, Log, PrefKeys.UnlockedUpgrades, owned.ToArray());
        // Must follow the store above: Refit reads the owned list back from the preferences when
        // it recomputes the totals.
        SupersededSockets.Refit(Prefs, Log, bought.codename, bought.namestoremove);

        implants.Remove(bought);
        CountPages();
        foreach (var cell in slots) Clear(cell);
        for (int c = 0; c < slots.Length; c++)
        {
            // With 6 cells on page 1, cell 2 shows entry 2 + 1 * 6 = 8; cells past the end of the
            // list stay empty.
            int i = c + curpage * slots.Length;
            if (i < implants.Count) Show(implants[i], slots[c]);
        }
        // Also resets `selectedslot`, whose cell may now show another implant, so a second Buy
        // needs a new selection.
        Deselect();
    }

    public void ChangePage(bool next)
    {
        if (next)
        {
            // With no implants left `pagecount` is 0, and 0 >= -1 still stops here.
            if (curpage >= pagecount - 1) return;
            curpage++;
        }
        else
        {
            if (curpage == 0) return;
            curpage--;
        }
        Deselect();
        for (int c = 0; c < slots.Length; c++)
        {
            Clear(slots[c]);
            int i = c + curpage * slots.Length;
            if (i < implants.Count) Show(implants[i], slots[c]);
        }
    }

    /// <summary>The cell that shows <paramref name="upgobject"/>, or null.</summary>
    public ShopSlot GetObjSlot(GameObject upgobject)
    {
        foreach (var cell in slots)
        {
            var shown = cell.curImplant?.obj;
            // Cells are filled from the first one on without gaps, so an empty cell means no later
            // one has a picture.
            if (shown == null) return null;
            if (shown == upgobject) return cell;
        }
        return null;
    }

    void Show(Implant entry, ShopSlot cell)
    {
        cell.curImplant = entry;
        entry.obj = Instantiate(entry.prefab, cell.slot.Transform);
        entry.obj.Transform.Position = cell.slot.Transform.Position;
    }

    /// <summary>The cell's picture plays its disappearance and goes half a second later.</summary>
    void Clear(ShopSlot cell)
    {
        var shown = cell.curImplant?.obj;
        if (shown == null) return;
        shown.GetComponent<Animator>()?.SetTrigger("Destroy");
        Destroy(shown, 0.5f);
        // Unlinked at once although the object lives on for its animation: the cell can be
        // refilled immediately and GetObjSlot no longer matches the old picture. `curImplant`
        // itself stays, so a null `obj` is what marks a cell as empty.
        cell.curImplant.obj = null;
    }

    void CountPages()
    {
        int s = slots.Length;
        // Rounds up: 13 implants in 6 cells give 2 + 1 = 3 pages, 12 give 2, none give 0. Needs at
        // least one cell, as it divides by their number.
        pagecount = implants.Count / s + (implants.Count % s == 0 ? 0 : 1);
    }

    Implant FirstByCodename(string codename) => implants.Find(e => e.codename == codename);

    string[] LoadOwned() => StringArrayPrefs.LoadStringArray(Prefs, Log, PrefKeys.UnlockedUpgrades);
}
