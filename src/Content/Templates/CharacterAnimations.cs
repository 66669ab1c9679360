using System.Globalization;

namespace Content.Templates;

/// <summary>
/// The animator programs of the pigs, the boss pig and the birds, with their clips: squash and
/// stretch, hops, shakes and tilts of the models' child parts (never the physics root), blinks,
/// brows and the sounds of the idles and reactions (the clips call the character's event
/// listener). Each controller is made from the rest pose of the first model it drives, and every
/// clip writes every animated channel (unkeyed ones hold their rest value), so no state leaves a
/// part where another one bent it.
/// </summary>
/// <remarks>
/// States that want the look-at carry the <c>LookAtPlayer</c> behaviour. Its bool is set on
/// entering such a state and cleared on leaving it; a cross-fade from one such state to another
/// would enter the second before leaving the first and so end with the bool cleared, so those
/// transitions are cuts. The clips begin and end at the rest pose, which keeps cuts smooth.
/// </remarks>
sealed class CharacterAnimations
{
    public const string IdleVariant = "IdleVariant";

    /// <summary>The triggers the reaction hub sets on pigs.</summary>
    public static readonly string[] PigTriggers = { "Taunt", "Happy", "Mad", "Scared", "ShowOff", "Flinch", "Fall", "HangBalloon", "idle", "Spawn" };

    /// <summary>The triggers the bird code sets.</summary>
    public static readonly string[] BirdTriggers =
    {
        "Spawn", "JumpFly", "IdleSlingshot", "fly", "SpecialAbility", "IdleInTensionHand", "IdleTension", "TurnLeft", "TurnRight", "jog", "idle",
    };

    public static readonly string[] CharacterBools = { "LookAtPlayer", "PlayerIsBehind" };

    AnimatorController? pig, boss, bird;

    public AnimatorController Pig => pig ?? throw new InvalidOperationException("the pig model is not built yet");
    public AnimatorController BossPig => boss ?? throw new InvalidOperationException("the boss pig model is not built yet");
    public AnimatorController Bird => bird ?? throw new InvalidOperationException("no bird model is built yet");

    /// <summary>The pig (or boss) controller, made on first use from this model's rest pose.</summary>
    public AnimatorController ForPig(Transform root, float r, bool isBoss)
    {
        if (isBoss) return boss ??= BuildPig(new Rig(root, PigChannels, r), true);
        return pig ??= BuildPig(new Rig(root, PigChannels, r), false);
    }

    /// <summary>The bird controller, shared by the four birds (their animated parts share rest poses).</summary>
    public AnimatorController ForBird(Transform root, float r) => bird ??= BuildBird(new Rig(root, BirdChannels, r));

    // ---- rigs ----

    const string V = "Visual", N = "Visual/Neck", EL = "Visual/Neck/LeftEye", ER = "Visual/Neck/RightEye";
    const string BL = "Visual/Neck/BrowL", BR = "Visual/Neck/BrowR", EarL = "Visual/Neck/EarL", EarR = "Visual/Neck/EarR";
    const string Snout = "Visual/Neck/Snout", Jaw = "Visual/Neck/Jaw";

    static readonly (string path, bool position, bool euler, bool scale)[] PigChannels =
    {
        (V, true, true, true), (N, false, true, false), (EL, false, true, true), (ER, false, true, true),
        (BL, true, true, false), (BR, true, true, false), (EarL, false, true, false), (EarR, false, true, false),
        (Snout, false, false, true),
    };

    static readonly (string path, bool position, bool euler, bool scale)[] BirdChannels =
    {
        (V, true, true, true), (N, false, true, false), (EL, false, true, true), (ER, false, true, true),
        (BL, false, true, false), (BR, false, true, false), (Jaw, false, true, false),
    };

    /// <summary>The animated channels of a model and their rest values.</summary>
    sealed class Rig
    {
        public readonly float r;
        public readonly List<(string path, AnimatedProperty property, float rest)> channels = new();

        public Rig(Transform root, (string path, bool position, bool euler, bool scale)[] parts, float r)
        {
            this.r = r;
            foreach (var (path, position, euler, scale) in parts)
            {
                var t = root.Find(path) ?? throw new InvalidOperationException("the model has no part '" + path + "'");
                if (position)
                {
                    var p = t.LocalPosition;
                    channels.Add((path, AnimatedProperty.LocalPositionX, p.X));
                    channels.Add((path, AnimatedProperty.LocalPositionY, p.Y));
                    channels.Add((path, AnimatedProperty.LocalPositionZ, p.Z));
                }
                if (euler)
                {
                    var e = t.LocalEulerAngles;
                    channels.Add((path, AnimatedProperty.LocalEulerX, Signed(e.X)));
                    channels.Add((path, AnimatedProperty.LocalEulerY, Signed(e.Y)));
                    channels.Add((path, AnimatedProperty.LocalEulerZ, Signed(e.Z)));
                }
                if (scale)
                {
                    var s = t.LocalScale;
                    channels.Add((path, AnimatedProperty.LocalScaleX, s.X));
                    channels.Add((path, AnimatedProperty.LocalScaleY, s.Y));
                    channels.Add((path, AnimatedProperty.LocalScaleZ, s.Z));
                }
            }
        }

