using System.Numerics;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Art;

namespace LaserDuel.Game.Scenes;

/// <summary>
/// A question that guards something that cannot be undone: the question, what it costs, a yes in the
/// warning colour (Y) and a cancel (Esc). Both close the panel; it starts hidden.
/// </summary>
public static class ConfirmPanel
{
    public static GameObject Build(GameArt art, GameObject canvas, string question, string warning, string yesLabel,
        Action onYes, Action onCancel)
    {
        var panel = Kit.Panel(art, canvas, "Confirm", Kit.Center, new Vector2(0f, -20f), new Vector2(900f, 500f)).GameObject;
        Kit.Text(panel, "Question", question, 64f, Kit.Top, new Vector2(0f, -50f), new Vector2(800f, 90f), bold: true);
        Kit.Text(panel, "Warning", warning, 32f, Kit.Center, new Vector2(0f, 30f), new Vector2(760f, 120f), color: Kit.DimText, wrap: true);
        // wide enough for the longest answer ("YES, START OVER") with room at its ends
        var yes = Kit.Button(art, panel, "Yes", yesLabel, Kit.Bottom, new Vector2(-175f, 50f), new Vector2(480f, 110f), () =>
        {
            panel.SetActive(false);
            onYes();
        }, Key.Y);
        yes.GetComponent<Image>().Sprite = art.WarningButton;
        Kit.Button(art, panel, "Cancel", "CANCEL", Kit.Bottom, new Vector2(245f, 50f), new Vector2(300f, 110f), () =>
        {
            panel.SetActive(false);
            onCancel();
        }, Key.Escape);
        panel.SetActive(false);
        return panel;
    }
}
