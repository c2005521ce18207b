using LaserDuel.Engine.Audio;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Progress;

namespace LaserDuel.Game.Screens;

/// <summary>
/// On the opponent screen a locked robot cannot be fought: in place of the FIGHT button the screen
/// says which win opens it. The fight keys then only sound a refusal.
/// </summary>
public sealed class LockedRobotNote : Behaviour
{
    public DifficultyManager dm;
    public GameObject playbutton;
    /// <summary>Shown in the play button's place while the robot is locked.</summary>
    public GameObject note;
    public Text text;
    public Key[] fightkeys = [];
    /// <summary>The padlock over the robot's card, shown while it is locked.</summary>
    public GameObject lockmark;
    /// <summary>The robot's head on the card, dimmed while it is locked.</summary>
    public Image head;
    public Color lockedtint = new(0.35f, 0.38f, 0.45f, 1f);
    public AudioSource audiosource;
    public AudioClip denied;

    int _shownRobot = -1;

    protected override void OnFrame()
    {
        bool locked = CurValues.curdiff == -1;
        playbutton.SetActive(!locked);
        note.SetActive(locked);
        lockmark?.SetActive(locked);
        if (head != null) head.Color = locked ? lockedtint : Color.White;
        if (!locked) return;
        if (CurValues.currobot != _shownRobot)
        {
            _shownRobot = CurValues.currobot;
            text.Content = UnlockLine(dm.robots, CurValues.currobot);
        }
        foreach (var k in fightkeys)
            if (Scene.Host.Input.KeyDown(k)) audiosource?.PlayOneShot(denied);
    }

    /// <summary>The win that opens a robot: its ladder predecessor at the first difficulty.</summary>
    public static string UnlockLine(IReadOnlyList<DifficultyManager.RobotPortrait> robots, int robot) =>
        "Beat " + robots[Math.Max(0, robot - 1)].Name + " on " + Scenes.RobotRoster.DifficultyNames[0] + " first";
}
