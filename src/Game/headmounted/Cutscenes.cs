/// <summary>
/// Plays the timelines shown around levels and steps the timed clips of the outro. CutsceneHandler
/// indexes the authored components by level; a caller looks one up, hands it to PlayCutscene with a
/// callback and keeps calling Tick, which counts the player's gaze and reads the skip trigger. A
/// timeline that stops and a skip both end in OnCutsceneStopped, which clears the state, runs the
/// callback and saves the watched mark. OutroHandler works on its own: Start lets its Tick advance
/// the clips, and Reset rewinds them for another run. Both handlers share the persistent game data,
/// whose seen marks decide whether the trigger may skip.
/// </summary>
public enum CutSceneQueue
{
    BeforeLevel = 0,
    AfterLevel = 1,
}

/// <summary>An authored timeline shown before or after one level.</summary>
public class CutsceneComponent : Behavior
{
    /// <summary>
    /// Key under which the watched mark is saved. Changing it makes the cut-scene count as unseen,
    /// so the trigger no longer skips it.
    /// </summary>
    public string guid = "";
    public int levelIndex;
    public CutSceneQueue queue;
    public bool requiresPlayerFocus;
    public TimelinePlayer? director;
    public CutsceneSoundTrigger[] soundTriggers = Array.Empty<CutsceneSoundTrigger>();
    public Transform? customPlayerPose;
    public Animator? idleAnimator;
}

/// <summary>A sound switched on and off by a cut-scene's timeline (its object's activation).</summary>
public class CutsceneSoundTrigger : Behavior
{
    public string sound = "";
    /// <summary>
    /// Null until the CutsceneHandler constructor wires it, so an activation before that passes
    /// silently.
    /// </summary>
    public Action<Component, string>? playSoundDelegate;
    public Action<Component, string>? stopSoundDelegate;

    public override void OnEnable() => playSoundDelegate?.Invoke(this, sound);

    public override void OnDisable() => stopSoundDelegate?.Invoke(this, sound);
}

/// <summary>The pig-balloon timeline that plays behind the world-select board after the start screen.</summary>
public class IntroComponent : Behavior
{
    public TimelinePlayer? timeLine;
    public SceneObject? balloon;
    public float TIME_TO_REACH_TOP = 31f;
}

/// <summary>The finale of the last Normal world: the balloon animator and the clips of the outro settings.</summary>
public class OutroComponent : Behavior
{
    public Animator? balloonAnimator;
    public ParticleEffectComponent? despawnEffect;
    public bool done = true;
}

/// <summary>
/// A clip moves forward by at most one state per tick; only OutroHandler.Reset takes it back to
/// Init.
/// </summary>
public enum OutroClipState
{
    Init = 0,
    Playing = 1,
    Done = 2,
}

/// <summary>
/// The state and timer are run-time values that OutroHandler.Reset overwrites. The timer first
/// counts down startAfterXSec, then is reloaded with the duration.
/// </summary>
[Serializable]
public class OutroClip
{
    public SceneObject? obj;
    public float startAfterXSec;
    public float duration;
    public string sound = "";
    public OutroClipState state;
    public float timer;
}

[Serializable]
public class OutroSettings
{
    public OutroClip[] clips = Array.Empty<OutroClip>();
}

/// <summary>
/// Plays the cut-scene of a level: at once, or once the player has looked at it long enough. A
/// cut-scene seen before can be skipped with the trigger; one seen for the first time cannot.
/// </summary>
public class CutsceneHandler
{
    /// <summary>
    /// Compared with the dot product of the camera's forward and the direction to the cut-scene, so
    /// it is the cosine of about 29.5 degrees: 20 degrees off centre gives 0.94 and counts as
    /// looking, 40 degrees gives 0.77 and does not.
    /// </summary>
    public const float FOCUS_THRESHOLD = 0.87f;
    public const float FOCUS_TIME_REQUIRED = 3f;
    const string DoIdle = "DoIdle";

    public ARTransforms arTransforms;
    public TavolinTriggers tavolinTriggers;
    public InputHandler inputHandler;
    public TavolinGameDataPersistent gameDataPersistent;
    public readonly Dictionary<int, CutsceneComponent> cutsceneLookup = new();
    public Action? onCutsceneComplete;
    public CutsceneComponent? currentPlayingCutscene;
    public float focusTimer = FOCUS_TIME_REQUIRED;
    public bool waitingForFocus = true;
    readonly Action<TimelinePlayer> stopped;