        static float Signed(float degrees)
        {
            float d = MathF.Round(degrees * 1000f) / 1000f;
            return d > 180f ? d - 360f : d;
        }

        public float Rest(string path, AnimatedProperty property)
        {
            foreach (var c in channels)
                if (c.path == path && c.property == property) return c.rest;
            throw new InvalidOperationException("no animated channel " + path + "." + property);
        }
    }

    /// <summary>
    /// A clip written as changes from the rest pose: positions and angles are added to the rest
    /// value, scales multiply it. <see cref="Build"/> fills every unkeyed channel with its rest.
    /// </summary>
    sealed class Clip
    {
        readonly Rig rig;
        readonly string name;
        readonly float length;
        readonly bool loop;
        readonly Dictionary<(string, AnimatedProperty), List<(float t, float v)>> keys = new();
        readonly List<(float t, string function)> events = new();

        public Clip(Rig rig, string name, float length, bool loop)
        {
            this.rig = rig;
            this.name = name;
            this.length = length;
            this.loop = loop;
        }

        public float Length => length;

        public Clip Key(string path, AnimatedProperty p, float t, float v)
        {
            if (!keys.TryGetValue((path, p), out var list)) keys[(path, p)] = list = new List<(float, float)>();
            list.Add((t, v));
            return this;
        }

        /// <summary>Keys of one channel as time, value pairs.</summary>
        public Clip Keys(string path, AnimatedProperty p, params float[] tv)
        {
            for (int i = 0; i + 1 < tv.Length; i += 2) Key(path, p, tv[i], tv[i + 1]);
            return this;
        }

        /// <summary>
        /// The whole model's pose at a time: squash (the height factor, width keeping the volume),
        /// hop (height in radii), and lean, turn and tilt in degrees. The model's bottom stays on
        /// the ground while it squashes.
        /// </summary>
        public Clip Body(float t, float squash = 1f, float hop = 0f, float leanX = 0f, float turnY = 0f, float tiltZ = 0f)
        {
            float wide = 1f / MathF.Sqrt(squash);
            Key(V, AnimatedProperty.LocalScaleX, t, wide);
            Key(V, AnimatedProperty.LocalScaleY, t, squash);
            Key(V, AnimatedProperty.LocalScaleZ, t, wide);
            Key(V, AnimatedProperty.LocalPositionY, t, (squash - 1f + hop) * rig.r);
            Key(V, AnimatedProperty.LocalEulerX, t, leanX);
            Key(V, AnimatedProperty.LocalEulerY, t, turnY);
            Key(V, AnimatedProperty.LocalEulerZ, t, tiltZ);
            return this;
        }

        /// <summary>Stretched along the flight direction (z) by <paramref name="stretch"/>, thinner across.</summary>
        public Clip Streak(float t, float stretch, float leanX = 0f, float tiltZ = 0f)
        {
            float thin = 1f / MathF.Sqrt(stretch);
            Key(V, AnimatedProperty.LocalScaleX, t, thin);
            Key(V, AnimatedProperty.LocalScaleY, t, thin);
            Key(V, AnimatedProperty.LocalScaleZ, t, stretch);
            Key(V, AnimatedProperty.LocalPositionY, t, 0f);
            Key(V, AnimatedProperty.LocalEulerX, t, leanX);
            Key(V, AnimatedProperty.LocalEulerY, t, 0f);
            Key(V, AnimatedProperty.LocalEulerZ, t, tiltZ);
            return this;
        }

        public Clip Head(float t, float nodX = 0f, float turnY = 0f, float tiltZ = 0f)
        {
            Key(N, AnimatedProperty.LocalEulerX, t, nodX);
            Key(N, AnimatedProperty.LocalEulerY, t, turnY);
            Key(N, AnimatedProperty.LocalEulerZ, t, tiltZ);
            return this;
        }

        /// <summary>Eye openness (1 open, near 0 shut) and size (1 rest, above 1 wide with fright).</summary>
        public Clip Eyes(float t, float open = 1f, float size = 1f)
        {
            foreach (var e in new[] { EL, ER })
            {
                Key(e, AnimatedProperty.LocalScaleX, t, size);
                Key(e, AnimatedProperty.LocalScaleY, t, size * open);
                Key(e, AnimatedProperty.LocalScaleZ, t, size);
            }
            return this;
        }

        /// <summary>A quick blink starting at <paramref name="t"/>.</summary>
        public Clip Blink(float t) => Eyes(t).Eyes(t + 0.06f, 0.08f).Eyes(t + 0.14f);

        /// <summary>
        /// Brows: <paramref name="frown"/> degrees turn the inner ends down (negative: up, in
        /// surprise or fear); <paramref name="lift"/> raises them (in radii, pig brows only).
        /// </summary>
        public Clip Brows(float t, float frown, float lift = 0f)
        {
            // Turning the left brow about +z lifts its inner (+x) end, so a frown turns it negative.
            Key(BL, AnimatedProperty.LocalEulerZ, t, -frown);
            Key(BR, AnimatedProperty.LocalEulerZ, t, frown);
            if (HasChannel(BL, AnimatedProperty.LocalPositionY))
            {
                Key(BL, AnimatedProperty.LocalPositionY, t, lift * rig.r);
                Key(BR, AnimatedProperty.LocalPositionY, t, lift * rig.r);
            }
            return this;
        }

