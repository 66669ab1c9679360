/*
 * Puts menu buttons, a storm, a hatch, a speaker effect, dust, particles, animator behaviours and
 * a sound listener through a few simulated frames and checks what they leave behind. xUnit builds
 * the class anew for each test, so each has its own rig, disposed afterwards. The usual path is to
 * build an object, set its fields, step time with rig.Frame(seconds) and read the component, the
 * scene or the rig's records. The tests of animator behaviours share Machine, whose clip of 0.1
 * seconds decides their frame lengths.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Presentation;

public class PanelsAndPropsTests : IDisposable
{
    readonly PresentationRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// SetState runs the change at once on an active object and queues it on an inactive one.
    /// Enabling the object runs the queue in the order it was filled, repeats included, and empties
    /// it, or the next enabling would run the same changes again.
    /// </summary>
    [Fact]
    public void Deferred_animator_changes_run_in_order_when_the_object_is_enabled_and_clear_drops_them()
    {
        var o = new SceneObject("Panel");
        var state = o.AddComponent<AnimatorState>();
        var ran = new List<string>();
        state.SetState(() => ran.Add("now"));
        Assert.Equal(new[] { "now" }, ran);

        o.SetActive(false);
        state.SetState(() => ran.Add("first"));
        state.SetState(() => ran.Add("second"));
        state.SetState(() => ran.Add("second"));
        Assert.Single(ran);
        o.SetActive(true);
        Assert.Equal(new[] { "now", "first", "second", "second" }, ran);
        Assert.Empty(state.states);

        o.SetActive(false);
        state.SetState(() => ran.Add("dropped"));
        state.Clear();
        o.SetActive(true);
        Assert.DoesNotContain("dropped", ran);
    }

    [Fact]
    public void Every_kind_of_button_starts_enabled()
    {
        var o = new SceneObject("Buttons");
        var buttons = new TavolinButton[]
        {
            o.AddComponent<TavolinButton>(), o.AddComponent<WorldSelectButton>(), o.AddComponent<LevelSelectButton>(),
            o.AddComponent<ScoreboardButton>(), o.AddComponent<BuyWorldButton>(), o.AddComponent<SettingsMenuButton>(),
            o.AddComponent<LevelButton>(),
        };
        Assert.All(buttons, b => Assert.True(b.isEnabled, b.GetType().Name));
    }

    /// <summary>
    /// Panels store these values as numbers, so moving a member would give stored buttons another
    /// meaning. New members must leave the existing numbers as they are.
    /// </summary>
    [Fact]
    public void Button_type_numbers_match_those_stored_in_the_panels()
    {
        Assert.Equal(20, (int)SettingsMenuButtonType.PlayerID);
        Assert.Equal(17, (int)SettingsMenuButtonType.TOS);
        Assert.Equal(13, (int)WorldSelectButtonType.ModeNightmare);
        // The cast goes by number and the comparison by name, so each world from Beach to
        // NightmarePeak needs the same value in both enums.
        for (var w = WorldType.Beach; w <= WorldType.NightmarePeak; w++)
            Assert.Equal(w.ToString(), ((WorldSelectButtonType)(int)w).ToString());
        Assert.Equal(4, (int)ScoreBoardButtonType.DoubleReward);
    }

    /// <summary>
    /// The randomness is held between 0.01 and interval - 0.01. With interval 5, 10 becomes 4.99
    /// and 0 becomes 0.01. With interval 0.015 the upper bound is 0.005, below the lower one: 1
    /// then gives the upper bound and 0 the lower. Math.Clamp throws when its bounds cross like
    /// this, so it would not do here.
    /// </summary>
    [Theory]
    [InlineData(5f, 10f, 4.99f)]
    [InlineData(5f, 0f, 0.01f)]
    [InlineData(0.015f, 1f, 0.005f)]
    [InlineData(0.015f, 0f, 0.01f)]
    public void The_lightning_randomness_is_kept_inside_the_interval_without_failing(float interval, float randomness, float expected)
    {
        var template = SceneObject.CreateTemplate("Storm");
        var t = template.AddComponent<NightmareSceneLightningTrigger>();
        t.emitInterval = interval;
        t.emitIntervalRandomness = randomness;
        var copy = EngineObject.Instantiate(t);
        Assert.Equal(expected, copy.emitIntervalRandomness, 5);
        Assert.Equal(interval, copy.emitTimer);
    }

    [Fact]
    public void Lightning_strikes_one_of_its_bolts_every_interval_and_tells_listeners()
    {
        rig.Hub.Dispose();
        var template = SceneObject.CreateTemplate("Storm");
        var t = template.AddComponent<NightmareSceneLightningTrigger>();
        var boltA = new SceneObject("A", template.Transform).AddComponent<ParticleSystem>();
        var boltB = new SceneObject("B", template.Transform).AddComponent<ParticleSystem>();
        t.lightnings = new ParticleSystem?[] { boltA, boltB };
        t.emitInterval = 1f;
        t.emitIntervalRandomness = 0.5f;
        var storm = EngineObject.Instantiate(t);
        foreach (var ps in storm.GetComponentsInChildren<ParticleSystem>(true)) ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);

        var struck = new List<string>();
        void Hear(SceneObject o) => struck.Add(o.Name);
        // The event is static, so this handler would outlive the test and hear other storms if the
        // finally block did not remove it, even after a failed assertion.
        NightmareSceneLightningTrigger.LightningStrike += Hear;
        try
        {
            for (int i = 0; i < 4; i++) rig.Frame(0.25f);
            Assert.Single(struck);
            for (int i = 0; i < 40; i++) rig.Frame(0.25f);
            // The first strike came after the plain interval of 1 second; later waits lie between
            // 0.5 and 1.5. The 40 frames last 10 seconds, which gives at least 10 / 1.5 = 6.7
            // strikes and at most 20, plus the one already counted.
            Assert.InRange(struck.Count, 10 / 1.5, 10 / 0.5 + 1);
            Assert.All(struck, n => Assert.Contains(n, new[] { "A", "B" }));
        }
        finally
        {
            NightmareSceneLightningTrigger.LightningStrike -= Hear;
        }
    }

    [Fact]
    public void A_storm_without_bolts_waits_on_quietly()
    {
        var t = new SceneObject("Storm").AddComponent<NightmareSceneLightningTrigger>();
        t.emitInterval = 0.1f;
        t.Awake();
        for (int i = 0; i < 5; i++) rig.Frame(0.1f);
        // Five frames use up 0.5 seconds, five times the interval. A timer merely counted down
        // would stand near -0.4, so a positive one was wound up again with no bolt to play.
        Assert.True(t.emitTimer > 0f);
    }

    /// <summary>
    /// The phases are timed by watching Angle: about 2 seconds up to 120 degrees, 3 seconds held,
    /// 1.5 seconds down to 0. A moment is known only to the frame of 0.05 seconds, hence the
    /// ranges.
    /// </summary>
    [Fact]
    public void The_hatch_opens_holds_closes_and_removes_itself()
    {
        var root = new SceneObject("HatchRoot");
        var hatch = new SceneObject("Hatch", root.Transform);
        var controller = root.AddComponent<HatchController>();
        controller.m_hatch = hatch;
        float t = 0f;
        float? opened = null, closingFrom = null, closed = null;
        // The loop ends when the root removes itself. The limit of 10 seconds stops a hatch that
        // stays from hanging the test.
        while (root.IsAlive && t < 10f)
        {
            rig.Frame(0.05f);
            t += 0.05f;
            if (opened == null && controller.Angle >= 120f) opened = t;
            // Each moment is looked for only after the one before it, since the angle is also
            // below 120 while the hatch is still opening.
            if (opened != null && closingFrom == null && controller.Angle < 120f) closingFrom = t;
            if (closingFrom != null && closed == null && controller.Angle <= 0f) closed = t;
        }
        Assert.InRange(opened!.Value, 1.95f, 2.1f);
        Assert.InRange(closingFrom!.Value - opened.Value, 2.95f, 3.15f);
        Assert.InRange(closed!.Value - closingFrom.Value, 1.4f, 1.55f);
        Assert.False(root.IsAlive);
        Assert.True(MathX.ApproxEqual(new Vector3(0f, 0f, 0f), MathX.EulerAngles(hatch.Transform.LocalRotation)) || hatch.IsAlive == false);
    }

    [Fact]
    public void The_hatch_turns_about_its_forward_axis()
    {
        var root = new SceneObject("HatchRoot");
        var hatch = new SceneObject("Hatch", root.Transform);
        root.AddComponent<HatchController>().m_hatch = hatch;
        for (int i = 0; i < 10; i++) rig.Frame(0.1f);
        var e = MathX.EulerAngles(hatch.Transform.LocalRotation);
        Assert.Equal(0f, e.X, 2);
        Assert.Equal(0f, e.Y, 2);
        // 120 degrees in 2 seconds is 60 a second, so ten frames of 0.1 reach about 60. The range
        // allows for roughly one frame's turn of 6 degrees either way.
        Assert.InRange(e.Z, 55f, 66f);
    }

    /// <summary>
    /// With two places the last is left out of the choice, so the first is taken each time. A
    /// single place is the exception and is used, and with none the speaker stays where it was.
    /// </summary>
    [Fact]
    public void A_speaker_effect_never_takes_the_last_place_and_with_one_place_stays_there()
    {
        var places = new Transform?[2];
        for (int i = 0; i < 2; i++)
        {
            places[i] = new SceneObject("Place" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).Transform;
            places[i]!.LocalPosition = new Vector3(i + 1, 0f, 0f);
            // Position and scale both tell which place was taken: x = 1 with scale 2 for the
            // first, x = 2 with scale 3 for the second.
            places[i]!.LocalScale = new Vector3(i + 2);
        }
        var speaker = new SceneObject("Speaker").AddComponent<RandomSpeakerEffectPosition>();
        speaker.positions = places;
        speaker.effectDuration = 0.1f;
        for (int i = 0; i < 30; i++)
        {
            rig.Frame(0.1f);
            if (speaker.Transform.LocalPosition != Vector3.Zero) Assert.Equal(new Vector3(1f, 0f, 0f), speaker.Transform.LocalPosition);
        }
        Assert.Equal(new Vector3(2f), speaker.Transform.LocalScale);

        speaker.positions = new[] { places[1] };
        for (int i = 0; i < 3; i++) rig.Frame(0.1f);
        Assert.Equal(new Vector3(2f, 0f, 0f), speaker.Transform.LocalPosition);

        speaker.positions = Array.Empty<Transform?>();
        for (int i = 0; i < 3; i++) rig.Frame(0.1f);
        Assert.Equal(new Vector3(2f, 0f, 0f), speaker.Transform.LocalPosition);
    }

    [Fact]
    public void God_ray_dust_scrolls_its_own_material_copy_and_frees_it()
    {
        var o = new SceneObject("Dust");
        var renderer = o.AddComponent<MeshRenderer>();
        var shared = new Material(Shader.Find("Standard")) { Name = "Dust" };
        renderer.SharedMaterial = shared;
        var dust = o.AddComponent<GodRayDust>();
        dust.uvAnimationRate = new Vector2(0.5f, 1f);
        rig.Frame(0.1f);
        rig.Frame(0.1f);
        var own = renderer.SharedMaterial!;
        Assert.NotSame(shared, own);
        // Two frames of 0.1 at rates 0.5 and 1 scroll by 0.1 and 0.2. The shared material must
        // stay at zero, or other users of it would scroll too.
        Assert.True(MathX.ApproxEqual(new Vector2(0.1f, 0.2f), own.GetTextureOffset("_MainTex")));
        Assert.Equal(Vector2.Zero, shared.GetTextureOffset("_MainTex"));

        EngineObject.Destroy(o);
        // The check waits a frame so that the destruction has been carried out. The copy goes with
        // its owner, while the shared material must live on.
        rig.Frame(0.1f);
        Assert.False(own.IsAlive);
        Assert.True(shared.IsAlive);
    }

    [Fact]
    public void A_rotator_turns_by_its_rate()
    {
        var r = new SceneObject("Fan").AddComponent<Rotator>();
        r.rotationSpeed = new Vector3(0f, 90f, 0f);
        for (int i = 0; i < 5; i++) rig.Frame(0.1f);
        Assert.Equal(45f, r.Transform.LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void A_system_played_on_enable_starts_over()
    {
        var o = new SceneObject("Fx");
        var ps = o.AddComponent<ParticleSystem>();
        var play = o.AddComponent<ParticleSystemPlayOnEnable>();
        play.system = ps;
        ps.Stop(true, ParticleSystemStopBehavior.StopEmitting);
        // Five particles are left alive with emission stopped, so merely resuming would still show
        // them. A count of 0 means enabling clears the system before playing it.
        ps.Emit(5);
        o.SetActive(false);
        o.SetActive(true);
        Assert.True(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Animation_events_reach_the_proxy_callbacks_when_set()
    {
        var proxy = new SceneObject("Feather").AddComponent<AnimationTriggerProxy>();
        // No callback is set yet, so this call must neither throw nor add to the list.
        proxy.OnTrigger();
        var got = new List<string>();
        proxy.onTriggerVoid = () => got.Add("void");
        proxy.onTriggerInt = i => got.Add("int " + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        proxy.onTriggerFloat = f => got.Add("float " + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
        proxy.onTriggerString = s => got.Add("string " + s);
        proxy.OnTrigger();
        proxy.OnTriggerInt(3);
        proxy.OnTriggerFloat(0.5f);
        proxy.OnTriggerString("land");
        Assert.Equal(new[] { "void", "int 3", "float 0.5", "string land" }, got);
    }

    /// <summary>Idle → trigger "Go" → a sub-machine carrying the behaviour → back out at its state's end.</summary>
    static (Animator anim, AnimatorStateMachine sub, AnimatorControllerState inner) Machine(string parameter, AnimatorControllerParameterType type)
    {
        var c = new AnimatorController("Variants");
        c.AddParameter("Go", AnimatorControllerParameterType.Trigger);
        c.AddParameter(parameter, type);
        var root = c.BaseMachine;
        var idle = root.AddState("Idle");
        var sub = root.AddStateMachine("Variants");
        var inner = sub.AddState("Variant", new AnimationClip("v") { Length = 0.1f });
        idle.AddTransition(sub).When("Go");
        // Exit time 1 is the end of the 0.1 second clip. After Go, a frame of 0.05 is therefore
        // inside the sub-machine and a further 0.2 leads back to Idle, ready for the next trigger.
        inner.AddTransition(idle).AtExitTime(1f);
        var anim = new SceneObject("Model").AddComponent<Animator>();
        anim.Controller = c;
        return (anim, sub, inner);
    }

    [Fact]
    public void The_random_animation_chooser_picks_each_variant_and_never_one_past_the_last()
    {
        var (anim, sub, _) = Machine("Variant", AnimatorControllerParameterType.Int);
        var chooser = sub.AddBehaviour<RandomAnimationChooser>();
        chooser.numOfAvailableAnimations = 3;
        chooser.intParameterName = "Variant";
        rig.Frame(0.05f);
        var seen = new HashSet<int>();
        // If the three variants are equally likely, 60 draws miss one of them with a chance below
        // one in a billion. Comparing the whole set also shows that 3, the count itself, is not
        // drawn.
        for (int i = 0; i < 60; i++)
        {
            anim.SetTrigger("Go");
            rig.Frame(0.05f);
            seen.Add(anim.GetInteger("Variant"));
            rig.Frame(0.2f);
        }
        Assert.Equal(new[] { 0, 1, 2 }, seen.OrderBy(v => v));
    }

    /// <summary>
    /// The behaviour sits on the sub-machine, so the bool stays false inside it and turns true when
    /// the transition back to Idle leaves it.
    /// </summary>
    [Fact]
    public void Leaving_the_machine_sets_its_bool()
    {
        var (anim, sub, _) = Machine("Done", AnimatorControllerParameterType.Bool);
        sub.AddBehaviour<SetBoolTrueOnExit>().boolParameterName = "Done";
        rig.Frame(0.05f);
        anim.SetTrigger("Go");
        rig.Frame(0.05f);
        Assert.False(anim.GetBool("Done"));
        rig.Frame(0.2f);
        Assert.True(anim.GetBool("Done"));
    }

    [Fact]
    public void The_scared_state_plays_the_pig_particles_and_a_look_state_holds_its_bool()
    {
        var (anim, _, inner) = Machine("LookAtPlayer", AnimatorControllerParameterType.Bool);
        inner.AddBehaviour<PigScared>();
        inner.AddBehaviour<LookAtPlayer>();
        var pig = anim.SceneObject.AddComponent<TavolinComponentPig>();
        pig.scaredParticleSystem = new SceneObject("Sweat", anim.Transform).AddComponent<ParticleSystem>();
        // Stopped and cleared first, so that playing later can be put down to the scared state.
        pig.scaredParticleSystem.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        rig.Frame(0.05f);
        anim.SetTrigger("Go");
        rig.Frame(0.05f);
        Assert.True(pig.scaredParticleSystem.IsPlaying);
        Assert.True(anim.GetBool("LookAtPlayer"));
        rig.Frame(0.2f);
        Assert.False(anim.GetBool("LookAtPlayer"));
    }

    [Fact]
    public void A_scared_state_on_a_model_without_a_pig_does_nothing()
    {
        var (anim, _, inner) = Machine("LookAtPlayer", AnimatorControllerParameterType.Bool);
        inner.AddBehaviour<PigScared>();
        rig.Frame(0.05f);
        anim.SetTrigger("Go");
        rig.Frame(0.05f);
        // The log is searched because an error inside a frame may be logged there and not thrown
        // to the test.
        Assert.DoesNotContain(rig.Logged, l => l.Type is LogType.Error or LogType.Exception);
    }

    public static TheoryData<string, string[]> PigEvents => new()
    {
        { "piglaughlong", new[] { "grubhog/idle/giggle/long" } },
        { "pigfear", new[] { "grubhog/idle/fear" } },
        { "bosspigfrustrated", new[] { "boss/frustrated" } },
        { "gorrumscore", new[] { "gorrum/gorrumscore" } },
        { "frankenhit", new[] { "MetalBang", "boss/angry" } },
    };

    [Theory]
    [MemberData(nameof(PigEvents))]
    public void A_clip_event_posts_its_sound_on_the_character(string eventName, string[] sounds)
    {
        var c = new AnimatorController("Clips");
        var clip = new AnimationClip("clip") { Length = 0.2f };
        // The event lies at 0.05 seconds, so one frame of 0.1 passes it once. The listener that
        // has a method of this name sits on the same object as the Animator.
        clip.Events.Add(new AnimationEvent { Time = 0.05f, FunctionName = eventName });
        c.BaseMachine.AddState("Play", clip);
        var o = new SceneObject("Character");
        o.AddComponent<PigEvenListener>();
        o.AddComponent<Animator>().Controller = c;
        rig.SoundLines();
        rig.Frame(0.1f);
        Assert.Equal(sounds.Select(s => "post " + s + " on Character"), rig.SoundLines());
    }

    [Fact]
    public void Every_clip_event_of_the_character_listener_is_a_sound_of_the_bank()
    {
        var o = new SceneObject("Character");
        var listener = o.AddComponent<PigEvenListener>();
        // DeclaredOnly leaves out inherited methods. Those found must take no parameters, as they
        // are invoked with null.
        var methods = typeof(PigEvenListener).GetMethods(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.DeclaredOnly);
        Assert.Equal(29, methods.Length);
        foreach (var m in methods) m.Invoke(listener, null);
        var posted = rig.Sounds.Posted();
        // One more than the methods, as frankenhit posts two sounds in one call. Adding a clip
        // event means changing both counts.
        Assert.Equal(30, posted.Count);
        Assert.All(posted, n => Assert.Contains(n, Game.Tests.Platform.SoundScene.GameBank.EventNames));
    }
}
