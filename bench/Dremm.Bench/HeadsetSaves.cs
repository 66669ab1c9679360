using Content;
using Content.HeadMounted;

namespace Dremm.Bench;

/// <summary>Saves a head-mounted player may have, written through the game's own save code into the preference store in use.</summary>
public static class HeadsetSaves
{
    /// <summary>
    /// A player who has won every level of the Normal worlds (with <paramref name="stars"/> stars
    /// each) and seen what that took: privacy accepted, the Normal worlds' cut-scenes and the outro.
    /// </summary>
    public static TavolinGameDataPersistent NormalWorldsWon(GameContent content, int stars = 1)
    {
        var save = new TavolinGameDataPersistent { acceptedPrivacyPolicy = true, hasSeenOutro = true };
        var normal = new HashSet<WorldType>();
        foreach (var w in content.Worlds)
            if (w != null && w.theme == Theme.Normal) normal.Add(w.worldType);
        int firstNightmare = content.Levels.Length;
        for (int i = 0; i < content.Levels.Length; i++)
        {
            var s = content.Levels[i].levelSettings;
            if (!normal.Contains(s.worldType)) { firstNightmare = Math.Min(firstNightmare, i); continue; }
            TavolinEntryPoint.RecordStars(save, s.guid, stars);
            if ((int)s.worldType < save.worldUnlocked.Length) save.worldUnlocked[(int)s.worldType] = true;
        }
        foreach (var c in Sequences.CutsceneList)
            if (c.levelIndex < firstNightmare) save.cutscenesWatched.Add(c.guid);
        if (!TavolinLoadSave.TrySave(save)) throw new InvalidOperationException("the save was not written");
        return save;
    }
}
