/*
 * Builds scripted sequences in code: each builder makes a root object under the given parent,
 * fills it with props, captions and characters copied from the content's block templates, and
 * returns the component wired to them. The intro and the cut-scenes run on a timeline player whose
 * tracks switch objects, play animator states and send signals; the outro runs on an animator
 * state machine, with its captions written into the caller's settings. Roots are handed back
 * switched off, so the caller must activate one before it can show. States, parameters, signals
 * and animated children are found by text name, so a rename must be made at both ends.
 */
using Content.Templates;

namespace Content.HeadMounted;

/// <summary>
/// The authored sequences of head-mounted play: the intro's pig balloon behind the world-select
/// board, the outro of the last Normal world and the cut-scenes of particular levels, each a
/// timeline (activation, animation and signal tracks, sound triggers) over the content's own
/// characters.
/// </summary>
public static class Sequences
{
    /// <summary>The cut-scenes: which level, before or after it, whether it waits for the player's look.</summary>
    public static readonly (string guid, int levelIndex, CutSceneQueue queue, bool focus)[] CutsceneList =
    {
        ("b1f0c7a2-0001-4c1e-9d1a-beach-arrival", 0, CutSceneQueue.BeforeLevel, true),
        ("b1f0c7a2-0012-4c1e-9d1a-beach-boss", 12, CutSceneQueue.AfterLevel, false),
        ("b1f0c7a2-0052-4c1e-9d1a-nightmare-intro", TavolinTriggers.NightmareIntroLevelIndex, CutSceneQueue.BeforeLevel, false),
    };

    /// <summary>
    /// Builds the balloon with its own animator first, then a timeline that refers to it, since the
    /// tracks need finished targets. The root lands 16 units ahead of the standing point: z = -9 +
    /// 16 = 7.
    /// </summary>
    public static IntroComponent Intro(Transform world, GameContent content)
    {
        var o = new SceneObject("Intro", world);
        o.Transform.LocalPosition = WorldScenes.StartStandingPoint + new Vector3(0f, 0f, 16f);
        var intro = o.AddComponent<IntroComponent>();
        var balloon = new SceneObject("Pig balloon", o.Transform);
        HeadMountedLook.Shape(balloon.Transform, "Balloon", HeadMountedLook.SphereMesh, new Vector3(0f, 3.2f, 0f), new Vector3(2.6f, 3f, 2.6f), HeadMountedLook.Mat(HeadMountedLook.Hex("#FF7FAE")));
        HeadMountedLook.Box(balloon.Transform, "String", new Vector3(0f, 1.2f, 0f), new Vector3(0.03f, 1.6f, 0.03f), Color.White);
        // The returned animator is not needed here: the pig only rides along as a child of the
        // balloon. If the content lacks the template, the balloon flies empty.
        Actor(balloon.Transform, content, BlockTemplates.Pig, Vector3.Zero, 180f);
        var rise = new AnimationClip("Balloon rise") { Loop = false };
        // The empty path means the animator's own object, so the pig, string and envelope move
        // with it. The curve writes the balloon's local height outright, from 0 to 18 over 40
        // seconds; a starting offset therefore belongs on the children or the root, not on the
        // balloon.
        rise.Curves.Add(new AnimationClipCurve { Path = "", Property = AnimatedProperty.LocalPositionY, Curve = AnimationCurve.EaseInOut(0f, 0f, 40f, 18f) });
        var controller = new AnimatorController("Pig balloon");
        controller.BaseMachine.AddState("Waiting");
        controller.BaseMachine.AddState("Rise", rise);
        var animator = balloon.AddComponent<Animator>();
        animator.Controller = controller;

        var title = HeadMountedLook.Text(o.Transform, "Intro title", "The pigs are up to something...", new Vector3(0f, 7f, 0f), 0.2f, Color.White);
        var asset = new TimelineAsset("Intro");
        asset.AddTrack(new AnimationTrack { Name = "Balloon", Target = animator }).AddClip(0f, 40f, "Rise");
        asset.AddTrack(new ActivationTrack { Name = "Title", Target = title.SceneObject, PostPlayback = ActivationPostPlayback.Inactive }).AddClip(1f, 6f);
        // The marker's time is read from the component once, while building. It is not tied to the
        // 40-second clip above, so changing the climb's length leaves the signal where it was.
        asset.AddTrack(new SignalTrack { Name = "Top", Target = o }).AddMarker(intro.TIME_TO_REACH_TOP, "ReachedTop");
        var player = o.AddComponent<TimelinePlayer>();
        player.Asset = asset;
        intro.timeLine = player;
        intro.balloon = balloon;
        // Hidden by hand so that it does not show between the root's activation and the track's
        // window, which runs from second 1 to second 7.
        title.SceneObject.SetActive(false);
        o.SetActive(false);
        return intro;
    }

