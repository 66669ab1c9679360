/*
 * Checks that the character templates, their animator controllers and the game code that drives
 * them agree with each other. Each test builds its own Cast, a presentation rig plus a fresh set
 * of templates, and disposes it at the end, so no scene state passes between tests. Behaviour
 * tests spawn copies under the level root, set triggers or attach a look-at ticker, step the rig's
 * driver a fixed number of frames, then read animator flags, transforms, sounds and logged
 * warnings. Structural tests inspect the templates directly without running a frame. Parameter
 * names come from reflection and from scanning the game's source text, so those checks need the
 * repository on disk.
 */
using System.Numerics;
using System.Reflection;
using System.Text.RegularExpressions;
using Content.Templates;
using Engine;
using Game.Tests.Presentation;

namespace Game.Tests.Content;

/// <summary>
/// The pig, boss pig and bird templates driven by the game's own code: the reaction hub, the
/// look-at handler and the bird and damage code set only parameters their controllers have, the
/// look-at moves the pupils plausibly, the clips pose child parts only and call listeners that
/// exist, and the state behaviours do their part.
/// </summary>
public class CharacterTests
{
    static readonly string[] Characters = { BlockTemplates.Pig, BlockTemplates.BossPig, "Bird_Red", "Bird_Yellow", "Bird_Blue", "Bird_Black" };

    sealed class Cast : IDisposable
    {
        public readonly PresentationRig Rig = new();
        public readonly BlockTemplates Templates = new(new ContentLook(), new EffectTemplates());

        /// <summary>
        /// Places a copy in the level root's own space. The default yaw of 180° turns it to face
        /// down the Z axis, towards negative Z; a bird at negative Z with yaw 0 therefore faces the
        /// pigs.
        /// </summary>
        public SceneObject Spawn(string template, Vector3 levelPosition, float yaw = 180f)
        {
            var o = EngineObject.Instantiate(Templates.Get(template).SceneObject, Rig.Ar.ARLevelRoot);
            o.Transform.LocalPosition = levelPosition;
            o.Transform.LocalRotation = MathX.Euler(0f, yaw, 0f);
            var rb = o.GetComponent<Rigidbody>()!;
            // Kinematic, so gravity and contacts leave the character where it was put; the later
            // checks on positions rely on that.
            rb.IsKinematic = true;
            return o;
        }