        /// <summary>Ears flop outward (positive) or fold back (negative), pigs only.</summary>
        public Clip Ears(float t, float flop)
        {
            Key(EarL, AnimatedProperty.LocalEulerZ, t, flop);
            Key(EarR, AnimatedProperty.LocalEulerZ, t, -flop);
            return this;
        }

        public Clip Snort(float t, float puff)
        {
            Key(Snout, AnimatedProperty.LocalScaleX, t, puff);
            Key(Snout, AnimatedProperty.LocalScaleZ, t, puff);
            Key(Snout, AnimatedProperty.LocalScaleY, t, 1f + (puff - 1f) * 0.5f);
            return this;
        }

        /// <summary>The lower beak open by <paramref name="degrees"/>, birds only.</summary>
        public Clip Beak(float t, float degrees) => Key(Jaw, AnimatedProperty.LocalEulerX, t, degrees);

        public Clip Event(float t, string function)
        {
            events.Add((t, function));
            return this;
        }

        bool HasChannel(string path, AnimatedProperty p)
        {
            foreach (var c in rig.channels)
                if (c.path == path && c.property == p) return true;
            return false;
        }

        public AnimationClip Build()
        {
            var clip = new AnimationClip(name) { Loop = loop, Length = length };
            foreach (var (path, property, rest) in rig.channels)
            {
                bool scale = property is AnimatedProperty.LocalScaleX or AnimatedProperty.LocalScaleY or AnimatedProperty.LocalScaleZ;
                if (!keys.TryGetValue((path, property), out var list))
                {
                    clip.SetCurve(path, property, AnimationCurve.Constant(0f, length, rest));
                    continue;
                }
                list.Sort(static (a, b) => a.t.CompareTo(b.t));
                var k = new Keyframe[list.Count];
                for (int i = 0; i < k.Length; i++) k[i] = new Keyframe(list[i].t, scale ? rest * list[i].v : rest + list[i].v);
                Smooth(k);
                clip.SetCurve(path, property, new AnimationCurve(k));
            }
            foreach (var (t, function) in events) clip.AddEvent(t, function);
            return clip;
        }

        /// <summary>Flowing through the keys, easing in and out at turning points and at the ends.</summary>
        static void Smooth(Keyframe[] k)
        {
            for (int i = 1; i < k.Length - 1; i++)
            {
                float a = k[i].Value - k[i - 1].Value, b = k[i + 1].Value - k[i].Value;
                float slope = a * b <= 0f ? 0f : (k[i + 1].Value - k[i - 1].Value) / (k[i + 1].Time - k[i - 1].Time);
                k[i].InTangent = k[i].OutTangent = slope;
            }
        }
    }

    // ---- controller building ----

    /// <summary>A controller under construction: states, their look-at flags and the transitions between them.</summary>
    sealed class Machine
    {
        public readonly AnimatorController c;
        readonly HashSet<AnimatorControllerState> looking = new();

        public Machine(string name, string[] triggers, params string[] bools)
        {
            c = new AnimatorController(name);
            foreach (var t in triggers) c.AddParameter(t, AnimatorControllerParameterType.Trigger);
            foreach (var b in bools) c.AddParameter(b, AnimatorControllerParameterType.Bool);
            c.AddParameter(IdleVariant, AnimatorControllerParameterType.Int);
        }

        public AnimatorStateMachine Root => c.BaseMachine;

        public AnimatorControllerState State(AnimatorStateMachine m, string name, Clip? clip, bool lookAtPlayer, float speed = 1f)
        {
            var s = m.AddState(name, clip?.Build());
            s.Speed = speed;
            if (lookAtPlayer)
            {
                s.AddBehaviour<LookAtPlayer>();
                looking.Add(s);
            }
            return s;
        }

        /// <summary>A cut between two look-at states, a short blend otherwise.</summary>
        float Fade(AnimatorControllerState? from, AnimatorControllerState to, float seconds) =>
            looking.Contains(to) && (from == null || looking.Contains(from)) ? 0f : seconds;

        /// <summary>
        /// A trigger from any state. It may restart its own state: a trigger that found its state
        /// already playing would otherwise stay set and cut the next reaction short.
        /// </summary>
        public void OnTrigger(string trigger, AnimatorControllerState to, float fade = 0.08f)
        {
            var t = Root.AddAnyStateTransition(to).When(trigger);
            t.Duration = Fade(null, to, fade);
            t.CanTransitionToSelf = true;
        }

        public AnimatorStateTransition AtEnd(AnimatorControllerState from, AnimatorControllerState to, float exitTime = 1f, float fade = 0.08f)
        {
            var t = from.AddTransition(to).AtExitTime(exitTime);
            t.Duration = Fade(from, to, fade);
            return t;
        }

        public AnimatorStateTransition When(AnimatorControllerState from, AnimatorControllerState to, string parameter, bool value = true, float fade = 0.1f)
        {
            var t = value ? from.AddTransition(to).When(parameter) : from.AddTransition(to).WhenNot(parameter);
            t.Duration = Fade(from, to, fade);
            return t;
        }

