using System.Globalization;
using System.Numerics;
using LaserDuel.Engine.Audio;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Physics;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.Storage;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Progress;

namespace LaserDuel.Game.Screens;

/// <summary>
/// The workshop: owned implants are dragged with the pointer between a paged window and the six
/// sockets of the player's robot. Every change of a socket is saved at once, with the statistic
/// totals the next match's fighter reads.
/// </summary>
public sealed class Workshop : Behaviour
{
    /// <summary>One socket of the robot.</summary>
    public sealed class Slot
    {
        /// <summary>The socket's world object: its collider is found by the pointer, its position is where an implant sits.</summary>
        public GameObject slot;
        public bool gunslot;
        /// <summary>The implant installed here, or null; a record with no name counts as empty.</summary>
        public Upgrade curupgrade;
        /// <summary>The socket's highlight: the first picture on <see cref="slot"/> (sockets live in the world).</summary>
        public SpriteRenderer img;
    }

    public const int PageSize = 6;

    /// <summary>Sockets 0 to 3 take defence implants, 4 and 5 gun implants.</summary>
    public static bool IsGunSocket(int index) => index >= 4;

    public Slot[] slots;
    public List<Slot> highlightedslots = new();
    public GameObject[] windowslots;
    public Upgrade[] upgradetypes;
    public List<Upgrade> upgrades = new();
    public List<Upgrade> windowupgrades = new();
    public Upgrade CurHoldUpgrade;
    public AudioSource audiosource;
    public AudioClip selectimplant, installimplant, removeimplant;
    public Text pagetext;
    public int maxpages;
    public int curpage;
    public int flashspeed;
    /// <summary>The held implant was taken by keys or a pad: the pointer neither moves nor drops it.</summary>
    public bool HeldByKeys { get; set; }

    /// <summary>Raised after every recomputation of the totals, so the statistics panel can follow.</summary>
    public event Action UpgradesCalculated;

    readonly List<Collider> _hits = new();

    protected override void OnCreate() => audiosource = GetComponent<AudioSource>();

    protected override void OnStart()
    {
        foreach (var entry in upgradetypes)
        {
            var owned = StringArrayPrefs.LoadStringArray(Prefs, Log, PrefKeys.UnlockedUpgrades);
            if (Array.IndexOf(owned, entry.name) >= 0) entry.enabled = true;
            if (!entry.enabled) continue;
            var upgrade = new Upgrade();
            upgrades.Add(upgrade);
            windowupgrades.Add(upgrade);
            SpawnUpgrade(entry, upgrade);
        }
        curpage = 1;
        // counted before the sockets take theirs, so the window never outgrows its pages
        maxpages = Pages(windowupgrades.Count);
        ShowPageText();
        ResetSlots();
        ResetWindowPos();
        CalculateUpgrades();
        foreach (var s in slots)
        {
            s.img = s.slot.GetComponentInChildren<SpriteRenderer>();
            if (IsBlank(s.curupgrade)) s.curupgrade = null;
        }
    }

    protected override void OnFrame()
    {
        var input = Scene.Host.Input;
        if (input.PrimaryWentDown && CurHoldUpgrade == null) PickUp(input.PrimaryPosition);
        // an implant taken by keys stays with the keys until they put it down
        if (CurHoldUpgrade != null && !HeldByKeys)
        {
            if (input.PrimaryWentUp) Release(input.PrimaryPosition);
            else
            {
                var p = PointerWorld.Point(Scene, input.PrimaryPosition, 0f);
                CurHoldUpgrade.obj.Transform.Position = new Vector3(p.X, p.Y, 0f);
            }
        }
        Flash();
    }

    void PickUp(Vector2 screen)
    {
        PointerWorld.CollidersUnder(Scene, screen, _hits);
        GameObject picture = null;
        foreach (var c in _hits)
            if (c.GameObject.Tag == "Upgrade") { picture = c.GameObject; break; }
        if (picture != null) PickUp(picture);
    }

    /// <summary>Picks up the owned implant a picture shows, as a press on it would; false when it shows none.</summary>
    public bool PickUp(GameObject picture)
    {
        // a picture that belongs to no owned implant has nothing to pick up
        var held = GetObjUpgrade(picture);
        if (held == null || CurHoldUpgrade != null) return false;
        CurHoldUpgrade = held;
        if (windowupgrades.Remove(held))
        {
            audiosource.PlayOneShot(selectimplant);
            ResetWindowPos();
        }
        else audiosource.PlayOneShot(removeimplant);
        foreach (var s in slots)
        {
            if (s.gunslot != held.gunslot || !IsFreeFor(s, held)) continue;
            highlightedslots.Add(s);
            s.img.Enabled = true;
            s.img.Color = Color.White;
        }
        return true;
    }

    void Release(Vector2 screen)
    {
        PointerWorld.CollidersUnder(Scene, screen, _hits);
        Slot target = null;
        foreach (var c in _hits)
            if ((target = GetObjSlot(c.GameObject)) != null) break;
        Release(target);
    }

    /// <summary>Puts the held implant down on a socket, or back in the window when the socket is null or does not take it.</summary>
    public void Release(Slot target)
    {
        var held = CurHoldUpgrade;
        if (held == null) return;
        HeldByKeys = false;
        if (target != null && target.gunslot == held.gunslot && IsFreeFor(target, held))
        {
            var p = target.slot.Transform.Position;
            held.obj.Transform.Position = new Vector3(p.X, p.Y, 0f);
            foreach (var s in slots)
                if (s.curupgrade == held) s.curupgrade = null;
            target.curupgrade = held;
            SaveSlots();
        }
        else
        {
            int position = PageSize * curpage - 1;
            if (windowupgrades.Count - 1 > position) windowupgrades.Insert(position, held);
            else windowupgrades.Add(held);
            ResetWindowPos();
            foreach (var s in slots)
            {
                if (s.curupgrade != held) continue;
                s.curupgrade = null;
                SaveSlots();
            }
        }

        foreach (var s in highlightedslots) s.img.Enabled = false;
        highlightedslots.Clear();
        CurHoldUpgrade = null;
        audiosource.PlayOneShot(installimplant);
    }

