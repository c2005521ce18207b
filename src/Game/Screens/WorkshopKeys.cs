using System.Numerics;
using LaserDuel.Engine.Audio;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.UI;

namespace LaserDuel.Game.Screens;

/// <summary>
/// The workshop without a pointer: the focus picks an implant (in the window or on a socket), then a
/// socket for it, or a window cell to take it out. The implant held this way hovers by the focus;
/// Esc or pad B puts it back instead of leaving the screen.
/// </summary>
public sealed class WorkshopKeys : Behaviour
{
    public Workshop workshop;
    public FocusNavigator navigator;
    /// <summary>The screen's way out, which rests while an implant is held.</summary>
    public Button back;
    /// <summary>Presses while an implant is held: puts it back (bound to Esc and pad B).</summary>
    public Button putback;
    /// <summary>The focus's places over the window cells, in cell order, and their world positions.</summary>
    public Button[] cells = [];
    public Vector3[] cellat = [];
    /// <summary>The focus's places over the sockets, in socket order, and their world positions.</summary>
    public Button[] sockets = [];
    public Vector3[] socketat = [];
    /// <summary>Where an empty workshop leads: the focus starts there when no implant is owned.</summary>
    public Button toshop;
    public AudioSource audiosource;
    public AudioClip denied;
    /// <summary>How far from the focused place the held implant hovers, in world units.</summary>
    public Vector3 hover = new(0.5f, 0.5f, 0f);

    protected override void OnCreate()
    {
        for (int i = 0; i < cells.Length; i++)
        {
            int c = i;
            cells[i].OnClick += () => Cell(c);
        }
        for (int i = 0; i < sockets.Length; i++)
        {
            int s = i;
            sockets[i].OnClick += () => Socket(s);
        }
        putback.OnClick += () => workshop.Release(null);
    }

    protected override void OnStart()
    {
        if (workshop.upgrades.Count == 0) navigator.Focus(toshop);
    }

    protected override void OnFrame()
    {
        bool holding = workshop.CurHoldUpgrade != null;
        back.Interactable = !holding;
        putback.GameObject.SetActive(holding);
        if (!holding || !workshop.HeldByKeys) return;
        int c = Array.IndexOf(cells, navigator.Focused), s = Array.IndexOf(sockets, navigator.Focused);
        var at = c >= 0 ? cellat[c] : s >= 0 ? socketat[s] : (Vector3?)null;
        if (at is { } p) workshop.CurHoldUpgrade.obj.Transform.Position = p + hover;
    }

    void Cell(int cell)
    {
        if (workshop.CurHoldUpgrade != null) { workshop.Release(null); return; }
        int i = Workshop.PageSize * (workshop.curpage - 1) + cell;
        if (i < workshop.windowupgrades.Count) Take(workshop.windowupgrades[i].obj);
    }

    void Socket(int socket)
    {
        var slot = workshop.slots[socket];
        if (workshop.CurHoldUpgrade == null)
        {
            if (slot.curupgrade?.obj is { } picture) Take(picture);
            return;
        }
        if (workshop.Fits(slot)) workshop.Release(slot);
        else audiosource?.PlayOneShot(denied);
    }

    void Take(GameObject picture)
    {
        if (workshop.PickUp(picture)) workshop.HeldByKeys = true;
    }
}