        /// <summary>
        /// After <paramref name="loops"/> plays of the idle, one of the fidgets at random (each
        /// fidget returns to the idle); the quiet ones are listed first.
        /// </summary>
        public void Fidgets(AnimatorControllerState idle, float loops, params (Clip clip, bool look)[] variants)
        {
            var fidget = Root.AddStateMachine("Fidget");
            var chooser = fidget.AddBehaviour<RandomAnimationChooser>();
            chooser.numOfAvailableAnimations = variants.Length;
            chooser.intParameterName = IdleVariant;
            // The pick keeps the look-at on, so going through it does not break the character's gaze.
            var pick = State(fidget, "FidgetPick", null, true);
            fidget.DefaultState = pick;
            idle.AddTransition(fidget).AtExitTime(loops);
            for (int i = 0; i < variants.Length; i++)
            {
                var (clip, look) = variants[i];
                var s = State(fidget, "Fidget" + i.ToString(CultureInfo.InvariantCulture), clip, look);
                pick.AddTransition(s).AddCondition(AnimatorConditionMode.Equals, i, IdleVariant);
                AtEnd(s, idle, 1f, 0f);
            }
        }
    }

    // ---- pigs ----

    static AnimatorController BuildPig(Rig rig, bool boss)
    {
        var m = new Machine(boss ? "BossPig" : "Pig", PigTriggers, CharacterBools);
        // Boss variants of the sounds; the boss also moves a little slower and heavier.
        string S(string pigEvent, string bossEvent) => boss ? bossEvent : pigEvent;
        float speed = boss ? 0.85f : 1f;

        var idle = m.State(m.Root, "Idle", new Clip(rig, "PigIdle", 3.2f, true)
            .Body(0f).Body(1.1f, 1.035f).Body(2.2f).Body(3.2f)
            .Eyes(0f).Blink(2.6f).Eyes(3.2f), true, speed);
        m.Root.DefaultState = idle;

        // The player walked round behind: it peeks over its shoulder until it can face them again.
        var peek = m.State(m.Root, "PeekBehind", new Clip(rig, "PigPeekBehind", 1.6f, true)
            .Body(0f, 1f, 0f, 0f, 38f).Body(0.8f, 1.03f, 0f, 0f, 42f).Body(1.6f, 1f, 0f, 0f, 38f)
            .Head(0f, 0f, 25f).Head(1.6f, 0f, 25f).Eyes(0f).Blink(1.1f).Eyes(1.6f), false, speed);
        m.When(idle, peek, "PlayerIsBehind", true, 0.3f);
        m.When(peek, idle, "PlayerIsBehind", false, 0.3f);

        m.Fidgets(idle, 2f,
            (new Clip(rig, "PigBreathe", 2.2f, false).Body(0f).Body(1.1f, 1.04f).Body(2.2f), true),
            (new Clip(rig, "PigBlinkTwice", 1.2f, false).Body(0f).Body(1.2f).Blink(0.2f).Blink(0.55f).Eyes(1.2f), true),
            (new Clip(rig, "PigSnort", 1.2f, false).Body(0f).Body(0.12f, 0.95f).Body(0.3f, 1.03f).Body(0.5f, 0.96f).Body(0.75f, 1.02f).Body(1.2f)
                .Snort(0f, 1f).Snort(0.15f, 1.25f).Snort(0.3f, 1f).Snort(0.5f, 1.22f).Snort(0.7f, 1f).Snort(1.2f, 1f)
                .Event(0.1f, S("piggrunt", "bosspignoff")), true),
            (new Clip(rig, "PigGiggle", 1.4f, false).Body(0f).Body(0.15f, 1.04f, 0f, 0f, 0f, 6f).Body(0.3f, 0.97f, 0f, 0f, 0f, -6f)
                .Body(0.45f, 1.04f, 0f, 0f, 0f, 6f).Body(0.6f, 0.97f, 0f, 0f, 0f, -6f).Body(0.8f, 1.02f, 0f, 0f, 0f, 3f).Body(1.4f)
                .Eyes(0f).Eyes(0.12f, 0.45f).Eyes(1f, 0.45f).Eyes(1.3f).Brows(0f, 0f).Brows(0.15f, -12f, 0.08f).Brows(1.1f, -12f, 0.08f).Brows(1.4f, 0f)
                .Event(0.05f, S("piglaugshort", "bosspiglaugh")), false),
            (new Clip(rig, "PigLookAround", 2.2f, false).Body(0f).Body(2.2f).Head(0f).Head(0.5f, 0f, -30f).Head(1.1f, 0f, -30f).Head(1.5f, 0f, 25f).Head(1.9f, 0f, 25f).Head(2.2f)
                .Snort(0f, 1f).Snort(0.6f, 1.15f).Snort(0.7f, 1f).Snort(0.8f, 1.15f).Snort(0.9f, 1f).Snort(2.2f, 1f)
                .Event(0.55f, S("pignoff", "bosspignoff")), false),
            (new Clip(rig, "PigHop", 0.95f, false).Body(0f).Body(0.15f, 0.84f).Body(0.32f, 1.12f, 0.45f).Body(0.5f, 1.02f, 0.5f).Body(0.66f, 0.86f).Body(0.8f, 1.04f).Body(0.95f)
                .Ears(0f, 0f).Ears(0.32f, -20f).Ears(0.66f, 18f).Ears(0.95f, 0f).Event(0.16f, S("pigjump", "bosspigjump")), true),
            (new Clip(rig, "PigBurp", 1.2f, false).Body(0f).Body(0.3f, 1.06f, 0f, -8f).Body(0.45f, 0.94f, 0f, 4f).Body(0.7f, 1.02f).Body(1.2f)
                .Eyes(0f).Eyes(0.3f, 0.5f).Eyes(0.7f, 0.5f).Eyes(0.9f).Eyes(1.2f).Event(0.35f, S("pigburp", "bosspigerf")), false));

        // Reactions from any state, after the hub's short delay.
        var happy = m.State(m.Root, "Happy", new Clip(rig, "PigHappy", 1.7f, false)
            .Body(0f).Body(0.12f, 0.88f).Body(0.3f, 1.08f, 0.3f, -10f).Body(0.48f, 0.9f).Body(0.66f, 1.08f, 0.3f, -10f).Body(0.84f, 0.9f)
            .Body(1.02f, 1.06f, 0.2f, -6f).Body(1.2f, 0.95f).Body(1.7f)
            .Eyes(0f).Eyes(0.1f, 0.35f).Eyes(1.3f, 0.35f).Eyes(1.6f).Brows(0f, 0f).Brows(0.15f, -14f, 0.1f).Brows(1.4f, -14f, 0.1f).Brows(1.7f, 0f)
            .Ears(0f, 0f).Ears(0.3f, 15f).Ears(0.66f, 15f).Ears(1.2f, 0f).Ears(1.7f, 0f)
            .Event(0.05f, S("piglaugh", "bosspiglaugh")), false, speed);
        var mad = m.State(m.Root, "Mad", new Clip(rig, "PigMad", 1.5f, false)
            .Body(0f).Body(0.1f, 1.1f).Body(0.22f, 0.9f, 0f, 6f, 8f).Body(0.34f, 1f, 0f, 6f, -8f).Body(0.46f, 0.95f, 0f, 6f, 8f).Body(0.58f, 1f, 0f, 6f, -8f)
            .Body(0.75f, 0.96f, 0f, 4f).Body(1.5f)
            .Head(0f).Head(0.2f, 8f).Head(1.2f, 8f).Head(1.5f)
            .Brows(0f, 0f).Brows(0.1f, 24f, -0.06f).Brows(1.2f, 24f, -0.06f).Brows(1.5f, 0f)
            .Ears(0f, 0f).Ears(0.1f, -22f).Ears(1.2f, -22f).Ears(1.5f, 0f)
            .Snort(0f, 1f).Snort(0.2f, 1.2f).Snort(0.4f, 1f).Snort(0.6f, 1.2f).Snort(0.8f, 1f).Snort(1.5f, 1f)
            .Event(0.05f, S("pigangry", "bosspigangry")).Event(0.8f, S("piggrunt", "bosspigfrustrated")), true, speed);

        // Scared: a start that yelps, then a cowering tremble until the aim moves away ("idle").
        var scared = m.State(m.Root, "Scared", new Clip(rig, "PigScared", 0.45f, false)
            .Body(0f).Body(0.12f, 1.12f, 0.12f).Body(0.3f, 0.86f).Body(0.45f, 0.9f)
            .Eyes(0f).Eyes(0.1f, 1f, 1.18f).Eyes(0.45f, 1f, 1.15f)
            .Brows(0f, 0f).Brows(0.1f, -22f, 0.12f).Brows(0.45f, -20f, 0.1f).Ears(0f, 0f).Ears(0.15f, -25f).Ears(0.45f, -25f)
            .Event(0.02f, S("pigscared", "bosspigscared")), true, speed);
        scared.AddBehaviour<PigScared>();
        var cower = new Clip(rig, "PigCower", 0.5f, true).Eyes(0f, 1f, 1.15f).Eyes(0.5f, 1f, 1.15f)
            .Brows(0f, -20f, 0.1f).Brows(0.5f, -20f, 0.1f).Ears(0f, -25f).Ears(0.5f, -25f);
        var tremble = new[] { 0f, 3f, 0f, -3f, 0f };
        for (int i = 0; i < tremble.Length; i++) cower.Body(i * 0.125f, i % 2 == 0 ? 0.9f : 0.88f, 0f, 2f, 0f, tremble[i]);
        var cowering = m.State(m.Root, "ScaredLoop", cower, true, speed);
        cowering.AddBehaviour<PigScared>();
        m.AtEnd(scared, cowering, 1f, 0f);

        var showOff = m.State(m.Root, "ShowOff", new Clip(rig, "PigShowOff", 2.1f, false)
            .Body(0f).Body(0.15f, 0.85f).Body(0.4f, 1.12f, 0.6f, -6f, 120f).Body(0.6f, 1.05f, 0.7f, -6f, 240f).Body(0.8f, 0.86f, 0f, 0f, 360f)
            .Body(1f, 1.05f, 0f, 0f, 360f).Body(1.2f, 1f, 0f, -8f, 360f, 8f).Body(1.5f, 1f, 0f, -8f, 360f, -8f).Body(1.8f, 1f, 0f, 0f, 360f).Body(2.1f, 1f, 0f, 0f, 360f)
            .Brows(0f, 0f).Brows(1.1f, -10f, 0.12f).Brows(1.3f, 0f, 0f).Brows(1.5f, -10f, 0.12f).Brows(1.7f, 0f).Brows(2.1f, 0f)
            .Event(0.05f, S("pighello", "bosspigtaunt")).Event(0.4f, S("pigjump", "bosspigjump")), true, speed);
        var flinch = m.State(m.Root, "Flinch", new Clip(rig, "PigFlinch", 0.65f, false)
            .Body(0f).Body(0.08f, 0.8f, 0f, -10f).Body(0.25f, 0.86f, 0f, -8f).Body(0.45f, 1.04f).Body(0.65f)
            .Eyes(0f).Eyes(0.06f, 0.1f).Eyes(0.35f, 0.1f).Eyes(0.5f, 1f, 1.1f).Eyes(0.65f)
            .Brows(0f, 0f).Brows(0.08f, 10f).Brows(0.4f, 10f).Brows(0.65f, 0f).Ears(0f, 0f).Ears(0.08f, -28f).Ears(0.4f, -28f).Ears(0.65f, 0f)
            .Event(0.02f, S("pigerf", "bosspigerf")), false, speed);

        // Blown off its feet by a fan: a terrified start, then flailing until it lands.
        var fall = m.State(m.Root, "Fall", new Clip(rig, "PigFall", 0.4f, false)
            .Body(0f).Body(0.15f, 1.15f).Body(0.4f, 1.08f).Eyes(0f).Eyes(0.1f, 1f, 1.22f).Eyes(0.4f, 1f, 1.2f)
            .Brows(0f, 0f).Brows(0.1f, -24f, 0.14f).Brows(0.4f, -24f, 0.14f).Ears(0f, 0f).Ears(0.2f, 30f).Ears(0.4f, 30f)
            .Event(0.02f, S("pigterror", "bosspigscared")), false, speed);
        var flail = new Clip(rig, "PigFlail", 0.6f, true).Eyes(0f, 1f, 1.2f).Eyes(0.6f, 1f, 1.2f).Brows(0f, -24f, 0.14f).Brows(0.6f, -24f, 0.14f)
            .Body(0f, 1.08f, 0f, 0f, 0f, 0f).Body(0.15f, 1.12f, 0f, 0f, 0f, 12f).Body(0.45f, 1.04f, 0f, 0f, 0f, -12f).Body(0.6f, 1.08f, 0f, 0f, 0f, 0f)
            .Ears(0f, 30f).Ears(0.15f, 10f).Ears(0.3f, 35f).Ears(0.45f, 10f).Ears(0.6f, 30f);
        var flailing = m.State(m.Root, "Falling", flail, false, speed);
        m.AtEnd(fall, flailing, 1f, 0f);

        // Hanging from a balloon: a giggle, then a happy dangle.
        var hang = m.State(m.Root, "HangBalloon", new Clip(rig, "PigHang", 0.6f, false)
            .Body(0f).Body(0.3f, 1.1f, 0f, -6f).Body(0.6f, 1.06f, 0f, -4f).Eyes(0f).Eyes(0.2f, 0.45f).Eyes(0.6f, 0.45f)
            .Brows(0f, 0f).Brows(0.3f, -10f, 0.08f).Brows(0.6f, -10f, 0.08f)
            .Event(0.05f, S("piglaugshort", "bosspiglaugh")), true, speed);
        var dangle = new Clip(rig, "PigDangle", 2.4f, true)
            .Body(0f, 1.06f, 0f, -4f, 0f, 8f).Body(1.2f, 1.06f, 0f, -4f, 0f, -8f).Body(2.4f, 1.06f, 0f, -4f, 0f, 8f)
            .Eyes(0f, 0.45f).Eyes(1.6f, 0.45f).Eyes(1.7f, 1f).Eyes(2.2f, 1f).Eyes(2.3f, 0.45f).Eyes(2.4f, 0.45f)
            .Brows(0f, -10f, 0.08f).Brows(2.4f, -10f, 0.08f).Ears(0f, 12f).Ears(1.2f, -12f).Ears(2.4f, 12f);
        var dangling = m.State(m.Root, "Hanging", dangle, true, speed);
        m.AtEnd(hang, dangling, 1f, 0f);

        // The pigs that survive the level laugh at the player.
        var taunt = m.State(m.Root, "Taunt", new Clip(rig, "PigTaunt", 2.4f, false)
            .Body(0f).Body(0.2f, 0.9f).Body(0.45f, 1.08f, 0.35f, -8f).Body(0.7f, 0.88f).Body(0.95f, 1.06f, 0.25f, -8f).Body(1.2f, 0.92f)
            .Body(1.4f, 1.04f, 0f, -4f, 0f, 8f).Body(1.6f, 1f, 0f, -4f, 0f, -8f).Body(1.8f, 1.03f, 0f, -4f, 0f, 8f).Body(2.4f)
            .Head(0f).Head(1.3f).Head(1.45f, 0f, 18f).Head(1.65f, 0f, -18f).Head(1.85f, 0f, 18f).Head(2.1f).Head(2.4f)
            .Eyes(0f).Eyes(0.3f, 0.5f).Eyes(1.2f, 0.5f).Eyes(1.4f).Eyes(2.4f)
            .Brows(0f, 0f).Brows(0.2f, 12f, 0.04f).Brows(2f, 12f, 0.04f).Brows(2.4f, 0f)
            .Event(0.05f, S("pigtaunt", "bosspigtaunt")).Event(0.9f, S("piglaughlong", "bosspiglaugh")), true, speed);

        var spawn = m.State(m.Root, "Spawn", new Clip(rig, "PigSpawn", 0.7f, false)
            .Body(0f, 0.55f).Body(0.2f, 1.18f, 0.2f).Body(0.4f, 0.9f).Body(0.55f, 1.04f).Body(0.7f)
            .Eyes(0f, 0.1f).Eyes(0.25f, 0.1f).Eyes(0.35f).Eyes(0.7f), false, speed);

        foreach (var s in new[] { happy, mad, showOff, flinch, taunt, spawn }) m.AtEnd(s, idle);
        m.OnTrigger("Spawn", spawn);
        m.OnTrigger("Scared", scared, 0.06f);
        m.OnTrigger("Flinch", flinch);
        m.OnTrigger("Happy", happy);
        m.OnTrigger("Mad", mad);
        m.OnTrigger("ShowOff", showOff);
        m.OnTrigger("Fall", fall, 0.06f);
        m.OnTrigger("HangBalloon", hang, 0.1f);
        m.OnTrigger("Taunt", taunt);
        m.OnTrigger("idle", idle, 0.15f);
        return m.c;
    }