    /// <remarks>A second cut-scene for a level already taken is designer error: it is logged and left out, the first stays.</remarks>
    public CutsceneHandler(ARTransforms arTransforms, CutsceneComponent[] cutscenes, TavolinTriggers tavolinTriggers, InputHandler inputHandler,
        TavolinGameDataPersistent gameDataPersistent)
    {
        this.arTransforms = arTransforms;
        this.tavolinTriggers = tavolinTriggers;
        this.inputHandler = inputHandler;
        this.gameDataPersistent = gameDataPersistent;
        stopped = OnCutsceneStopped;
        foreach (var c in cutscenes)
        {
            if (c == null) continue;
            if (!cutsceneLookup.TryAdd(c.levelIndex, c))
            {
                TavolinDebug.Error("[CutsceneHandler] a second cut-scene for level " + c.levelIndex + " ('" + c.SceneObject.Name + "') is left out");
                // The one left out also gets no sound delegates, so its triggers stay silent.
                continue;
            }
            foreach (var t in c.soundTriggers)
            {
                t.playSoundDelegate = tavolinTriggers.PlaySound;
                t.stopSoundDelegate = tavolinTriggers.StopSound;
            }
        }
    }

    /// <summary>
    /// The lookup holds one cut-scene per level, so a level has one before it or one after it, not
    /// both. On false the out value may still be set, to a cut-scene of the other queue; go by the
    /// result, not by a null check.
    /// </summary>
    public bool LevelHasCutsceneBefore(int levelIndex, out CutsceneComponent? cutscene) =>
        cutsceneLookup.TryGetValue(levelIndex, out cutscene) && cutscene.queue == CutSceneQueue.BeforeLevel;

    public bool LevelHasCutsceneAfter(int levelIndex, out CutsceneComponent? cutscene) =>
        cutsceneLookup.TryGetValue(levelIndex, out cutscene) && cutscene.queue == CutSceneQueue.AfterLevel;

    public void PlayCutscene(CutsceneComponent cutscene, Action? onComplete)
    {
        onCutsceneComplete = onComplete;
        cutscene.Transform.SetParent(arTransforms.ARLevelRoot, false);
        cutscene.SceneObject.SetActive(true);
        var director = cutscene.director;
        if (director != null)
        {
            // Shows the opening frame now, so a cut-scene that waits for the player's gaze does
            // not stand in a leftover pose.
            director.Time = 0f;
            director.Evaluate();
            // Removing first keeps a single subscription when the same cut-scene is played again.
            director.Stopped -= stopped;
            director.Stopped += stopped;
        }
        currentPlayingCutscene = cutscene;
        tavolinTriggers.OnSpawnCutscene(cutscene.levelIndex, cutscene.SceneObject);
        if (cutscene.requiresPlayerFocus)
        {
            waitingForFocus = true;
            cutscene.idleAnimator?.SetBool(DoIdle, true);
        }
        else
        {
            cutscene.idleAnimator?.SetBool(DoIdle, false);
            director?.Play();
            tavolinTriggers.OnStartCutscene(cutscene.levelIndex, cutscene.SceneObject);
        }
    }

    public void Tick()
    {
        var c = currentPlayingCutscene;
        if (c != null && waitingForFocus)
        {
            var cam = arTransforms.arCamera;
            var to = MathX.SafeNormalize(c.Transform.Position - cam.Position);
            float d = Vector3.Dot(cam.Forward, to);
            // Looking away only pauses the count. Two seconds of looking, a glance aside and one
            // more second add up to the three required.
            if (d > FOCUS_THRESHOLD) focusTimer -= Time.DeltaTime;
            if (focusTimer <= 0f)
            {
                c.idleAnimator?.SetBool(DoIdle, false);
                c.director?.Play();
                tavolinTriggers.OnStartCutscene(c.levelIndex, c.SceneObject);
                focusTimer = FOCUS_TIME_REQUIRED;
                waitingForFocus = false;
            }
        }
        // Read again because the calls above can end the cut-scene, which clears the field.
        c = currentPlayingCutscene;
        if (c != null && inputHandler.TriggerPressDown() && HasCutsceneBeenWatched())
        {
            OnCutsceneStopped(c.director);
            focusTimer = FOCUS_TIME_REQUIRED;
            waitingForFocus = false;
        }
    }

    public bool HasCutsceneBeenWatched() =>
        currentPlayingCutscene != null && gameDataPersistent.cutscenesWatched.Contains(currentPlayingCutscene.guid);

