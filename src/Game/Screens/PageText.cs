using System.Globalization;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.UI;

namespace LaserDuel.Game.Screens;

/// <summary>Shows "page/pages" of a paged screen that keeps no page text of its own (the shop).</summary>
public sealed class PageText : Behaviour
{
    public Text text;
    public Func<int> page;
    public Func<int> pages;
    int _page = -1, _pages = -1;

    protected override void OnFrame()
    {
        int p = page(), n = Math.Max(1, pages());
        if (p == _page && n == _pages) return;
        _page = p;
        _pages = n;
        text.Content = p.ToString(CultureInfo.InvariantCulture) + "/" + n.ToString(CultureInfo.InvariantCulture);
    }
}