    // ---- birds ----

    static AnimatorController BuildBird(Rig rig)
    {
        var m = new Machine("Bird", BirdTriggers, "Tension", "Dead", "LookAtPlayer", "PlayerIsBehind");

        var idle = m.State(m.Root, "Idle", new Clip(rig, "BirdIdle", 2.6f, true)
            .Body(0f).Body(0.9f, 1.04f).Body(1.8f).Body(2.6f).Eyes(0f).Blink(2.1f).Eyes(2.6f), true);
        m.Root.DefaultState = idle;

        m.Fidgets(idle, 2f,
            (new Clip(rig, "BirdBreathe", 1.8f, false).Body(0f).Body(0.9f, 1.05f).Body(1.8f), true),
            (new Clip(rig, "BirdBlinkTwice", 1f, false).Body(0f).Body(1f).Blink(0.15f).Blink(0.45f).Eyes(1f), true),
            (new Clip(rig, "BirdHop", 0.8f, false).Body(0f).Body(0.12f, 0.82f).Body(0.28f, 1.14f, 0.55f).Body(0.44f, 1.02f, 0.6f).Body(0.58f, 0.84f).Body(0.7f, 1.04f).Body(0.8f), true),
            (new Clip(rig, "BirdHopHop", 1.2f, false).Body(0f).Body(0.1f, 0.85f).Body(0.24f, 1.1f, 0.35f).Body(0.38f, 0.86f).Body(0.5f, 1.1f, 0.35f).Body(0.64f, 0.86f).Body(0.8f, 1.03f).Body(1.2f), true),
            (new Clip(rig, "BirdLookAround", 1.8f, false).Body(0f).Body(1.8f).Head(0f).Head(0.3f, 0f, -28f, -8f).Head(0.8f, 0f, -28f, -8f).Head(1.1f, 0f, 24f, 8f).Head(1.5f, 0f, 24f, 8f).Head(1.8f)
                .Blink(0.95f), false),
            (new Clip(rig, "BirdRuffle", 0.9f, false).Body(0f).Body(0.1f, 1.08f, 0f, 0f, 0f, 10f).Body(0.2f, 1.02f, 0f, 0f, 0f, -10f).Body(0.3f, 1.08f, 0f, 0f, 0f, 8f)
                .Body(0.4f, 1.02f, 0f, 0f, 0f, -6f).Body(0.55f, 0.95f).Body(0.9f).Eyes(0f).Eyes(0.08f, 0.2f).Eyes(0.45f, 0.2f).Eyes(0.55f).Eyes(0.9f), false));

        var spawn = m.State(m.Root, "Spawn", new Clip(rig, "BirdSpawn", 0.6f, false)
            .Body(0f, 0.5f).Body(0.18f, 1.2f, 0.25f).Body(0.36f, 0.88f).Body(0.48f, 1.04f).Body(0.6f).Eyes(0f, 0.1f).Eyes(0.2f, 0.1f).Eyes(0.3f).Eyes(0.6f), false);
        var left = m.State(m.Root, "TurnLeft", new Clip(rig, "BirdTurnLeft", 0.45f, false)
            .Body(0f).Body(0.1f, 0.88f).Body(0.22f, 1.08f, 0.3f, 0f, -20f, -10f).Body(0.36f, 0.9f, 0f, 0f, -10f).Body(0.45f), false);
        var right = m.State(m.Root, "TurnRight", new Clip(rig, "BirdTurnRight", 0.45f, false)
            .Body(0f).Body(0.1f, 0.88f).Body(0.22f, 1.08f, 0.3f, 0f, 20f, 10f).Body(0.36f, 0.9f, 0f, 0f, 10f).Body(0.45f), false);
        var jog = m.State(m.Root, "Jog", new Clip(rig, "BirdJog", 0.36f, true)
            .Body(0f, 0.88f, 0f, 6f, 0f, -5f).Body(0.09f, 1.1f, 0.32f, 6f).Body(0.18f, 0.88f, 0f, 6f, 0f, 5f).Body(0.27f, 1.1f, 0.32f, 6f).Body(0.36f, 0.88f, 0f, 6f, 0f, -5f), false);

        // Into the slingshot: a crouch and a spring, then sitting in the pouch.
        var jump = m.State(m.Root, "JumpFly", new Clip(rig, "BirdJumpFly", 0.5f, false)
            .Body(0f).Body(0.12f, 0.78f).Body(0.3f, 1.2f).Body(0.5f, 1f).Eyes(0f).Eyes(0.3f, 1f, 1.1f).Eyes(0.5f), false);
        var pouch = m.State(m.Root, "IdleSlingshot", new Clip(rig, "BirdInSlingshot", 1.6f, true)
            .Body(0f).Body(0.8f, 1.04f).Body(1.6f).Brows(0f, 6f).Brows(1.6f, 6f).Eyes(0f).Blink(1.2f).Eyes(1.6f), false);
        var hand = m.State(m.Root, "IdleInTensionHand", new Clip(rig, "BirdInHand", 1.2f, true)
            .Body(0f).Body(0.3f, 1.04f, 0f, 0f, 0f, 6f).Body(0.6f).Body(0.9f, 1.04f, 0f, 0f, 0f, -6f).Body(1.2f).Eyes(0f).Blink(0.7f).Eyes(1.2f), false);
        // Pulled back: stretched, trembling, eyes narrowed and brows hard down.
        var tension = m.State(m.Root, "Tension", new Clip(rig, "BirdTension", 0.3f, true)
            .Streak(0f, 1.14f).Streak(0.075f, 1.16f, 0f, 2f).Streak(0.15f, 1.14f).Streak(0.225f, 1.16f, 0f, -2f).Streak(0.3f, 1.14f)
            .Eyes(0f, 0.7f).Eyes(0.3f, 0.7f).Brows(0f, 14f).Brows(0.3f, 14f), false);
        // In the air: streaked along the flight, yelling with the beak open.
        var fly = m.State(m.Root, "Fly", new Clip(rig, "BirdFly", 0.4f, true)
            .Streak(0f, 1.16f).Streak(0.2f, 1.2f, 0f, 3f).Streak(0.4f, 1.16f).Beak(0f, 24f).Beak(0.2f, 30f).Beak(0.4f, 24f)
            .Brows(0f, 16f).Brows(0.4f, 16f).Eyes(0f, 0.85f).Eyes(0.4f, 0.85f), false);
        var ability = m.State(m.Root, "SpecialAbility", new Clip(rig, "BirdAbility", 0.45f, false)
            .Streak(0f, 1.16f).Streak(0.1f, 0.8f).Streak(0.22f, 1.3f).Streak(0.45f, 1.16f).Beak(0f, 24f).Beak(0.1f, 40f).Beak(0.45f, 24f)
            .Brows(0f, 16f).Brows(0.45f, 16f).Eyes(0f, 0.85f).Eyes(0.1f, 1f, 1.2f).Eyes(0.45f, 0.85f), false);
        // Knocked out: squashed, eyes half shut, swaying.
        var dazed = m.State(m.Root, "Dead", new Clip(rig, "BirdDazed", 1.6f, true)
            .Body(0f, 0.9f, 0f, 0f, 0f, 8f).Body(0.8f, 0.9f, 0f, 0f, 0f, -8f).Body(1.6f, 0.9f, 0f, 0f, 0f, 8f)
            .Eyes(0f, 0.3f).Eyes(1.6f, 0.3f).Brows(0f, -12f).Brows(1.6f, -12f).Beak(0f, 10f).Beak(1.6f, 10f), false);

        foreach (var s in new[] { spawn, left, right }) m.AtEnd(s, idle);
        m.AtEnd(jump, pouch);
        m.AtEnd(ability, fly, 1f, 0.1f);
        m.When(tension, pouch, "Tension", false);

        m.OnTrigger("Spawn", spawn);
        m.OnTrigger("TurnLeft", left);
        m.OnTrigger("TurnRight", right);
        m.OnTrigger("jog", jog, 0.08f);
        m.OnTrigger("JumpFly", jump);
        m.OnTrigger("IdleSlingshot", pouch, 0.1f);
        m.OnTrigger("IdleInTensionHand", hand, 0.1f);
        m.OnTrigger("IdleTension", tension, 0.08f);
        m.OnTrigger("fly", fly, 0.05f);
        m.OnTrigger("SpecialAbility", ability, 0.03f);
        m.OnTrigger("idle", idle, 0.12f);
        var dead = m.Root.AddAnyStateTransition(dazed).When("Dead");
        dead.Duration = 0.1f;
        dead.CanTransitionToSelf = false;
        return m.c;
    }
}
