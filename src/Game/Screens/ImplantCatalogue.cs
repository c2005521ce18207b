using System.Numerics;
using LaserDuel.Engine.Animation;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Physics;
using LaserDuel.Engine.Rendering;
using LaserDuel.Game.Art;

namespace LaserDuel.Game.Screens;

/// <summary>
/// Every implant kind, once: the shop's entries and the workshop's kinds are both made from this
/// table, so a codename, its price and its bonuses can never disagree. Prices follow the ladder's
/// rewards: the cheapest after two or three first wins, the best near the end of the ladder.
/// </summary>
public static class ImplantCatalogue
{
    /// <summary>An implant kind: identity (also the key of its icon), shop texts and price, socket kind, bonuses, what it supersedes.</summary>
    public sealed record Kind(string Codename, string Name, string Description, int Cost, bool Gun,
        Action<Upgrade> Bonuses, string[] Supersedes);

    /// <summary>Side of an implant picture (and its collider), in world units.</summary>
    public const float PictureSize = 1.1f;

    public static readonly Kind[] Kinds =
    [
        Gun("rail", "Rail Coil", "Shots fly 5 faster: speed 15 to 20.", 45, u => u.bulletspeed = 5f),
        Defence("armor", "Armour Plating", "+4 maximum health: 16 to 20.", 50, u => u.health = 4),
        Gun("rapidfire", "Quick Trigger", "0.1 s less pause between shots: 0.5 s to 0.4 s.", 60, u => u.frminus = 0.1f),
        Gun("reload", "Fast Loader", "Reloads 0.5 s faster: 2 s to 1.5 s.", 70, u => u.reloadminus = 0.5f),
        Defence("shield", "Energy Shield", "Absorbs 1 hit. The shield comes back 10 s after it was used.", 90, u => u.shield = 1),
        Gun("explosive", "Explosive Rounds", "The first shot of every magazine explodes: +2 damage.", 110,
            u => { u.explosiveammo = 1; u.exammodmg = 2; }),
        Defence("bounty", "Sponsor Chip", "+25 money for every win that opens a new level.", 120, u => u.prestigemoney = 25),
        Defence("regen", "Repair Nanites", "Repairs 1 health every 3 s.", 140, u => u.renew = 1),
        Defence("recharger", "Shield Capacitor", "Shield points come back 4 s sooner.", 160, u => u.shrenewminus = 4),
        Defence("repairfast", "Nanite Accelerator", "Repairs come 1 s sooner: every 2 s instead of 3 s.", 180, u => u.regenminus = 1),
        Gun("highexplosive", "Shaped Charges", "Explosive shots deal 2 more damage.", 220, u => u.exammodmg = 2),
        Defence("armor2", "Heavy Armour", "+10 maximum health: 16 to 26. Replaces Armour Plating.", 300, u => u.health = 10, "armor"),
        Gun("rapidfire2", "Hair Trigger", "0.2 s less pause between shots: 0.5 s to 0.3 s. Replaces Quick Trigger.", 360,
            u => u.frminus = 0.2f, "rapidfire"),
        Defence("phase", "Phase Emitter", "Untouchable for 0.6 s after every hit.", 380, u => u.invulnerability = 0.6f),
        Gun("reload2", "Auto Loader", "Reloads 1 s faster: 2 s to 1 s. Replaces Fast Loader.", 400, u => u.reloadminus = 1f, "reload"),
        Defence("mirror", "Mirror Plating", "The first 2 hits you take in a match also hit the enemy.", 420, u => u.mirrorcount = 2),
        Defence("shield2", "Shield Array", "Absorbs 2 hits; each comes back 7 s after it was used. Replaces Energy Shield.", 480,
            u => { u.shield = 2; u.shrenewminus = 3; }, "shield"),
        Defence("regen2", "Repair Swarm", "Repairs 2 health every 3 s. Replaces Repair Nanites.", 650, u => u.renew = 2, "regen"),
        Defence("mirror2", "Prism Hull", "The first 4 hits you take in a match also hit the enemy. Replaces Mirror Plating.", 850,
            u => u.mirrorcount = 4, "mirror"),
        Gun("explosive2", "Plasma Rounds", "The first 3 shots of every magazine explode: +3 damage. Replaces Explosive Rounds.", 900,
            u => { u.explosiveammo = 3; u.exammodmg = 3; }, "explosive"),
    ];

