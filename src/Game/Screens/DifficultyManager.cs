using System.Globalization;
using LaserDuel.Engine.Animation;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Progress;

namespace LaserDuel.Game.Screens;

/// <summary>
/// The opponent screen: steps through the robots, shows each one's name, place, head picture and
/// implants at the chosen difficulty, and leaves the choice in the progress record. It opens on
/// the newest unlocked level; only unlocked difficulties can be chosen and only unlocked robots played.
/// </summary>
public sealed class DifficultyManager : Behaviour
{
    /// <summary>One difficulty button and its two looks.</summary>
    public sealed class DiffButton
    {
        public GameObject obj;
        public Image img;
        public Button button;
        public Sprite defaultimg;
        public Sprite pressedimg;
    }

    /// <summary>One implant socket on the enemy's picture.</summary>
    public sealed class EnImpSlot
    {
        public GameObject slot;
        public GameObject curobj;
    }

    /// <summary>A robot's display name and head picture.</summary>
    public readonly record struct RobotPortrait(string Name, Sprite HeadImg);

    /// <summary>The implant pictures of one robot at one difficulty: the defence sockets', then the gun sockets'; null leaves a socket empty.</summary>
    public readonly record struct Robotimps(List<Template> imps);

    public List<DiffButton> buttons = new();
    public DiffButton pressedbutton;
    public Image botportrait;
    public Image bothead;
    public List<Sprite> portraits = new();
    public Button playbutton;
    public Text BotNameText;
    public Text BotCountText;
    public List<EnImpSlot> defslots = new();
    public List<EnImpSlot> gunslots = new();
    public List<RobotPortrait> robots = new();
    public List<Robotimps> robotimplants = new();

    protected override void OnCreate()
    {
        foreach (var b in buttons)
        {
            b.button = b.obj.GetComponent<Button>();
            b.img = b.obj.GetComponent<Image>();
            b.defaultimg = b.img.Sprite;
        }
        CurValues.CalculateMax(Prefs.GetInt(PrefKeys.MaxDifficulty, 1), robots.Count);
        CurValues.currobot = CurValues.maxlvlrobot;
        CurValues.curdiff = CurValues.robotmaxdiffs[CurValues.currobot];
    }

    protected override void OnStart()
    {
        ShowRobotTexts();
        pressedbutton = buttons[0];
        ChangeDiff(CurValues.curdiff, CurValues.currobot);
        for (int i = 0; i < 4; i++)
            if (i > CurValues.curdiff) buttons[i].button.Interactable = false;
    }

    public void PressButton(int id) => ChangeDiff(id, CurValues.currobot);

    public void ChangeEnemy(bool next)
    {
        int last = robots.Count - 1;
        if (next) CurValues.currobot = CurValues.currobot == last ? 0 : CurValues.currobot + 1;
        else CurValues.currobot = CurValues.currobot == 0 ? last : CurValues.currobot - 1;
        CurValues.curdiff = CurValues.robotmaxdiffs[CurValues.currobot];
        for (int i = 0; i < 4; i++) buttons[i].button.Interactable = i <= CurValues.curdiff;
        ShowRobotTexts();
        ChangeDiff(CurValues.curdiff, CurValues.currobot);
    }

    /// <summary>Shows robot <paramref name="robotid"/> at difficulty <paramref name="id"/> (-1: a locked robot) and makes it the choice.</summary>
    public void ChangeDiff(int id, int robotid)
    {
        Sprite background;
        if (id != -1)
        {
            pressedbutton.img.Sprite = pressedbutton.defaultimg;
            pressedbutton = buttons[id];
            pressedbutton.img.Sprite = pressedbutton.pressedimg;
            background = portraits[id];
        }
        else background = portraits[0];
        botportrait.Sprite = background;
        CurValues.curdiff = id;
        bothead.Sprite = robots[robotid].HeadImg;
        bothead.SetNativeSize();
        playbutton.Interactable = id != -1;

        var imps = robotimplants[robotid * 4 + (id == -1 ? 0 : id)].imps;
        int k = 0;
        foreach (var s in defslots) ShowImplant(s, imps[k++]);
        foreach (var s in gunslots) ShowImplant(s, imps[k++]);
    }

    void ShowImplant(EnImpSlot socket, Template implant)
    {
        if (socket.curobj != null)
        {
            socket.curobj.GetComponent<Animator>()?.SetTrigger("Destroy");
            Destroy(socket.curobj, 0.5f);
            socket.curobj = null;
        }
        if (implant == null) return;
        socket.curobj = Instantiate(implant, socket.slot.Transform);
        socket.curobj.Transform.Position = socket.slot.Transform.Position;
    }

    void ShowRobotTexts()
    {
        BotNameText.Content = robots[CurValues.currobot].Name;
        BotCountText.Content = (CurValues.currobot + 1).ToString(CultureInfo.InvariantCulture) + "/"
                               + robots.Count.ToString(CultureInfo.InvariantCulture);
    }
}
