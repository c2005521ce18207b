using LaserDuel.Engine.Core;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.UI;

namespace LaserDuel.Game.Screens;

/// <summary>
/// Under every cell of the workshop's window, the kind of socket its implant fits, so a player
/// knows where to drag it before picking it up. An empty cell says nothing.
/// </summary>
public sealed class SocketKindLabels : Behaviour
{
    public const string GunLabel = "GUN SOCKET", DefenceLabel = "DEFENCE SOCKET";

    public Workshop workshop;
    /// <summary>One text per window cell, in the cells' order.</summary>
    public Text[] labels = [];
    public Color gun = Color.White, defence = Color.White;

    protected override void OnFrame()
    {
        int first = Workshop.PageSize * (workshop.curpage - 1);
        for (int c = 0; c < labels.Length; c++)
        {
            int i = first + c;
            var shown = i >= 0 && i < workshop.windowupgrades.Count ? workshop.windowupgrades[i] : null;
            var label = labels[c];
            label.Enabled = shown != null;
            if (shown == null) continue;
            label.Content = shown.gunslot ? GunLabel : DefenceLabel;
            label.Color = shown.gunslot ? gun : defence;
        }
    }
}