    static Kind Gun(string code, string name, string text, int cost, Action<Upgrade> bonuses, params string[] supersedes) =>
        new(code, name, text, cost, true, bonuses, supersedes);

    static Kind Defence(string code, string name, string text, int cost, Action<Upgrade> bonuses, params string[] supersedes) =>
        new(code, name, text, cost, false, bonuses, supersedes);

    public static Kind Find(string codename) => Array.Find(Kinds, k => k.Codename == codename);

    /// <summary>The picture of one kind: a sprite with a collider tagged "Upgrade" that pops in and plays "Destroy" on its way out.</summary>
    public static Template Picture(Kind kind, Sprite icon) => new("Implant " + kind.Codename, root =>
    {
        root.Tag = "Upgrade";
        root.AddComponent(new BoxCollider { Size = new Vector2(PictureSize) });
        var pose = root.Scene.CreateObject("Pose", root);
        var sprite = root.Scene.CreateObject("Sprite", pose);
        float fit = PictureSize / MathF.Max(icon.WorldSize.X, icon.WorldSize.Y);
        sprite.Transform.LocalScale = new Vector3(fit, fit, 1f);
        sprite.AddComponent(new SpriteRenderer { Sprite = icon, SortingOrder = 20 });
        root.AddComponent(new Animator(PictureController));
    });

    static readonly AnimatorController PictureController = new AnimatorController()
        .State("Appear", new AnimationClip("Appear", 0.2f,
            new AnimationTrack("Pose", AnimProperty.Scale, new Keyframe(0f, 0.6f), new Keyframe(0.12f, 1.08f), new Keyframe(0.2f, 1f))))
        .State("Destroy", new AnimationClip("Destroy", 0.4f,
            new AnimationTrack("Pose", AnimProperty.Scale, new Keyframe(0f, 1f), new Keyframe(0.4f, 0.2f)),
            new AnimationTrack("Pose/Sprite", AnimProperty.Alpha, new Keyframe(0f, 1f), new Keyframe(0.4f, 0f))))
        .OnTrigger(null, "Destroy", "Destroy");

    /// <summary>The picture of every kind, by codename.</summary>
    public static Dictionary<string, Template> Pictures(GameArt art)
    {
        var pictures = new Dictionary<string, Template>();
        foreach (var k in Kinds) pictures[k.Codename] = Picture(k, art.ImplantIcons[k.Codename]);
        return pictures;
    }

    /// <summary>The shop's catalogue, in display order (cheapest first), with fresh records for one screen.</summary>
    public static List<Shop.Implant> ShopEntries(Dictionary<string, Template> pictures)
    {
        var list = new List<Shop.Implant>(Kinds.Length);
        foreach (var k in Kinds) list.Add(ShopEntry(k, pictures[k.Codename]));
        return list;
    }

    /// <summary>A kind as a shop entry: codename, texts, price, picture template and what it supersedes.</summary>
    public static Shop.Implant ShopEntry(Kind kind, Template picture) => new()
    {
        codename = kind.Codename, name = kind.Name, description = kind.Description, cost = kind.Cost,
        prefab = picture, namestoremove = [.. kind.Supersedes],
    };

    /// <summary>The workshop's kinds with their bonuses, fresh records for one screen.</summary>
    public static Upgrade[] WorkshopTypes(Dictionary<string, Template> pictures)
    {
        var types = new Upgrade[Kinds.Length];
        for (int i = 0; i < Kinds.Length; i++) types[i] = Upgrade(Kinds[i], pictures[Kinds[i].Codename]);
        return types;
    }

    /// <summary>A kind as a workshop record: its name, socket kind, bonuses and picture template.</summary>
    public static Upgrade Upgrade(Kind kind, Template picture)
    {
        var u = new Upgrade { name = kind.Codename, gunslot = kind.Gun, template = picture };
        kind.Bonuses(u);
        return u;
    }
}