    /// <summary>The outro's balloon: it takes off on "PlayOutro", crashes when its flight ends (or "AfterOutro" cuts it short) and waits again on "BeforeOutro".</summary>
    public static OutroComponent Outro(Transform level, GameContent content, OutroSettings settings)
    {
        var o = new SceneObject("Outro", level);
        o.Transform.LocalPosition = new Vector3(0f, 0f, 16f);
        var outro = o.AddComponent<OutroComponent>();
        var balloon = new SceneObject("Outro balloon", o.Transform);
        HeadMountedLook.Shape(balloon.Transform, "Balloon", HeadMountedLook.SphereMesh, new Vector3(0f, 4f, 0f), new Vector3(3.4f, 3.8f, 3.4f), HeadMountedLook.Mat(HeadMountedLook.Hex("#FF9A3A")));
        HeadMountedLook.Box(balloon.Transform, "Basket", new Vector3(0f, 1f, 0f), new Vector3(1.4f, 0.9f, 1.4f), HeadMountedLook.Hex("#8A5A32"));
        Actor(balloon.Transform, content, BlockTemplates.BossPig, new Vector3(0f, 1.8f, 0f), 180f);

        var flight = new AnimationClip("Outro flight");
        // Heights over 12 seconds: up to 14 at second 6, sinking to 10 at second 10, then down to
        // 0 in the last two seconds. The captions below are timed against these keys.
        flight.Curves.Add(new AnimationClipCurve { Path = "", Property = AnimatedProperty.LocalPositionY, Curve = new AnimationCurve(new Keyframe { Time = 0f, Value = 0f }, new Keyframe { Time = 6f, Value = 14f }, new Keyframe { Time = 10f, Value = 10f }, new Keyframe { Time = 12f, Value = 0f }) });
        var c = new AnimatorController("Outro balloon");
        foreach (var t in new[] { "PlayOutro", "AfterOutro", "BeforeOutro" }) c.AddParameter(t, AnimatorControllerParameterType.Trigger);
        // A Bool rather than a trigger, so the value stays readable after it is set. No transition
        // of this controller uses it.
        c.AddParameter("CrashComplete", AnimatorControllerParameterType.Bool);
        var m = c.BaseMachine;
        var waiting = m.AddState("Waiting");
        var flying = m.AddState("Flight", flight);
        var crashed = m.AddState("Crashed");
        waiting.AddTransition(flying).When("PlayOutro");
        // Exit time is a fraction of the state's clip, so 1 means the whole 12-second flight. The
        // next transition leads to the same state but needs no exit time, which lets the trigger
        // end the flight early.
        flying.AddTransition(crashed).AtExitTime(1f);
        flying.AddTransition(crashed).When("AfterOutro");
        // Reachable from any state, so the balloon can be reset in mid-flight as well as after the
        // crash.
        m.AddAnyStateTransition(waiting).When("BeforeOutro");
        flying.AddBehaviour<CrashOnExit>();
        var animator = balloon.AddComponent<Animator>();
        animator.Controller = c;
        outro.balloonAnimator = animator;

        (string text, string sound, float start, float duration)[] clips =
        {
            ("The Peak is free!", "star1", 0.5f, 3.5f),
            ("The pigs float away...", "star2", 4.5f, 3.5f),
            ("...and crash into the snow", "star3", 8.5f, 3f),
            ("Thank you for playing", "Win", 12f, 4f),
        };
        // Replaces the list in the caller's settings object with entries that point at this
        // outro's own texts. Building another outro with the same settings redirects them to the
        // newer one.
        settings.clips = new OutroClip[clips.Length];
        for (int i = 0; i < clips.Length; i++)
        {
            // The captions share one position, so their windows must not overlap: they run 0.5 to
            // 4, 4.5 to 8, 8.5 to 11.5 and 12 to 16 seconds. The last begins just as the flight
            // ends.
            var t = HeadMountedLook.Text(o.Transform, "Outro clip " + (i + 1), clips[i].text, new Vector3(0f, 9f, 0f), 0.6f, HeadMountedLook.Hex("#FFF2C0"));
            settings.clips[i] = new OutroClip { obj = t.SceneObject, sound = clips[i].sound, startAfterXSec = clips[i].start, duration = clips[i].duration };
        }
        o.SetActive(false);
        return outro;
    }

    /// <summary>Marks the flight's end on the balloon so the outro knows it may finish.</summary>
    public sealed class CrashOnExit : StateMachineBehaviour
    {
        /// <summary>
        /// Runs on leaving the flight state by whichever transition, so a flight cut short sets the
        /// flag just as a completed one does.
        /// </summary>
        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => animator.SetBool("CrashComplete", true);
    }