    void Flash()
    {
        if (highlightedslots.Count == 0) return;
        float a = highlightedslots[0].img.Color.A;
        if (a == 1f || a == 0f) flashspeed = -flashspeed;
        float next = Math.Clamp(a + DeltaTime * flashspeed, 0f, 1f);
        foreach (var s in highlightedslots) s.img.Color = new Color(1f, 1f, 1f, next);
    }

    public void ChangePage(bool forward)
    {
        if (forward)
        {
            if (curpage == maxpages) return;
            curpage++;
        }
        else
        {
            if (curpage == 1) return;
            curpage--;
        }
        ShowPageText();
        ResetWindowPos();
    }

    /// <summary>Fills a new owned implant from its kind and creates its picture at the origin.</summary>
    public void SpawnUpgrade(Upgrade upgtype, Upgrade curupg)
    {
        curupg.name = upgtype.name;
        curupg.gunslot = upgtype.gunslot;
        curupg.health = upgtype.health;
        curupg.explosiveammo = upgtype.explosiveammo;
        curupg.exammodmg = upgtype.exammodmg;
        curupg.shield = upgtype.shield;
        curupg.shrenewminus = upgtype.shrenewminus;
        curupg.renew = upgtype.renew;
        curupg.regenminus = upgtype.regenminus;
        curupg.reloadminus = upgtype.reloadminus;
        curupg.frminus = upgtype.frminus;
        curupg.prestigemoney = upgtype.prestigemoney;
        curupg.invulnerability = upgtype.invulnerability;
        curupg.bulletspeed = upgtype.bulletspeed;
        curupg.mirrorcount = upgtype.mirrorcount;
        curupg.obj = Instantiate(upgtype.template, Vector3.Zero, Vector3.Zero);
        curupg.ogholdpos = curupg.obj.Transform.Position;
    }

    /// <summary>Shows the window entries of the current page in their cells and hides the others.</summary>
    public void ResetWindowPos()
    {
        int first = PageSize * (curpage - 1);
        for (int i = 0; i < windowupgrades.Count; i++)
        {
            var obj = windowupgrades[i].obj;
            bool shown = i >= first && i <= first + PageSize - 1;
            obj.SetActive(shown);
            if (!shown) continue;
            var cell = windowslots[i - first].Transform.Position;
            obj.Transform.Position = new Vector3(cell.X, cell.Y, 0f);
        }
    }

    /// <summary>Puts the saved implants back into their sockets.</summary>
    public void ResetSlots()
    {
        for (int i = 0; i < PrefKeys.SlotCount; i++)
        {
            string saved = Prefs.GetString(PrefKeys.Slot(i), "");
            // an implant of the other kind does not fit: the socket stays empty, as for one not owned
            var found = windowupgrades.Find(u => u.name == saved && u.gunslot == slots[i].gunslot);
            if (found == null) continue;
            windowupgrades.Remove(found);
            slots[i].curupgrade = found;
            var t = found.obj.Transform;
            t.Position = slots[i].slot.Transform.Position;
            t.Translate(new Vector3(0f, 0f, -Transform.Position.Z));
        }
    }

    /// <summary>Stores every socket's implant name ("" when empty) and recomputes the totals.</summary>
    public void SaveSlots()
    {
        for (int i = 0; i < slots.Length; i++)
            Prefs.SetString(PrefKeys.Slot(i), slots[i].curupgrade?.name ?? "");
        CalculateUpgrades();
    }

    /// <summary>Adds the bonuses of every installed implant onto the base values and writes the statistic keys.</summary>
    public void CalculateUpgrades()
    {
        UpgradeTotals.Write(Prefs, Installed());
        UpgradesCalculated?.Invoke();
    }

    IEnumerable<Upgrade> Installed()
    {
        foreach (var s in slots) yield return s.curupgrade;
    }

    /// <summary>The first owned implant whose picture is <paramref name="upgobject"/>, or null.</summary>
    public Upgrade GetObjUpgrade(GameObject upgobject) => upgrades.Find(u => u.obj == upgobject);

    /// <summary>The first socket whose object is <paramref name="slotobject"/>, or null.</summary>
    public Slot GetObjSlot(GameObject slotobject) => Array.Find(slots, s => s.slot == slotobject);

    /// <summary>Window pages for a number of entries: 0 to 6 give 1, 7 to 12 give 2.</summary>
    public static int Pages(int count)
    {
        int q = count / PageSize;
        return q + (q == 0 || count % PageSize != 0 ? 1 : 0);
    }

    /// <summary>Whether the held implant can go into a socket (its kind, and free or its own).</summary>
    public bool Fits(Slot s) => CurHoldUpgrade != null && s.gunslot == CurHoldUpgrade.gunslot && IsFreeFor(s, CurHoldUpgrade);

    static bool IsBlank(Upgrade u) => u != null && string.IsNullOrEmpty(u.name);

    static bool IsFreeFor(Slot s, Upgrade held) => s.curupgrade == null || s.curupgrade == held || IsBlank(s.curupgrade);

    void ShowPageText() =>
        pagetext.Content = curpage.ToString(CultureInfo.InvariantCulture) + "/" + maxpages.ToString(CultureInfo.InvariantCulture);
}