    /// <summary>
    /// The end of a cut-scene, played out or skipped. The watched mark is saved at once: a quit
    /// before the next save must not make the player sit through it again.
    /// </summary>
    public void OnCutsceneStopped(TimelinePlayer? director)
    {
        var c = currentPlayingCutscene;
        if (c == null) return;
        if (director != null)
        {
            // Unsubscribed before Stop, or the Stopped event could enter this method a second
            // time.
            director.Stopped -= stopped;
            if (director.IsPlaying || director.IsPaused) director.Stop();
        }
        c.idleAnimator?.SetBool(DoIdle, false);
        c.SceneObject.SetActive(false);
        if (director != null)
        {
            director.Time = 0f;
            director.Evaluate();
        }
        // Both fields are cleared before the callback runs, because the callback may call
        // PlayCutscene, which fills them again. From here on only the local c refers to the
        // cut-scene that ended.
        currentPlayingCutscene = null;
        var done = onCutsceneComplete;
        onCutsceneComplete = null;
        done?.Invoke();
        // Comes after the callback: if that started another cut-scene, its spawn trigger was
        // raised before this stop.
        tavolinTriggers.OnStopCutscene(c.levelIndex, c.SceneObject);
        if (!gameDataPersistent.cutscenesWatched.Contains(c.guid))
        {
            gameDataPersistent.cutscenesWatched.Add(c.guid);
            TavolinLoadSave.TrySave(gameDataPersistent);
        }
    }
}

/// <summary>
/// Runs the outro's timed clips. Once the player has seen it to its end, the trigger skips it.
/// </summary>
public class OutroHandler
{
    const string CrashComplete = "CrashComplete";

    public InputHandler inputHandler;
    public TavolinTriggers tavolinTriggers;
    public OutroSettings outroSettings;
    public OutroComponent outro;
    public TavolinGameDataPersistent gameDataPersistent;
    public Action? OnOutroDone;
    public bool playing;

    public OutroHandler(InputHandler inputHandler, TavolinTriggers tavolinTriggers, OutroSettings outroSettings, OutroComponent outro,
        TavolinGameDataPersistent gameDataPersistent, Action? OnOutroDone)
    {
        this.inputHandler = inputHandler;
        this.tavolinTriggers = tavolinTriggers;
        this.outroSettings = outroSettings;
        this.outro = outro;
        this.gameDataPersistent = gameDataPersistent;
        this.OnOutroDone = OnOutroDone;
        Reset();
    }

    public void Reset()
    {
        playing = false;
        foreach (var clip in outroSettings.clips)
        {
            clip.obj?.SetActive(false);
            clip.state = OutroClipState.Init;
            clip.timer = clip.startAfterXSec;
        }
    }

    /// <summary>
    /// Does not rewind. Started again without Reset, the clips of a finished run are still Done and
    /// the outro could complete on the next tick.
    /// </summary>
    public void Start() => playing = true;

    /// <remarks>A skip ends this tick: the clips have just been reset and must not start again with nobody left to stop them.</remarks>
    public void Tick()
    {
        if (!playing) return;
        if (inputHandler.TriggerPressDown() && gameDataPersistent.hasSeenOutro)
        {
            tavolinTriggers.OnOutroSkip(outro);
            // The playing flag is not cleared here, so the callback has to call Reset; otherwise
            // the next tick carries on with the clips.
            OnOutroDone?.Invoke();
            return;
        }
        float dt = Time.DeltaTime;
        bool allDone = true;
        // The clips run side by side, each delay counted from the start of the outro and not from
        // the end of the clip before.
        foreach (var clip in outroSettings.clips)
        {
            switch (clip.state)
            {
                case OutroClipState.Init:
                    clip.timer -= dt;
                    if (clip.timer <= 0f)
                    {
                        clip.obj?.SetActive(true);
                        // The overshoot of the delay is dropped. With ticks of 0.5 s, a delay of 1
                        // and a duration of 2, the clip starts on the second tick and ends on the
                        // sixth. A duration of 0 still shows it until the next tick.
                        clip.timer = clip.duration;
                        if (clip.obj != null) tavolinTriggers.OnPlayOutroClip(clip.obj.Transform, clip.sound);
                        clip.state = OutroClipState.Playing;
                    }
                    break;
                case OutroClipState.Playing:
                    clip.timer -= dt;
                    if (clip.timer <= 0f)
                    {
                        clip.obj?.SetActive(false);
                        clip.state = OutroClipState.Done;
                        // A clip without an object raises no triggers, yet its time still runs and
                        // holds back the end of the outro.
                        if (clip.obj != null) tavolinTriggers.OnStopOutroClip(clip.obj.Transform, clip.sound);
                    }
                    break;
            }
            if (clip.state != OutroClipState.Done) allDone = false;
        }
        // With no clips allDone stays true, so the balloon's animator alone decides the end;
        // without an animator the outro ends as soon as the clips are done.
        if (allDone && (outro.balloonAnimator == null || outro.balloonAnimator.GetBool(CrashComplete)))
        {
            // Flag and save come before the callback, so a callback that calls Reset or Start has
            // the last word on whether the outro is playing.
            playing = false;
            gameDataPersistent.hasSeenOutro = true;
            TavolinLoadSave.TrySave(gameDataPersistent);
            OnOutroDone?.Invoke();
        }
    }
}
