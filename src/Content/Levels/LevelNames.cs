/*
 * Keeps the level titles as two parallel jagged tables, both read as [world][level] with indexes
 * from zero, so one pair of indexes finds the same level in either language. The rows follow the
 * world order that ContentValidator enforces: Beach, Cliff, Snow, Peak, NightmareBeach,
 * NightmareCliff. Nothing but position ties a title to its level, so a level that moves in play
 * order needs its title moved in both tables.
 */
namespace Content;

/// <summary>The level names of the shipped worlds, in English and German, 13 per world in play order.</summary>
public static class LevelNames
{
    /// <summary>
    /// English[2][3] is the fourth level of the Snow world, "Frozen Keep". The last entry of a row,
    /// index 12, belongs to the boss level. The array type does not enforce the row length, so
    /// adding or dropping a title shifts the ones after it.
    /// </summary>
    public static readonly string[][] English =
    {
        new[] { "First Shot", "Driftwood", "Sandcastle", "Tide Pool", "Yellow Streak", "Beach Hut", "Shell Stack", "Boardwalk", "Lifeguard Tower", "Dune Fort", "Coconut Cove", "Sunset Pier", "King of the Beach" },
        new[] { "Cliff Edge", "Split Decision", "Stone Steps", "Rolling Rock", "Overhang", "Cliffside Camp", "Rock Garden", "Balloon Ride", "Crag Keep", "Gull's Nest", "Landslide", "Lookout Point", "Lord of the Cliffs" },
        new[] { "First Snow", "Black Powder", "Icicle Row", "Frozen Keep", "Snowdrift", "Cold Front", "Glacier Gate", "Polar Pyramid", "Ice Palace", "Blizzard", "Frostbite", "Avalanche", "Snow King" },
        new[] { "Base Camp", "Thin Air", "Summit Path", "Stone Spire", "Alchemist's Ledge", "High Pass", "Eagle Rock", "Sky Bridge", "Cloud Temple", "Peak Keep", "Rockfall", "Crown Ridge", "Emperor of the Peak" },
        new[] { "Nightfall", "Moonlit Dunes", "Ghost Pier", "Drowned Huts", "Black Tide", "Haunted Boardwalk", "Storm Surge", "Shipwreck", "Lantern Cove", "Wailing Sands", "Dead Calm", "Thunder Bay", "Nightmare Beach Boss" },
        new[] { "Dark Ascent", "Crooked Steps", "Raven Rock", "Howling Ledge", "Shadow Keep", "Fog Bank", "Grim Overhang", "Lightning Crag", "Bone Bridge", "Widow's Peak", "Storm Spire", "Last Stand", "Nightmare Cliff Boss" },
    };

    /// <summary>
    /// Row by row and column by column the counterpart of English: German[2][3] is "Gefrorene Burg"
    /// for "Frozen Keep". Edit both tables together, or the two languages name different levels.
    /// </summary>
    public static readonly string[][] German =
    {
        new[] { "Erster Schuss", "Treibholz", "Sandburg", "Gezeitentümpel", "Gelber Blitz", "Strandhütte", "Muschelstapel", "Uferpromenade", "Rettungsturm", "Dünenfestung", "Kokosbucht", "Abendsteg", "König des Strandes" },
        new[] { "Klippenrand", "Geteilte Sache", "Steinstufen", "Rollender Fels", "Überhang", "Klippenlager", "Steingarten", "Ballonfahrt", "Felsenburg", "Möwennest", "Erdrutsch", "Aussichtspunkt", "Herr der Klippen" },
        new[] { "Erster Schnee", "Schwarzpulver", "Eiszapfenreihe", "Gefrorene Burg", "Schneewehe", "Kaltfront", "Gletschertor", "Polarpyramide", "Eispalast", "Schneesturm", "Frostbeule", "Lawine", "Schneekönig" },
        new[] { "Basislager", "Dünne Luft", "Gipfelpfad", "Steinturm", "Felsband des Alchemisten", "Hoher Pass", "Adlerfels", "Himmelsbrücke", "Wolkentempel", "Gipfelburg", "Steinschlag", "Kronengrat", "Kaiser des Gipfels" },
        new[] { "Einbruch der Nacht", "Mondbeschienene Dünen", "Geistersteg", "Versunkene Hütten", "Schwarze Flut", "Verwunschene Promenade", "Sturmflut", "Schiffswrack", "Laternenbucht", "Heulender Sand", "Totenstille", "Donnerbucht", "Albtraumstrand-Boss" },
        new[] { "Dunkler Aufstieg", "Krumme Stufen", "Rabenfels", "Heulendes Felsband", "Schattenburg", "Nebelbank", "Finsterer Überhang", "Blitzfels", "Knochenbrücke", "Witwengipfel", "Sturmturm", "Letztes Gefecht", "Albtraumklippen-Boss" },
    };
}