    /// <summary>
    /// Builds the listed cut-scenes that the content has levels for. The result can be shorter than
    /// the list, so look entries up by their level or guid, not by position.
    /// </summary>
    public static CutsceneComponent[] Cutscenes(Transform level, GameContent content)
    {
        var list = new List<CutsceneComponent>();
        foreach (var (guid, levelIndex, queue, focus) in CutsceneList)
        {
            // With 12 levels, for example, the valid indices are 0 to 11, so the entry for level
            // 12 is left out.
            if (levelIndex >= content.Levels.Length) continue;
            list.Add(Cutscene(level, content, guid, levelIndex, queue, focus));
        }
        return list.ToArray();
    }

    static CutsceneComponent Cutscene(Transform level, GameContent content, string guid, int levelIndex, CutSceneQueue queue, bool focus)
    {
        // The level index alone picks the staging, captions and sounds. If the boss entry in the
        // list moves to another level, the 12 below must move with it, or that scene falls back to
        // the two ordinary pigs and the beach caption.
        bool nightmare = levelIndex == TavolinTriggers.NightmareIntroLevelIndex;
        bool boss = levelIndex == 12;
        var o = new SceneObject("Cut-scene level " + levelIndex, level);
        // In front of the level, on the player's side, where the player looks from the start pad.
        o.Transform.LocalPosition = new Vector3(4f, 0f, -4f);
        var c = o.AddComponent<CutsceneComponent>();
        c.guid = guid;
        c.levelIndex = levelIndex;
        c.queue = queue;
        c.requiresPlayerFocus = focus;
        var asset = new TimelineAsset("Cut-scene " + levelIndex);
        var sounds = new List<CutsceneSoundTrigger>();

        var stage = new SceneObject("Stage", o.Transform);
        HeadMountedLook.Shape(stage.Transform, "Spot", HeadMountedLook.CylinderMesh, new Vector3(0f, 0.02f, 0f), new Vector3(7f, 0.04f, 7f),
            HeadMountedLook.Mat(HeadMountedLook.Hex(nightmare ? "#40205A" : "#FFF0B8")));
        var pigs = new List<Animator?>();
        if (boss) pigs.Add(Actor(stage.Transform, content, BlockTemplates.BossPig, new Vector3(0f, 0f, 1f), 200f));
        else
        {
            pigs.Add(Actor(stage.Transform, content, BlockTemplates.Pig, new Vector3(-1.2f, 0f, 0.8f), 210f));
            pigs.Add(Actor(stage.Transform, content, BlockTemplates.Pig, new Vector3(1.2f, 0f, 0.8f), 150f));
        }
        var bird = Actor(stage.Transform, content, BlockTemplates.Bird(BlockType.Red), new Vector3(0f, 0f, -1.5f), 20f);

        // The longer captions on two lines: in one, they ran from the stage past the player's start pad, wider than the view.
        var caption = HeadMountedLook.Text(o.Transform, "Caption", nightmare ? "Something stirs\nin the dark..." : boss ? "The boss\nis beaten!" : "Pigs on the beach!",
            new Vector3(0f, 3.4f, 0f), 0.3f, nightmare ? HeadMountedLook.Hex("#D8B0FF") : Color.White);
        asset.AddTrack(new ActivationTrack { Name = "Caption", Target = caption.SceneObject, PostPlayback = ActivationPostPlayback.Inactive }).AddClip(0.5f, 4f);
        for (int i = 0; i < pigs.Count; i++)
        {
            // A character without an animator gets no track, and the rest of the timeline plays on
            // unchanged.
            if (pigs[i] == null) continue;
            var track = asset.AddTrack(new AnimationTrack { Name = "Pig " + i, Target = pigs[i] });
            // Each further pig starts a little later so that they do not move in step: pig 0 plays
            // its first state from 0.3 to 2.7 seconds, pig 1 from 0.7 to 3.1. The second state
            // must start after the first ends, here at 3.2 and 3.5.
            track.AddClip(0.3f + i * 0.4f, 2.4f, boss ? "Mad" : "Taunt");
            track.AddClip(3.2f + i * 0.3f, 1.7f, boss ? "Scared" : "Happy");
        }
        if (bird != null)
        {
            var track = asset.AddTrack(new AnimationTrack { Name = "Bird", Target = bird });
            track.AddClip(1.5f, 0.6f, "Spawn");
        }
        var laugh = SoundTrigger(o.Transform, boss ? "boss/frustrated" : "grubhog/idle/laugh");
        sounds.Add(laugh);
        asset.AddTrack(new ActivationTrack { Name = "Laugh", Target = laugh.SceneObject, PostPlayback = ActivationPostPlayback.Inactive }).AddClip(0.4f, 2f);
        var taunt = SoundTrigger(o.Transform, boss ? "boss/scared" : "grubhog/idle/taunt");
        sounds.Add(taunt);
        asset.AddTrack(new ActivationTrack { Name = "Taunt", Target = taunt.SceneObject, PostPlayback = ActivationPostPlayback.Inactive }).AddClip(3.2f, 1.5f);
        // Falls on the same moment as the first pig's second state and the second sound; retime
        // the three together.
        asset.AddTrack(new SignalTrack { Name = "Beats", Target = o }).AddMarker(3.2f, "Turn");
        var director = o.AddComponent<TimelinePlayer>();
        director.Asset = asset;
        c.director = director;
        c.soundTriggers = sounds.ToArray();

        // Shown while the cut-scene waits for the player to look: a question mark bobbing over the stage.
        var waiting = HeadMountedLook.Text(o.Transform, "Look here", "?", new Vector3(0f, 2.6f, 0f), 0.6f, HeadMountedLook.Hex("#FFD84A"));
        var bob = new AnimationClip("Bob") { Loop = true };
        // The first and last keys are equal, so the loop closes without a jump. The path is the
        // text's object name as seen from the animator's object.
        bob.Curves.Add(new AnimationClipCurve { Path = "Look here", Property = AnimatedProperty.LocalPositionY, Curve = new AnimationCurve(new Keyframe { Time = 0f, Value = 2.6f }, new Keyframe { Time = 0.6f, Value = 2.9f }, new Keyframe { Time = 1.2f, Value = 2.6f }) });
        // Switches the mark back on, undoing the zero that the "Hidden" clip writes to the same
        // property.
        bob.Curves.Add(new AnimationClipCurve { Path = "Look here", Property = AnimatedProperty.Active, Curve = AnimationCurve.Constant(0f, 1.2f, 1f) });
        var idle = new AnimatorController("Cut-scene idle");
        idle.AddParameter("DoIdle", AnimatorControllerParameterType.Bool);
        var hidden = new AnimationClip("Hidden");
        hidden.Curves.Add(new AnimationClipCurve { Path = "Look here", Property = AnimatedProperty.Active, Curve = AnimationCurve.Constant(0f, 0.1f, 0f) });
        var still = idle.BaseMachine.AddState("Still", hidden);
        var bobbing = idle.BaseMachine.AddState("Idle", bob);
        still.AddTransition(bobbing).When("DoIdle");
        bobbing.AddTransition(still).WhenNot("DoIdle");
        // The animator sits on a holder above the mark, not on the mark itself: the "Hidden" clip
        // deactivates the mark, and an animator on a deactivated object could not run to bring it
        // back.
        var idleHolder = new SceneObject("Idle", o.Transform);
        // Keeps the local position rather than the world one, and puts the mark directly below the
        // animator, where the path "Look here" finds it.
        waiting.Transform.SetParent(idleHolder.Transform, false);
        var idleAnimator = idleHolder.AddComponent<Animator>();
        idleAnimator.Controller = idle;
        c.idleAnimator = idleAnimator;
        o.SetActive(false);
        return c;
    }

