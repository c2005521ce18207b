using System.Collections;
using System.Numerics;
using LaserDuel.Engine.Animation;
using LaserDuel.Engine.Audio;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Rendering;
using LaserDuel.Game.Sound;

namespace LaserDuel.Game.Duel;

/// <summary>
/// What every robot in a duel shares: the magazine and fire countdown, shield renewal,
/// regeneration, invulnerability, hits by part with flashes and sounds, the muzzle laser,
/// and the stance that follows the animation controller. <see cref="Player"/>, <see cref="Enemy"/>
/// and the versus fighter differ only where they override the members below.
/// </summary>
[ExecutionOrder(100)]
public abstract class Fighter : Behaviour, IMatchState
{
    public const int MagazineSize = 6;
    static readonly Color White = Color.White;

    public Animator anim;
    public GameObject gp, ep;
    public Template BulletPrefab, LaserEffectPrefab, ExplosionEffectPrefab;
    public GameObject ReloadAnim;
    public List<SpriteRenderer> head = new(), body = new(), legs = new(), wholebot = new();
    [Cosmetic("the flashes' colours")] public Color ShieldFlashColor, InvulFlashColor;
    public Sprite bulletspr, bulletexspr;
    public HealthBar healthbar;
    public EnergyBar energybar;
    public AudioClip shoot1audio;
    public AudioSource audiosource;
    public AudioClip hit1audio, shield1audio;
    public AudioSource hitaudiosource;
    /// <summary>The robot's own moves, heard with the music off: a jump, a crouch, a trigger on an empty magazine, a reload.</summary>
    public AudioClip jumpaudio, crouchaudio, dryfireaudio, reloadaudio;
    /// <summary>Plays the moves at their own pitch (the shots' source changes its pitch with every shot).</summary>
    public AudioSource moveaudiosource;

    public bool crouchpressed, jump, jumpstart, crouching, crouchingup;
    public int maxhp = 16, hp = 16, ammo = MagazineSize, maxexammo, exammo, exammodmg = 2;
    public int eshield, eshieldrenew;
    public bool eshieldreloading;
    public int regen, regencountdown = 3;
    public float reloadtime = 2f, firetime = 0.5f, invulnerabletime, bulletspeed = 15f;
    public int mirror;
    public bool destroyed;
    public float cooldown;
    public bool reloading;
    public int maxeshield;
    public float eshieldcooldown, regencooldown, invulcooldown;
    [MatchConstant] public float inputcaching = 0.45f;
    public bool shoot;
    public int animstatus;
    [MatchConstant] public string jumpanimname = "Jump", crouchdownanimname = "CrouchDown", standupanimname = "StandUp";

    // ---- what the kinds of fighter differ in ----

    /// <summary>The match flow's pause: no shooting, jumping or stance change while set.</summary>
    public abstract bool MatchPaused { get; }
    /// <summary>The robot a reflected hit goes to; null for fighters that do not reflect.</summary>
    protected virtual Fighter ReflectTarget => null;
    protected virtual bool HasRegeneration => true;
    protected virtual bool HasInvulnerability => true;
    protected virtual bool HasJumpStart => true;
    /// <summary>Normalized jump time up to which a shot is held back.</summary>
    protected virtual float ShotHoldBack => inputcaching;
    protected virtual float FirePause => firetime;
    protected virtual float ReloadPause => reloadtime;
    protected abstract void ConfigureBullet(Bullet bullet, bool explosive);
    protected virtual Vector3 LaserEuler(Vector3 robot) => new(robot.X, robot.Y - 180f, robot.Z);
    protected virtual List<Sprite> LaserSprites(LaserEffect laser, bool explosive) => explosive ? laser.violetsprites : laser.redsprites;
    /// <summary>Whether a pull of the trigger on an empty magazine is heard (a player's, not the computer's retries).</summary>
    protected virtual bool DryFireHeard => true;
    /// <summary>Reports this fighter's death to the match flow.</summary>
    protected abstract void ReportDeath();

    protected override void OnCreate() => anim = GetComponent<Animator>();

    // ---- shooting ----

