using LaserDuel.Engine.Core;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Progress;

namespace LaserDuel.Game.Shell;

/// <summary>
/// The scene changer: opens its scene out of black, and on a request fades to black, tells the
/// menu music player what comes next and asks the host for that scene.
/// </summary>
public sealed class MainMenu : Behaviour
{
    public GameObject BlackFade;
    public CanvasGroup BlackFadeCvg;
    public bool UseSprite;
    public GameObject BlackFadeSpr;
    public SpriteRenderer BlackFadeSprRenderer;
    /// <summary>Alpha per second: -3 opening, 0 idle, 3 closing.</summary>
    public int fading;
    /// <summary>The requested scene; -1 while none is.</summary>
    public int SceneChangeNo = -1;

    readonly List<GameObject> _moneyTexts = new();

    protected override void OnCreate()
    {
        BlackFade.SetActive(true);
        if (UseSprite)
        {
            BlackFadeSpr.SetActive(true);
            BlackFadeSprRenderer = BlackFadeSpr.GetComponent<SpriteRenderer>();
        }
        BlackFadeCvg = BlackFade.GetComponent<CanvasGroup>();
        fading = -3;
    }

    protected override void OnStart() => UIUpdate();

    public void UIUpdate()
    {
        CurValues.SetMoney();
        _moneyTexts.Clear();
        Scene.FindAllWithTag("MoneyText", _moneyTexts);
        foreach (var t in _moneyTexts)
            if (t.GetComponent<Text>() is { } text) text.Content = CurValues.money.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void OnFrame()
    {
        // a frame without time cannot move the fade: taking its unchanged alpha as the end would
        // leave a scene that opens out of black stuck behind the overlay
        if (fading == 0 || DeltaTime <= 0f) return;
        float alpha = Math.Clamp(BlackFadeCvg.Alpha + DeltaTime * fading, 0f, 1f);
        BlackFadeCvg.Alpha = alpha;
        if (UseSprite) BlackFadeSprRenderer.Color = new Color(0, 0, 0, alpha);
        if (alpha != 0f && alpha != 1f) return;
        fading = 0;
        if (alpha == 0f)
        {
            BlackFade.SetActive(false);
            if (UseSprite) BlackFadeSpr.SetActive(false);
            Log.Debug($"scene {Scene.Index} open");
        }
        if (SceneChangeNo == -1) return;
        var music = Scene.FindWithTag(MusicManager.ObjectName);
        music?.GetComponent<MusicManager>()?.SceneChange(SceneChangeNo);
        Scene.Host.LoadScene(SceneChangeNo);
    }

    public void SceneChange(int SceneNo)
    {
        BlackFade.SetActive(true);
        if (UseSprite) BlackFadeSpr.SetActive(true);
        fading = 3;
        SceneChangeNo = SceneNo;
    }
}
