/*
 * Samples the link of the online play, or failing that of the watch, at most four times a second
 * and writes its quality as coloured text.
 */
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Net;
using LaserDuel.Engine.UI;

namespace LaserDuel.Game.Online;

/// <summary>The link's round trip and quality in a corner, while two games are linked.</summary>
public sealed class LinkMeter : Behaviour
{
    const float Every = 0.25f;
    public Text text;
    /// <summary>
    /// Starts full, so the first frame writes the text at once.
    /// </summary>
    float _since = Every;

    protected override bool RunsWhenFrozen => true;

    protected override void OnFrame()
    {
        _since += Scene.Host.Clock.UnscaledDeltaTime;
        if (_since < Every) return;
        _since = 0f;
        var link = OnlinePlay.Of(Scene)?.Link ?? WatchPlay.Of(Scene)?.Link;
        var quality = link?.Quality ?? LinkQuality.Unmeasured;
        // A missing link counts as Unmeasured, so the last arm never meets a null link.
        text.Content = quality switch
        {
            LinkQuality.Unmeasured => "",
            LinkQuality.Interrupted => "LINK  INTERRUPTED",
            _ => $"LINK  {link.RoundTripMs} ms  {quality.ToString().ToUpperInvariant()}",
        };
        // Unmeasured falls to Danger too, unseen because its text is empty.
        text.Color = quality switch
        {
            LinkQuality.Good => Scenes.Kit.Accent,
            LinkQuality.Fair => Scenes.Kit.Gold,
            _ => Scenes.Kit.Danger,
        };
    }
}
