/// <summary>The panel that tells a level's story: a subtitle and the speaker's portrait.</summary>
public class StoryScreen : Behavior
{
    public TextMesh? subtitle;
    public SpriteRenderer? character;
    public ScoreboardButton[] buttons = Array.Empty<ScoreboardButton>();
}

/// <summary>
/// Tells the short story a level may carry before it is first played or after it is won, one line
/// per click. A line id is "speaker-…/subtitle": the speaker names a portrait, the text after the
/// last "/" is shown as it stands.
/// </summary>
public class StoryScreenHandler
{
    public struct Line
    {
        public string id;
        public string animation;
        public string character;
    }

    public readonly Dictionary<string, Sprite> characterLookUp = new(256);
    public ButtonHandler<ScoreboardButton> buttonHandler;
    public LevelContext levelContext;
    public StoryScreen storyScreen;
    public TavolinComponentLevel[] levelPrefabs;
    public Action OnPreLevelStoryEnd;
    public Action OnPostLevelStoryEnd;
    public Line line;
    public int nextLine;
    public string[] storyLines = Array.Empty<string>();
    public Action? OnStoryEnd;

    public StoryScreenHandler(LevelContext levelContext, InputHandler inputHandler, TavolinTriggers tavolinTriggers, TrajectoryHandler trajectoryHandler,
        StoryScreen storyScreen, Sprite[] portraits, TavolinComponentLevel[] levelPrefabs, Action OnPreLevelStoryEnd, Action OnPostLevelStoryEnd)
    {
        this.levelContext = levelContext;
        this.storyScreen = storyScreen;
        this.levelPrefabs = levelPrefabs;
        this.OnPreLevelStoryEnd = OnPreLevelStoryEnd;
        this.OnPostLevelStoryEnd = OnPostLevelStoryEnd;
        // A name given twice keeps its first portrait rather than stopping start-up.
        foreach (var p in portraits)
            if (p != null && !characterLookUp.TryAdd(p.Name, p)) TavolinDebug.Warn("[StoryScreenHandler] two portraits are named " + p.Name);
        buttonHandler = new ButtonHandler<ScoreboardButton>(inputHandler, tavolinTriggers, trajectoryHandler, storyScreen.buttons, _ => OnClickStory(), null, MenuArc.RotationCompensation, MenuArc.VelocityFactor);
    }

    public void Tick() => buttonHandler.TickButtons();

    TavolinComponentLevel? Template(int levelIndex) => levelIndex >= 0 && levelIndex < levelPrefabs.Length ? levelPrefabs[levelIndex] : null;

    public bool LevelHasStory(int levelIndex)
    {
        var level = levelContext.level != null && levelIndex == levelContext.levelIndex ? levelContext.level : Template(levelIndex);
        if (level == null) return false;
        var s = level.levelSettings;
        return s.finished ? s.storyAfter.Length > 0 : s.storyBefore.Length > 0;
    }

    public void StartStory()
    {
        // The won mark of the level about to be told, on its template: the live level may be the
        // one played before it, or gone already after a cut-scene.
        var template = Template(levelContext.levelIndex);
        bool finished = template != null && template.levelSettings.finished;
        if (finished)
        {
            storyLines = template?.levelSettings.storyAfter ?? Array.Empty<string>();
            OnStoryEnd = OnPostLevelStoryEnd;
        }
        else
        {
            storyLines = template?.levelSettings.storyBefore ?? Array.Empty<string>();
            OnStoryEnd = OnPreLevelStoryEnd;
        }
        nextLine = 0;
        // Nothing to tell: the story ends at once instead of reading past the lines.
        if (storyLines.Length == 0)
        {
            OnStoryEnd();
            return;
        }
        storyScreen.SceneObject.SetActive(true);
        PlayNextLine();
    }

    public void PlayNextLine()
    {
        line.id = storyLines[nextLine] ?? "";
        int dash = line.id.IndexOf('-');
        line.character = dash >= 0 ? line.id[..dash] : line.id;
        nextLine++;
        TavolinDebug.Log("Playing " + line.id + " on " + nameof(StoryScreenHandler));
        buttonHandler.ResetButtons();
        int slash = line.id.LastIndexOf('/');
        if (storyScreen.subtitle != null) storyScreen.subtitle.Text = slash >= 0 ? line.id[(slash + 1)..] : line.id;
        // A speaker without a portrait is told without one.
        if (storyScreen.character != null)
        {
            bool known = characterLookUp.TryGetValue(line.character, out var portrait);
            storyScreen.character.Sprite = known ? portrait : null;
            storyScreen.character.Enabled = known;
        }
    }

    void OnClickStory()
    {
        if (nextLine < storyLines.Length) PlayNextLine();
        else
        {
            storyScreen.SceneObject.SetActive(false);
            OnStoryEnd?.Invoke();
        }
    }
}