        /// <summary>
        /// The filter is lazy and reads the log when enumerated, so ask for it after the last frame
        /// has run. One message carrying the tag is enough to fail a test that expects none.
        /// </summary>
        public IEnumerable<string> AnimatorWarnings() =>
            Rig.Logged.Where(l => l.Message.Contains("[Animator]", StringComparison.Ordinal)).Select(l => l.Message);

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>The repository's game sources, for the parameter names the bird and damage code set by string.</summary>
    static string GameSources()
    {
        // Climbs from the test's output folder to the drive root and takes the first ancestor
        // holding src/Game. From /repo/tests/x/bin, say, it tries bin, x and tests before finding
        // /repo/src/Game.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var game = Path.Combine(d.FullName, "src", "Game");
            if (Directory.Exists(game)) return game;
        }
        throw new DirectoryNotFoundException("src/Game not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Every_parameter_the_game_sets_on_a_character_exists_in_its_controller()
    {
        using var cast = new Cast();
        var pig = cast.Spawn(BlockTemplates.Pig, new Vector3(0f, 0.6f, 0f)).GetComponent<TavolinComponentPig>()!;
        var boss = cast.Spawn(BlockTemplates.BossPig, new Vector3(3f, 1.2f, 0f)).GetComponent<TavolinComponentPig>()!;
        // All four kinds are checked, since each is its own template and could be given a
        // different controller.
        var birds = new[] { "Bird_Red", "Bird_Yellow", "Bird_Blue", "Bird_Black" }
            .Select(b => cast.Spawn(b, new Vector3(0f, 0.6f, -10f), 0f).GetComponent<TavolinComponentBird>()!).ToArray();
        cast.Rig.Level.pigs.Add(pig);
        cast.Rig.Level.pigs.Add(boss);

        // Every operation of the hub that takes a pig or a bird, on the real characters.
        var hub = cast.Rig.Hub;
        int called = 0;
        foreach (var m in typeof(TavolinTriggers).GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            var ps = m.GetParameters();
            if (ps.Length == 0 || (ps[0].ParameterType != typeof(TavolinComponentPig) && ps[0].ParameterType != typeof(TavolinComponentBird))) continue;
            // Only operations whose remaining parameters are floats can be called blindly; the
            // others are skipped, as there is no neutral value to pass for them.
            if (ps.Skip(1).Any(p => p.ParameterType != typeof(float))) continue;
            // A pig operation runs on both the pig and the boss, a bird operation on all four
            // birds.
            var subjects = ps[0].ParameterType == typeof(TavolinComponentPig) ? new object[] { pig, boss } : birds;
            foreach (var s in subjects)
            {
                var args = new object[ps.Length];
                args[0] = s;
                for (int i = 1; i < ps.Length; i++) args[i] = 0f;
                m.Invoke(hub, args);
                // Ticking after each call lets the hub act on it before the next call changes the
                // same character.
                hub.Tick();
                called++;
            }
        }
        // Guards against the reflection filter matching next to nothing, which would let the test
        // pass empty. Calls are counted per subject, so ten pig operations on two pigs make 20 and
        // still fall short.
        Assert.True(called > 20, "too few hub operations found: " + called);

        // What the bird, pig and damage code set by name on the characters' animators.
        var literal = new Regex("\"([^\"]+)\"");
        // Names gathered per kind; a set, because the same parameter is set from many places.
        var byKind = new Dictionary<string, HashSet<string>> { ["pig"] = new(), ["bird"] = new() };
        // The scan works line by line: a name is picked up only where "pig.anim" or "bird.anim"
        // and the SetTrigger or SetBool with its literal share a line. Every quoted string on such
        // a line is taken as a parameter name, so an unrelated literal there would fail the test.
        foreach (var file in Directory.EnumerateFiles(GameSources(), "*.cs", SearchOption.AllDirectories))
            foreach (var line in File.ReadLines(file))
                foreach (var kind in byKind.Keys)
                    if (line.Contains(kind + ".anim", StringComparison.Ordinal) && (line.Contains("SetTrigger(\"", StringComparison.Ordinal) || line.Contains("SetBool(\"", StringComparison.Ordinal)))
                        foreach (Match x in literal.Matches(line)) byKind[kind].Add(x.Groups[1].Value);
        // Two names known to be in use prove that the scan really read the bird code; with an
        // empty set the loops below would check nothing.
        Assert.Contains("Dead", byKind["bird"]);
        Assert.Contains("jog", byKind["bird"]);
        foreach (var name in byKind["bird"])
            foreach (var b in birds)
                Assert.True(b.anim!.HasParameter(Animator.StringToHash(name)), b.Name + " has no parameter '" + name + "'");
        foreach (var name in byKind["pig"])
            foreach (var p in new[] { pig, boss })
                Assert.True(p.anim!.HasParameter(Animator.StringToHash(name)), p.Name + " has no parameter '" + name + "'");

        // The hashes the reaction and look-at code keep: pigs have them all, birds the look-at ones.
        static IEnumerable<int> Hashes(Type t) => t.GetFields(BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public)
            .Where(f => f.FieldType == typeof(int) && f.Name.EndsWith("ID", StringComparison.Ordinal)).Select(f => (int)f.GetValue(null)!);
        var lookAt = Hashes(typeof(CharacterLookAtHandler)).Concat(Hashes(typeof(InteractiveCharacterComponent))).ToList();
        // The hashes are found by field type and the "ID" ending, so a renamed field would
        // silently drop out. Adding or removing a look-at parameter means changing this count.
        Assert.Equal(2, lookAt.Count);
        foreach (var h in lookAt.Concat(Hashes(typeof(PigEmotionalStateHandler))))
        {
            Assert.True(pig.anim!.HasParameter(h) && boss.anim!.HasParameter(h), "a pig controller misses a reaction parameter");
        }
        foreach (var h in lookAt) Assert.All(birds, b => Assert.True(b.anim!.HasParameter(h)));

        // One second of frames lets the triggers still pending be processed, so that warnings
        // raised while animating are logged before the check.
        cast.Rig.Driver.Frames(30, 1f / 30f);
        Assert.Empty(cast.AnimatorWarnings());
    }

    /// <summary>
    /// Each row is template, target, and the expected sign sideways and upwards; a 0 means that
    /// axis is not checked. The row at (-12, -2, 3) lies about 76° to the side, to press the eye
    /// against its turning limit.
    /// </summary>
    public static IEnumerable<object[]> Gazes() => new[]
    {
        // Target beside the pig's face, in its own frame (x to its right, y up, z forward), and the way the pupils should go.
        new object[] { BlockTemplates.Pig, new Vector3(-3f, 0f, 4f), -1, 0 },
        new object[] { BlockTemplates.Pig, new Vector3(3f, 0f, 4f), 1, 0 },
        new object[] { BlockTemplates.Pig, new Vector3(0f, 4f, 4f), 0, 1 },
        new object[] { BlockTemplates.Pig, new Vector3(-12f, -2f, 3f), -1, 0 },
        new object[] { BlockTemplates.BossPig, new Vector3(-3f, 0f, 5f), -1, 0 },
        new object[] { "Bird_Red", new Vector3(3f, 1f, 4f), 1, 0 },
        new object[] { "Bird_Yellow", new Vector3(-3f, 0f, 4f), -1, 0 },
    };

    [Theory]
    [MemberData(nameof(Gazes))]
    public void With_the_look_at_running_the_pupils_follow_a_target_and_stay_on_the_eye(string template, Vector3 target, int right, int up)
    {
        using var cast = new Cast();
        var o = cast.Spawn(template, Vector3.Zero);
        var character = o.GetComponent<InteractiveCharacterComponent>()!;
        var root = o.Transform;
        var goal = new SceneObject("Target", cast.Rig.Ar.ARLevelRoot);
        // Dividing by Unit brings the target into the root's local scale, and TransformPoint then
        // applies the 180° yaw, so a target to the pig's right stays on its right.
        goal.Transform.Position = root.TransformPoint(target / BlockTemplates.Unit);
        cast.Rig.Level.characters.Add(character);
        var handler = new CharacterLookAtHandler(cast.Rig.Level, new[] { goal.Transform });
        var eyes = new[] { character.leftEye!, character.rightEye! };
        var pupils = eyes.Select(e => e.Find("White/Pupil")!).ToArray();

        cast.Rig.Driver.Frames(2, 1f / 30f);
        // Rest positions are taken in the root's frame and before the ticker exists; measured
        // later, they would already include the look-at's movement.
        var rest = pupils.Select(p => root.InverseTransformPoint(p.Position)).ToArray();
        var ticker = o.AddComponent<LookTicker>();
        ticker.handler = handler;
        cast.Rig.Driver.Frames(45, 1f / 30f);

        Assert.True(character.anim!.GetBool("LookAtPlayer"), "the idle state asks for the look-at");
        Assert.True(character.timeLooking > 0f, "the eyes should be following");
        for (int i = 0; i < 2; i++)
        {
            var now = root.InverseTransformPoint(pupils[i].Position);
            var moved = now - rest[i];
            // Multiplying by the expected sign serves both directions: with right = -1, a move of
            // -0.05 gives 0.05 and passes, while +0.05 gives -0.05 and fails.
            if (right != 0) Assert.True(moved.X * right > 0.02f, $"{template}: pupil {i} moved {moved} for a target at {target}");
            if (up != 0) Assert.True(moved.Y * up > 0.02f, $"{template}: pupil {i} moved {moved} for a target at {target}");
            // The eye turns at most its limit from its centre direction.
            var eye = eyes[i];
            // The limit is measured from each eye's own centre direction, not from straight ahead,
            // so left and right use their own rotation. Half a degree of slack is allowed below.
            var centre = MathX.Rotate(MathX.Euler(i == 0 ? character.leftEyeCenterRotation : character.rightEyeCenterRotation), character.frontDirectionEyes);
            float angle = MathX.Angle(centre, MathX.Rotate(eye.LocalRotation, Vector3.UnitZ));
            Assert.True(angle <= character.maxDegreesFromCenter + 0.5f, $"{template}: eye {i} turned {angle}°");
            // The pupil stays on the outer side of its eye, the side that stands out of the head.
            var centreOfEye = root.InverseTransformPoint(eye.Position);
            // Compares the direction from eye to pupil with that from the root's origin to the
            // eye. 1 is straight outwards, 0 is sideways; the 0.2 limit allows about 78° between
            // them.
            float outward = Vector3.Dot(Vector3.Normalize(now - centreOfEye), Vector3.Normalize(centreOfEye));
            Assert.True(outward > 0.2f, $"{template}: pupil {i} turned into the head ({outward})");
        }
        Assert.Empty(cast.AnimatorWarnings());
    }

    /// <summary>
    /// Runs the handler once per driven frame from LateUpdate. Set the handler before the next
    /// frame, as it starts out null.
    /// </summary>
    sealed class LookTicker : Behavior
    {
        public CharacterLookAtHandler handler = null!;
        public override void LateUpdate() => handler.LateTick();
    }

    [Fact]
    public void Clips_pose_child_parts_only_and_start_from_each_models_rest_pose()
    {
        using var cast = new Cast();
        foreach (var name in Characters)
        {
            var template = cast.Templates.Get(name);
            var anim = template.GetComponent<Animator>()!;
            var controller = anim.Controller!;
            var root = template.Transform;
            var idle = controller.BaseMachine.FindState("Idle")!.Motion!;
            // Covers the base machine's states and those of its direct sub-machines.
            foreach (var state in controller.BaseMachine.States.Concat(controller.BaseMachine.StateMachines.SelectMany(m => m.States)))
            {
                var clip = state.Motion;
                if (clip == null) continue;
                foreach (var c in clip.Curves)
                {
                    // An empty path means the object with the Animator itself, which also carries
                    // the rigidbody; a curve there would override where the level placed the
                    // character.
                    Assert.False(c.Path.Length == 0, $"{name}: clip {clip.Name} animates the physics root");
                    Assert.True(root.Find(c.Path) != null, $"{name}: clip {clip.Name} animates a missing part {c.Path}");
                }
                // The receiver must be a public method of a behaviour on the root object, not on a
                // child. GetMethod throws if the name is overloaded.
                foreach (var e in clip.Events)
                    Assert.True(template.SceneObject.Components.Any(b => b is Behavior && b.GetType().GetMethod(e.FunctionName) != null),
                        $"{name}: clip {clip.Name} calls {e.FunctionName}, which nothing on the character receives");
            }
            // At the start of the idle every animated part is where the model was built.
            foreach (var c in idle.Curves)
            {
                var t = root.Find(c.Path)!;
                float built = Read(t, c.Property);
                float v = c.Curve.Evaluate(0f);
                Assert.True(MathF.Abs(Signed(built - v)) < 1e-3f, $"{name}: {c.Path}.{c.Property} is built at {built} but the idle starts at {v}");
            }
        }
    }

    /// <summary>
    /// Wraps an angle difference once, so equal angles written differently match: built at 350°
    /// against a curve at -10° gives 360, which becomes 0. Position and scale differences are small
    /// and pass unchanged.
    /// </summary>
    static float Signed(float d) => d > 180f ? d - 360f : d < -180f ? d + 360f : d;

    /// <summary>
    /// The last arm takes whatever is not listed as scale Z, so a new animated property needs its
    /// own arm.
    /// </summary>
    static float Read(Transform t, AnimatedProperty p) => p switch
    {
        AnimatedProperty.LocalPositionX => t.LocalPosition.X,
        AnimatedProperty.LocalPositionY => t.LocalPosition.Y,
        AnimatedProperty.LocalPositionZ => t.LocalPosition.Z,
        AnimatedProperty.LocalEulerX => t.LocalEulerAngles.X,
        AnimatedProperty.LocalEulerY => t.LocalEulerAngles.Y,
        AnimatedProperty.LocalEulerZ => t.LocalEulerAngles.Z,
        AnimatedProperty.LocalScaleX => t.LocalScale.X,
        AnimatedProperty.LocalScaleY => t.LocalScale.Y,
        _ => t.LocalScale.Z,
    };

    /// <summary>
    /// Each row is template, trigger, expected sound, and whether the look-at stays on during the
    /// reaction. The trigger must also be the name of the state it leads to, as the test looks the
    /// state up by it.
    /// </summary>
    public static IEnumerable<object[]> Reactions() => new[]
    {
        new object[] { BlockTemplates.Pig, "Happy", "grubhog/idle/laugh", false },
        new object[] { BlockTemplates.Pig, "Mad", "grubhog/idle/angry", true },
        new object[] { BlockTemplates.Pig, "Scared", "grubhog/idle/scared", true },
        new object[] { BlockTemplates.Pig, "Flinch", "grubhog/idle/erf", false },
        new object[] { BlockTemplates.Pig, "ShowOff", "grubhog/idle/hello", true },
        new object[] { BlockTemplates.Pig, "Taunt", "grubhog/idle/taunt", true },
        new object[] { BlockTemplates.Pig, "Fall", "grubhog/idle/terror", false },
        new object[] { BlockTemplates.BossPig, "Mad", "boss/angry", true },
        new object[] { BlockTemplates.BossPig, "Happy", "boss/laugh", false },
    };

    [Theory]
    [MemberData(nameof(Reactions))]
    public void A_reaction_plays_its_sound_and_keeps_the_look_at_flag_of_its_state(string template, string trigger, string sound, bool looks)
    {
        using var cast = new Cast();
        var o = cast.Spawn(template, Vector3.Zero);
        var pig = o.GetComponent<TavolinComponentPig>()!;
        var anim = pig.anim!;
        cast.Rig.Driver.Frames(10, 1f / 30f);
        Assert.True(anim.GetBool("LookAtPlayer"), "idle looks at the player");
        // The hub sends "idle" whenever a pig returns to waiting, also when it already idles.
        anim.SetTrigger("idle");
        // Gives the redundant "idle" time to be used up. Left pending, it could pull the next
        // reaction straight back to the idle, which the state check below would report as cut
        // short.
        cast.Rig.Driver.Frames(2, 1f / 30f);
        // Drops sounds from the idle, so that only what the reaction posts is checked.
        cast.Rig.Sounds.Calls.Clear();

        anim.SetTrigger(trigger);
        // 0.2 seconds: long enough to enter the state, short enough that it must still be playing.
        cast.Rig.Driver.Frames(6, 1f / 30f);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName(trigger), trigger + " was cut short");
        Assert.Contains(sound, cast.Rig.Sounds.Posted());
        Assert.Equal(looks, anim.GetBool("LookAtPlayer"));
        Assert.Equal(trigger == "Scared", pig.scaredParticleSystem!.IsPlaying);

        // The reaction ends (or the hub's "idle" ends a held one) back in the idle, looking again.
        anim.SetTrigger("idle");
        cast.Rig.Driver.Frames(90, 1f / 30f);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"), trigger + " did not return to the idle");
        Assert.True(anim.GetBool("LookAtPlayer"), "back in the idle, the look-at is on again");
        // Spawned at zero and kinematic, the root must be exactly there still; any difference
        // means the animation moved it.
        Assert.Equal(Vector3.Zero, o.Transform.LocalPosition);
        Assert.Empty(cast.AnimatorWarnings());
    }

    [Fact]
    public void The_damage_model_swaps_the_bruised_skins_onto_the_drawn_body()
    {
        using var cast = new Cast();
        foreach (var name in new[] { BlockTemplates.Pig, BlockTemplates.BossPig })
        {
            var pig = cast.Templates.Get(name).GetComponent<TavolinComponentPig>()!;
            var skin = pig.skinnedMeshRenderer!;
            Assert.True(skin.Enabled && skin.SharedMesh != null, name + ": the skinned renderer is not what draws the pig");
            Assert.Equal("Body", skin.SceneObject.Name);
            var looks = new[] { skin.SharedMaterial!, pig.halfBrokenMaterial!, pig.brokenMaterial! };
            // The healthy, half broken and broken materials must all differ; if two were shared,
            // the count would be 2 and a stage of damage would not show.
            Assert.Equal(3, looks.Distinct().Count());
            Assert.NotNull(pig.halfBrokenMaterial!.MainTexture);
            Assert.NotNull(pig.brokenMaterial!.MainTexture);
        }
    }
}
