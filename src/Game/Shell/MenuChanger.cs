using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;
using LaserDuel.Engine.UI;

namespace LaserDuel.Game.Shell;

/// <summary>
/// The intro's panels, each fading in over the previous one, advanced on a timer and by any click
/// or key (or by a button when <see cref="usingmenuchange"/> is clear). After the last panel it
/// fades to black, starts the menu music again if it was stopped and loads the main menu itself.
/// </summary>
public sealed class MenuChanger : Behaviour
{
    public const int NextScene = 1;

    /// <summary>Alpha per second of the panels' cross-fade and of the black overlay.</summary>
    public float animationspeed = 2f;
    public GameObject BlackFade;
    public int CurMenu;
    public bool isanimating;
    public bool fading;
    public bool usingmenuchange;
    public List<GameObject> Menus = new();
    public float timetonextanim = 2f;

    protected override void OnCreate()
    {
        Menus[CurMenu].SetActive(true);
        isanimating = true;
    }

    protected override void OnFrame()
    {
        if (usingmenuchange)
        {
            if (Tapped(Scene.Host.Input) || timetonextanim <= 0f) SkipMenu();
            timetonextanim -= DeltaTime;
        }
        if (isanimating)
        {
            var current = Group(CurMenu);
            current.Alpha = Math.Clamp(current.Alpha + DeltaTime * animationspeed, 0f, 1f);
            if (current.Alpha == 1f) StopAnimating();
            if (CurMenu != 0)
            {
                var previous = Group(CurMenu - 1);
                previous.Alpha = Math.Clamp(previous.Alpha - DeltaTime * animationspeed, 0f, 1f);
            }
        }
        if (fading)
        {
            var black = BlackFade.GetComponent<CanvasGroup>();
            black.Alpha = Math.Clamp(black.Alpha + DeltaTime * animationspeed, 0f, 1f);
            if (black.Alpha == 1f)
            {
                // without a menu music player (a run started past the intro) the menu still loads
                var music = Scene.FindWithTag(MusicManager.ObjectName)?.GetComponent<MusicManager>();
                if (music != null && music.stopped) music.Resume();
                Scene.Host.LoadScene(NextScene);
            }
        }
    }

    /// <summary>A click, a touch, a key (full screen aside) or a pad's A or Start.</summary>
    static bool Tapped(InputState input)
    {
        if (input.PrimaryWentDown || (input.AnyKeyDown && !input.KeyDown(Key.F11))) return true;
        for (int pad = 0; pad < InputState.MaxPads; pad++)
            if (input.PadDown(pad, PadButton.A) || input.PadDown(pad, PadButton.Start)) return true;
        return false;
    }

    public void SkipMenu()
    {
        float period = CurMenu <= 0 ? 2f : 3f;
        // the overshoot of the last period is carried, so the schedule does not drift
        if (timetonextanim <= 0f) timetonextanim += period;
        else timetonextanim = period;
        if (CurMenu < Menus.Count - 1)
        {
            if (isanimating) StopAnimating();
            isanimating = true;
            CurMenu++;
            Menus[CurMenu].SetActive(true);
            Log.Debug($"intro panel {CurMenu}");
        }
        else
        {
            Log.Debug("intro ends");
            fading = true;
            BlackFade.SetActive(true);
        }
    }

    /// <summary>Completes the running cross-fade at once.</summary>
    public void StopAnimating()
    {
        Group(CurMenu).Alpha = 1f;
        if (CurMenu == 0) return;
        Group(CurMenu - 1).Alpha = 0f;
        Menus[CurMenu - 1].SetActive(false);
    }

    CanvasGroup Group(int menu) => Menus[menu].GetComponent<CanvasGroup>();
}
