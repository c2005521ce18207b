using System.Numerics;
using LaserDuel.Engine.Animation;
using LaserDuel.Engine.Audio;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Physics;
using LaserDuel.Engine.Rendering;
using LaserDuel.Game.Duel;

namespace LaserDuel.Game.Scenes;

/// <summary>The pictures of one robot: its parts, all drawn facing right.</summary>
public sealed record RobotLook(Sprite Head, Sprite Body, Sprite Legs, Sprite Gun);

/// <summary>
/// Builds robots and their shots. A robot's root stands on the floor; its parts are
/// Rig/Legs, Rig/Body and Rig/Head (the stance clips move them), each with a collider tagged
/// "Leg", "Body" or "Head". The gun is held at the chest, so a standing robot's shot flies at
/// y = root + 1.3: into a standing robot's body, and still into a crouched one's.
/// </summary>
public static class RobotFactory
{
    public const float GunHeight = 1.3f, GunReach = 1.0f;
    public static readonly Vector2 LegsBox = new(1.0f, 0.9f), BodyBox = new(1.3f, 1.2f), HeadBox = new(0.9f, 0.9f);
    public const int PartsOrder = 10;

    /// <summary>Everything a fighter needs from the scene that is the same for every robot.</summary>
    public sealed class Kit
    {
        public Template Bullet, Laser, Explosion;
        public AudioClip Shot, Hit, Shield, Jump, Crouch, DryFire, Reload;
        public Color ShieldFlash = new(0.35f, 0.9f, 1f, 1f), InvulFlash = new(1f, 0.85f, 0.3f, 1f);
    }

    /// <summary>Builds the shared robot body into <paramref name="root"/> and fills the fighter's scene links.</summary>
    public static void BuildBody(GameObject root, Fighter fighter, RobotLook look, Kit kit, Sprite shot, Sprite explosiveShot)
    {
        var scene = root.Scene;
        var rig = scene.CreateObject("Rig", root);
        var legs = Part(rig, "Legs", "Leg", look.Legs, LegsBox, new Vector3(0f, 0f, 0f), new Vector2(0f, LegsBox.Y / 2f), PartsOrder);
        var body = Part(rig, "Body", "Body", look.Body, BodyBox, new Vector3(0f, StanceAnimations.BodyY, 0f), Vector2.Zero, PartsOrder + 1);
        var head = Part(rig, "Head", "Head", look.Head, HeadBox, new Vector3(0f, StanceAnimations.HeadY, 0f), Vector2.Zero, PartsOrder + 2);
        float gunY = GunHeight - StanceAnimations.BodyY;
        var bodyPart = body.GameObject.Parent;
        var gun = Visual(bodyPart, "Gun", look.Gun, new Vector3(0.1f, gunY, 0f), PartsOrder + 3);
        var gp = scene.CreateObject("GunPoint", bodyPart);
        gp.Transform.LocalPosition = new Vector3(GunReach, gunY, 0f);
        var ep = scene.CreateObject("EffectPoint", bodyPart);
        ep.Transform.LocalPosition = new Vector3(GunReach - 0.05f, gunY, 0f);

        root.AddComponent(new Animator(StanceAnimations.Controller));
        fighter.gp = gp;
        fighter.ep = ep;
        fighter.BulletPrefab = kit.Bullet;
        fighter.LaserEffectPrefab = kit.Laser;
        fighter.ExplosionEffectPrefab = kit.Explosion;
        fighter.legs.Add(legs);
        fighter.body.Add(body);
        fighter.head.Add(head);
        fighter.body.Add(gun);
        fighter.wholebot.AddRange([legs, body, head, gun]);
        fighter.ShieldFlashColor = kit.ShieldFlash;
        fighter.InvulFlashColor = kit.InvulFlash;
        fighter.bulletspr = shot;
        fighter.bulletexspr = explosiveShot;
        fighter.shoot1audio = kit.Shot;
        fighter.hit1audio = kit.Hit;
        fighter.shield1audio = kit.Shield;
        fighter.audiosource = root.AddComponent(new AudioSource { Volume = Sound.CueLevels.Shot });
        fighter.jumpaudio = kit.Jump;
        fighter.crouchaudio = kit.Crouch;
        fighter.dryfireaudio = kit.DryFire;
        fighter.reloadaudio = kit.Reload;
        fighter.moveaudiosource = root.AddComponent(new AudioSource());
        fighter.hitaudiosource = root.AddComponent(new AudioSource { Volume = 0.8f });
    }

    static SpriteRenderer Part(GameObject rig, string name, string tag, Sprite sprite, Vector2 box, Vector3 position, Vector2 colliderOffset, int order)
    {
        var part = rig.Scene.CreateObject(name, rig);
        part.Tag = tag;
        part.Transform.LocalPosition = position;
        part.AddComponent(new BoxCollider { Size = box, Offset = colliderOffset });
        return Visual(part, "Sprite", sprite, new Vector3(colliderOffset, 0f), order);
    }

    /// <summary>The pictures are painted a little smaller than the arena's robots stand.</summary>
    public const float PictureScale = 1.16f;

    static SpriteRenderer Visual(GameObject parent, string name, Sprite sprite, Vector3 position, int order)
    {
        var obj = parent.Scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = new Vector3(PictureScale, PictureScale, 1f);
        return obj.AddComponent(new SpriteRenderer { Sprite = sprite, SortingOrder = order, Color = Color.White });
    }

    /// <summary>The shot: a body moved by target positions, a thin box collider and the picture the shooter gives it.</summary>
    public static Template BulletTemplate(float versusSpeed = 15f, int versusDamage = 2) => new("Bullet", root =>
    {
        root.AddComponent(new SpriteRenderer { SortingOrder = 20 });
        root.AddComponent(new Body());
        root.AddComponent(new BoxCollider { Size = new Vector2(0.3f, 0.1f) });
        root.AddComponent(new Bullet { speed = versusSpeed, explosivedamage = versusDamage });
    });

    public static Template LaserTemplate(List<Sprite> red, List<Sprite> violet, List<Sprite> green, List<Sprite> blue) => new("Muzzle Laser", root =>
    {
        root.AddComponent(new SpriteRenderer { SortingOrder = 25 });
        root.AddComponent(new LaserEffect { redsprites = red, violetsprites = violet, greensprites = green, bluesprites = blue });
    });

    public static Template ExplosionTemplate(List<Sprite> frames) => new("Explosion", root =>
    {
        var sprite = root.Scene.CreateObject("Fireball", root);
        sprite.Transform.LocalScale = new Vector3(2.4f, 2.4f, 1f);
        sprite.AddComponent(new SpriteRenderer { Sprite = frames[0], SortingOrder = 30 });
        root.AddComponent(new ExplosionEffect { sprites = frames });
    });
}
