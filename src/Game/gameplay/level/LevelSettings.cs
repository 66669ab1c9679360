public enum TutorialType
{
    Gameplay = 0,
    Introduction = 1,
    Teleportation = 2,
    Flitt = 3,
    Tressel = 4,
    Gorrum = 5,
}

public enum WorldType
{
    Beach = 0,
    Cliff = 1,
    Snow = 2,
    Peak = 3,
    NightmareBeach = 4,
    NightmareCliff = 5,
    NightmareSnow = 6,
    NightmarePeak = 7,
    Start = 8,
    StartNightmare = 9,
    Test = 100,
}

public enum Theme
{
    Normal = 0,
    Nightmare = 1,
}

/// <summary>The per-level settings of a level template.</summary>
[Serializable]
public class LevelSettings
{
    /// <summary>The level's identity in the save record.</summary>
    public string guid = "";
    public string levelNameId = "";
    public string levelDescriptionId = "";
    /// <summary>Radius of the circle of waiting birds.</summary>
    public float birdsRemainingRadius = 16f;
    public int scoreStar1 = 30000;
    public int scoreStar2 = 40000;
    public int scoreStar3 = 50000;
    /// <summary>The head-mounted start point.</summary>
    public LevelBlockProxyTeleportationPoint? startPoint;
    public string levelMusic = "";
    public TutorialType tutorialType;
    public string[] storyBefore = Array.Empty<string>();
    public string[] storyAfter = Array.Empty<string>();
    public WorldType worldType;
    public bool finished;

    /// <summary>A shallow copy: the story arrays stay shared with the template.</summary>
    public LevelSettings Clone() => (LevelSettings)MemberwiseClone();
}

/// <summary>The root of a level template, and of the running level the factory builds from it.</summary>
public class TavolinComponentLevel : Component
{
    public LevelSettings levelSettings = new();
}

/// <summary>A world template: its theme, kind and levels in play order.</summary>
public class TavolinWorld : Component
{
    public Theme theme;
    public WorldType worldType;
    public TavolinComponentLevel[] levels = Array.Empty<TavolinComponentLevel>();
    public DremmWorld dremm = new();
}

[Serializable]
public class DremmWorld
{
    /// <summary>Level points needed to open the world.</summary>
    public int levelPointsCost;
    /// <summary>Counted by the phone front end at start-up from the worlds' golden-egg markers.</summary>
    public int numGoldenEggs;
}

/// <summary>Experimental wind settings read by the environment physics.</summary>
[Serializable]
public class ExperimentalSettings
{
    public bool useBirdWindAndDrag;
    public Vector3 windVelocity;
    public Transform? windsock;
}
