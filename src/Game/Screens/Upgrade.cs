using System.Numerics;
using LaserDuel.Engine.Core;

namespace LaserDuel.Game.Screens;

/// <summary>
/// An implant kind (a catalogue entry) or an owned implant, with its thirteen statistic bonuses.
/// <see cref="name"/> is the shop's codename of the same implant.
/// </summary>
public sealed class Upgrade
{
    public string name;
    /// <summary>On an owned implant: its picture in the workshop (a collider tagged "Upgrade").</summary>
    public GameObject obj;
    /// <summary>On a catalogue entry: the template of the picture.</summary>
    public Template template;
    public bool gunslot;
    public int health;
    public int shield;
    public int shrenewminus;
    public int renew;
    public int regenminus;
    public float reloadminus;
    public float frminus;
    public int explosiveammo;
    public int exammodmg;
    public int prestigemoney;
    public float invulnerability;
    public float bulletspeed;
    public int mirrorcount;
    /// <summary>On a catalogue entry: the player owns this kind.</summary>
    public bool enabled;
    public Vector3 ogholdpos;
}