    public void Shoot()
    {
        if (cooldown > 0f || MatchPaused)
        {
            if (reloading && !MatchPaused && DryFireHeard) moveaudiosource?.PlayOneShot(dryfireaudio, CueLevels.DryFire);
            return;
        }
        if (animstatus == 1 && anim.NormalizedTime <= ShotHoldBack)
        {
            shoot = true;
            return;
        }
        shoot = false;
        ammo--;
        if (ammo == 0)
        {
            reloading = true;
            ReloadAnim?.SetActive(true);
            cooldown = ReloadPause;
            moveaudiosource?.PlayOneShot(reloadaudio, CueLevels.Reload);
        }
        else cooldown = FirePause;

        var gun = gp.Transform;
        var shot = Instantiate(BulletPrefab, gun.Position, gun.EulerAngles);
        var bullet = shot.GetComponent<Bullet>();
        shot.GetComponent<SpriteRenderer>().Sprite = bulletspr;
        bullet.explosivesprite = bulletexspr;
        energybar.ChangeEnergy(ammo, MagazineSize, exammo);

        bool explosive = exammo >= 1;
        if (explosive) exammo--;
        ConfigureBullet(bullet, explosive);
        Cue(explosive ? Cues.ExplosiveShot : Cues.Shot, () => ShotLooks(explosive));
    }

    // the muzzle laser and the shot's sound, outside the match
    Action ShotLooks(bool explosive)
    {
        var muzzle = ep.Transform;
        var laserObj = Instantiate(LaserEffectPrefab, muzzle.Position, muzzle.EulerAngles);
        var lt = laserObj.Transform;
        lt.LocalScale = new Vector3(0.1f);
        lt.Translate(Transform.Right * 0.1f);
        lt.Translate(Transform.Up * -0.1f);
        lt.EulerAngles = LaserEuler(Transform.EulerAngles);
        var laser = laserObj.GetComponent<LaserEffect>();
        laser.sprites = LaserSprites(laser, explosive);

        audiosource.Pitch = LooksRandom.Range(0.6f, 1.4f);
        long voice = audiosource.PlayOneShot(shoot1audio);
        return () =>
        {
            Destroy(laserObj);
            audiosource.StopVoice(voice);
        };
    }

    // ---- stance ----

    public void Jump()
    {
        // Only stores the wish. A press while the robot is getting up is kept and sent when the
        // stand-up animation ends.
        if (!MatchPaused && !crouchpressed && animstatus != 1) jump = true;
    }

    public void CrouchButton(bool status) => crouchpressed = status;

    void SendJump()
    {
        jump = false;
        if (HasJumpStart) jumpstart = true;
        anim.SetTrigger("Jump");
        moveaudiosource?.PlayOneShot(jumpaudio, CueLevels.Jump);
    }

    public void AnimationUpdate()
    {
        if (MatchPaused) return;
        if (animstatus == 1)
        {
            if (HasJumpStart) jumpstart = false;
            if (!anim.IsInState("Stand")) return;
            animstatus = 0;
        }
        if (animstatus == 0)
        {
            if (jump) SendJump();
            if (anim.IsInState(jumpanimname)) animstatus = 1;
            if (crouchpressed && !crouching)
            {
                anim.SetTrigger("Crouch");
                crouching = true;
                moveaudiosource?.PlayOneShot(crouchaudio, CueLevels.Crouch);
            }
            if (!anim.IsInState(crouchdownanimname)) return;
            animstatus = -1;
        }
        crouching = false;
        if (!crouchpressed && !crouchingup)
        {
            anim.SetTrigger("Stand");
            crouchingup = true;
        }
        if (anim.IsInState(standupanimname) && anim.NormalizedTime >= 0.99f)
        {
            anim.SetTrigger("StandUpDone");
            if (jump) SendJump();
        }
        if (anim.IsInState("Stand"))
        {
            crouchingup = false;
            animstatus = 0;
        }
        else if (anim.IsInState(jumpanimname))
        {
            crouchingup = false;
            animstatus = 1;
        }
    }

    // ---- the frame ----

    protected override void OnFrame()
    {
        float dt = DeltaTime;
        // Shoot checks the cooldown, pause and jump time itself, so a held shot simply stays set
        // until all of them allow it.
        if (shoot) Shoot();
        if (cooldown > 0f) cooldown -= dt;
        else
        {
            // The first frame that finds the cooldown spent completes the reload, restoring plain
            // and explosive shots together.
            if (reloading)
            {
                reloading = false;
                ReloadAnim?.SetActive(false);
                energybar.ChangeEnergy(MagazineSize, MagazineSize, maxexammo);
                ammo = MagazineSize;
                exammo = maxexammo;
            }
            cooldown = 0f;
        }
        if (eshieldreloading)
        {
            if (eshieldcooldown > 0f) eshieldcooldown -= dt;
            else
            {
                // One point returns per eshieldrenew seconds, and the timer restarts until the
                // shield is full again.
                eshield++;
                if (eshield == maxeshield) eshieldreloading = false;
                else eshieldcooldown = eshieldrenew;
            }
        }
        if (HasRegeneration)
        {
            if (regencooldown <= 0f)
            {
                // Capped at the maximum: 15 health with regen 3 and maxhp 16 gives 16.
                hp = Math.Min(hp + regen, maxhp);
                healthbar.ChangeHp(hp, maxhp);
                regencooldown = regencountdown;
            }
            else regencooldown -= dt;
        }
        if (HasInvulnerability && invulcooldown >= 0f) invulcooldown -= dt;
        AnimationUpdate();
    }