    static CutsceneSoundTrigger SoundTrigger(Transform parent, string sound)
    {
        var o = new SceneObject("Sound " + sound, parent);
        // Off before the component is added, so the sound name is already set when the activation
        // track first switches the object on.
        o.SetActive(false);
        var t = o.AddComponent<CutsceneSoundTrigger>();
        t.sound = sound;
        return t;
    }

    /// <summary>A character of the content standing still for a sequence: its body made kinematic and its collider off, its animator kept.</summary>
    static Animator? Actor(Transform parent, GameContent content, string template, Vector3 at, float yaw)
    {
        // A missing template gives null and places nothing. Null can also come from the last line,
        // when the copy stands in the scene but has no animator to drive.
        if (!content.Blocks.TryGet(template, out var t)) return null;
        var copy = EngineObject.Instantiate(t, parent);
        copy.SceneObject.SetActive(true);
        // Callers give the height of the spot to stand on, and the lift is added here: the outro's
        // 1.8 becomes 2.4.
        copy.Transform.LocalPosition = at + new Vector3(0f, 0.6f, 0f);
        copy.Transform.LocalRotation = MathX.Euler(0f, yaw, 0f);
        if (copy.optionalRigidbody != null) TavolinAux.SetKinematic(copy.optionalRigidbody, true);
        // Inactive children are included, so a part switched on later by an animation brings no
        // live collider with it.
        foreach (var col in copy.SceneObject.GetComponentsInChildren<Collider>(true)) col.Enabled = false;
        return copy.optionalPigComponent?.anim ?? copy.optionalBirdComponent?.anim;
    }
}
