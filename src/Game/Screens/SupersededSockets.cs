using LaserDuel.Engine.Core;
using LaserDuel.Engine.Storage;
using LaserDuel.Game.Progress;

namespace LaserDuel.Game.Screens;

/// <summary>
/// A newly owned implant that replaces a fitted one takes its socket at once, so the player keeps the
/// bonus instead of finding the socket empty at the next workshop visit.
/// </summary>
public static class SupersededSockets
{
    /// <summary>
    /// Puts <paramref name="codename"/> into every socket key that holds one of <paramref name="superseded"/>
    /// and, when any changed, writes the statistic totals of the sockets as the workshop will read them
    /// (an owned implant of the socket's kind, each owned implant once). Call it after the owned list has the new implant.
    /// </summary>
    public static void Refit(PreferenceStore prefs, Log log, string codename, IReadOnlyCollection<string> superseded)
    {
        bool changed = false;
        for (int i = 0; i < PrefKeys.SlotCount; i++)
        {
            string key = PrefKeys.Slot(i);
            if (!superseded.Contains(prefs.GetString(key, ""))) continue;
            prefs.SetString(key, codename);
            changed = true;
        }
        if (!changed) return;

        var owned = new List<string>(StringArrayPrefs.LoadStringArray(prefs, log, PrefKeys.UnlockedUpgrades));
        var fitted = new Upgrade[PrefKeys.SlotCount];
        for (int i = 0; i < PrefKeys.SlotCount; i++)
        {
            string name = prefs.GetString(PrefKeys.Slot(i), "");
            var kind = ImplantCatalogue.Find(name);
            if (kind != null && kind.Gun == Workshop.IsGunSocket(i) && owned.Remove(name))
                fitted[i] = ImplantCatalogue.Upgrade(kind, null);
        }
        UpgradeTotals.Write(prefs, fitted);
    }
}