    // ---- taking hits ----

    public void GetHit(GameObject hitpart, int extradamage)
    {
        if (HasInvulnerability && invulcooldown > 0f)
        {
            StartRoutine(Flash(InvulFlashColor, wholebot));
            HitSound(shield1audio);
            return;
        }
        if (eshield > 0)
        {
            if (eshield == maxeshield)
            {
                eshieldreloading = true;
                eshieldcooldown = eshieldrenew;
            }
            HitSound(shield1audio);
            eshield--;
            StartRoutine(Flash(ShieldFlashColor, wholebot));
            return;
        }
        var target = ReflectTarget;
        // a robot that is already gone takes no reflected hit
        if (mirror > 0 && target != null && !target.GameObject.IsDestroyed)
        {
            mirror--;
            target.GetHit(hitpart, 0);
        }
        if (HasInvulnerability) invulcooldown = invulnerabletime;
        hp -= extradamage;
        switch (hitpart.Tag)
        {
            case "Leg": hp -= 1; StartRoutine(Flash(White, legs)); break;
            case "Body": hp -= 2; StartRoutine(Flash(White, body)); break;
            case "Head": hp -= 3; StartRoutine(Flash(White, head)); break;
        }
        healthbar.ChangeHp(hp, maxhp);
        HitSound(hit1audio);
        if (hp <= 0) Death();
    }

    // a hit's sound at a pitch of its own, once however often the frame is stepped
    void HitSound(AudioClip clip) => Cue(clip, () =>
    {
        hitaudiosource.Pitch = LooksRandom.Range(0.6f, 1.4f);
        long voice = hitaudiosource.PlayOneShot(clip);
        return () => hitaudiosource.StopVoice(voice);
    });

    public void Death()
    {
        ReportDeath();
        destroyed = true;
        Cue(Cues.Fall, () =>
        {
            var boom = Instantiate(ExplosionEffectPrefab, Transform.Position, Vector3.Zero);
            boom.Transform.LocalScale = new Vector3(0.5f);
            boom.Transform.TranslateWorld(Transform.Up * 2f);
            return () => Destroy(boom);
        });
        Destroy(GameObject);
    }

    public IEnumerator Flash(Color FlashColor, List<SpriteRenderer> thingstoflash) => new HitFlash(FlashColor, thingstoflash);

    /// <summary>Everything of a fighter that changes during a match (the statistics too: a restore may go back before its start).</summary>
    public virtual void SyncState(MatchSnapshot s)
    {
        s.Sync(ref crouchpressed); s.Sync(ref jump); s.Sync(ref jumpstart); s.Sync(ref crouching); s.Sync(ref crouchingup);
        s.Sync(ref maxhp); s.Sync(ref hp); s.Sync(ref ammo); s.Sync(ref maxexammo); s.Sync(ref exammo); s.Sync(ref exammodmg);
        s.Sync(ref eshield); s.Sync(ref eshieldrenew); s.Sync(ref eshieldreloading);
        s.Sync(ref regen); s.Sync(ref regencountdown);
        s.Sync(ref reloadtime); s.Sync(ref firetime); s.Sync(ref invulnerabletime); s.Sync(ref bulletspeed);
        s.Sync(ref mirror); s.Sync(ref destroyed); s.Sync(ref cooldown); s.Sync(ref reloading); s.Sync(ref maxeshield);
        s.Sync(ref eshieldcooldown); s.Sync(ref regencooldown); s.Sync(ref invulcooldown);
        s.Sync(ref shoot); s.Sync(ref animstatus);
        if (s.Loading) Redraw();
    }

    /// <summary>
    /// The bars and the reload indicator live outside the match: after a restore they are shown as the
    /// restored fighter last pushed them (the explosive count as it stood before the magazine's last shot).
    /// </summary>
    void Redraw()
    {
        ReloadAnim?.SetActive(reloading);
        if (healthbar is { Built: true }) healthbar.ChangeHp(hp, maxhp);
        if (energybar is not { Built: true }) return;
        bool lastShotExplosive = ammo < MagazineSize && MagazineSize - ammo <= maxexammo - exammo;
        energybar.ChangeEnergy(ammo, MagazineSize, exammo + (lastShotExplosive ? 1 : 0));
    }
}
