/*
 * Builds the screen that announces a newly opened difficulty and the implant given with it. Build
 * lays out mostly empty texts and pictures and hands them to a VictoryReward, together with the
 * star pictures and three lists filled from RewardImplants. Continue leads to scene 3, where the
 * next opponent is chosen.
 */
using System.Numerics;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Duel;
using LaserDuel.Game.Screens;
using LaserDuel.Game.Shell;

namespace LaserDuel.Game.Scenes;

/// <summary>
/// Scene 6: after the win that opened the next difficulty. The stars of both difficulties, the
/// congratulation and the implant that comes with it, which goes to the player's implants.
/// </summary>
public static class RewardScene
{
    /// <summary>The implant given for winning each difficulty 0 to 2.</summary>
    public static readonly string[] RewardImplants = ["bounty", "phase", "mirror2"];

    public static void Build(Scene scene, GameContent content, GameOptions options)
    {
        var art = content.Art;
        MatchSetup.EnsureChoice(scene.Host.Prefs, RobotRoster.Count);
        var (_, ui, changer) = Kit.Screen(scene, art);
        Kit.MoneyText(art, ui, Kit.TopRight, new Vector2(-40f, -48f));

        Kit.Text(ui, "Title", "NEW DIFFICULTY", 72f, Kit.Top, new Vector2(0f, -60f), new Vector2(1200f, 100f), color: Kit.Gold, bold: true);
        // The two star pictures start as difficulties 0 and 1; VictoryReward receives both images
        // and the full set of stars, so it can show another pair.
        var ls = Kit.Image(ui, "Won Stars", art.DifficultyStars[0], Kit.Center, new Vector2(-260f, 250f));
        Kit.Text(ui, "Arrow", "\u2192", 80f, Kit.Center, new Vector2(0f, 250f), new Vector2(160f, 100f), color: Kit.Accent, bold: true);
        var rs = Kit.Image(ui, "Next Stars", art.DifficultyStars[1], Kit.Center, new Vector2(260f, 250f));
        var message = Kit.Text(ui, "Message", "", 44f, Kit.Center, new Vector2(0f, 70f), new Vector2(1400f, 180f), wrap: true);

        Kit.Panel(art, ui, "Implant Panel", Kit.Center, new Vector2(0f, -170f), new Vector2(1100f, 240f));
        var icon = Kit.Image(ui, "Implant", null, Kit.Center, new Vector2(-420f, -170f), new Vector2(160f, 160f));
        var about = Kit.Text(ui, "Implant Text", "", 36f, Kit.Center, new Vector2(90f, -170f), new Vector2(800f, 200f), TextAlign.Left, wrap: true);

        var reward = scene.CreateObject("Victory Reward").AddComponent(new VictoryReward
        {
            text = message, ls = ls, rs = rs, upg = icon, upgt = about, stars = [.. art.DifficultyStars],
        });
        // The three lists run in parallel: entry i of each describes the implant for winning
        // difficulty i, so winning difficulty 1 means "phase" at index 1 in all of them. Three
        // entries are enough for four difficulties, because nothing opens after the last.
        foreach (var code in RewardImplants)
        {
            // The result is used without a null check, so each code in RewardImplants must be
            // known to the catalogue, or building the scene fails.
            var kind = ImplantCatalogue.Find(code);
            reward.upgrades.Add(art.ImplantIcons[code]);
            reward.texts.Add(kind.Name + ": " + kind.Description);
            reward.rewardimplants.Add(ImplantCatalogue.ShopEntry(kind, null));
        }

        // Enter and Escape both continue, as this button is the only way on that the scene builds.
        var go = Kit.Button(art, ui, "Continue", "CONTINUE", Kit.Bottom, new Vector2(0f, 60f), new Vector2(420f, 120f),
            () => changer.SceneChange(3), Key.Enter, Key.Escape);
        AutoPress.When(options, go, 2f);
        Kit.Focus(ui, go);
    }
}
