/*
 * Builds the scene that the presentation tests run in and hands them recorders for what comes out
 * of it. The constructor swaps process-wide state (sound bank, preference store, tracking, hand
 * lookup) for known values, then builds the AR spaces, the input, the effect and pop-up tables and
 * finally the hub that reads them. Tests add blocks, pigs and birds through the Make methods,
 * advance time with Frame, and read results from the sound, haptic, log and pause recorders.
 * Dispose must run after each rig, because the swapped state outlives the object.
 */
using System.Numerics;
using Engine;
using Platform;
using QMCommon;

namespace Game.Tests.Presentation;

/// <summary>An input device that records the haptics it is asked for and answers a scripted trigger and head.</summary>
sealed class RecordingDevice : TavolinInputDevice
{
    /// <summary>
    /// One line for each request, in call order: "once", "hold" or "stop", then the haptic type and
    /// the hand, as in "hold OnScorebarTick LeftHand". HapticLines empties it.
    /// </summary>
    public readonly List<string> Haptics = new();
    /// <summary>
    /// Stays as the test sets it, so each poll reports a fresh press until the test puts it back to
    /// false. A single tap is therefore true for one tick, then false.
    /// </summary>
    public bool TriggerDown;
    public Vector3 Head;

    public RecordingDevice(ARTransforms ar) : base(ar)
    {
    }

    /// <summary>
    /// The amplitude is left out of the recorded line, so a test cannot tell two strengths of the
    /// same haptic apart.
    /// </summary>
    public override void PlayHaptic(HapticType hapticType, TrackedNode hand, float? amplitude, bool playUntilStop) =>
        Haptics.Add($"{(playUntilStop ? "hold" : "once")} {hapticType} {hand}");

    public override void StopHaptic(HapticType hapticType, TrackedNode hand) => Haptics.Add($"stop {hapticType} {hand}");

    public override bool TriggerPressDown() => TriggerDown;

    public override Vector3 GetHeadLocalPosition() => Head;

    /// <summary>
    /// The remaining inputs answer with neutral values, so only TriggerDown and Head can steer the
    /// code under test.
    /// </summary>
    public override void Recenter() { }
    public override void SetHapticAmplitude(HapticType hapticType, TrackedNode hand, float amplitude) { }
    public override bool BackButton() => false;
    public override bool TriggerPress() => false;
    public override bool TriggerPressUp() => false;
    public override bool MenuPressDown() => false;
    public override bool MenuPress() => false;
    public override bool MenuPressUp() => false;
    public override bool SecondaryMenuPressDown() => false;
    public override bool SecondaryMenuPress() => false;
    public override bool SecondaryMenuPressUp() => false;
    public override bool TouchpadPressDown() => false;
    public override Vector3 TouchpadSwipeVelocity() => Vector3.Zero;
    public override Quaternion GetHeadLocalRotation() => Quaternion.Identity;
    public override Vector3 GetHandLocalPosition(TrackedNode hand) => Vector3.Zero;
    public override Quaternion GetHandLocalRotation(TrackedNode hand) => Quaternion.Identity;
    public override Vector3 GetHandLocalPositionWhileAiming(TrackedNode hand) => Vector3.Zero;
}

/// <summary>
/// Answers the two waiting-for-aim queries with a fixed point and hand, so a waiting bird's place
/// does not depend on the device. The rest goes to the base handler, which gets null for its third
/// and fourth arguments.
/// </summary>
sealed class RigInputHandler : InputHandler
{
    public RigInputHandler(ARTransforms ar, TavolinInputDevice device, TavolinGameDataPersistent save)
        : base(ar, device, null, null, save)
    {
    }

    public override Vector3 GetBirdWorldPositionWhileWaitingForAim() => Vector3.Zero;

    public override InputType GetBirdHandWhileWaitingForAim() => InputType.TensionHand;
}

/// <summary>
/// A clean engine with the AR spaces, a level context, a recording input device, the game's sound
/// bank with a recorder on it, a captured log and the presentation hub over a few effect
/// templates and pop-up pools. Everything process-wide is put back on dispose.
/// </summary>
sealed class PresentationRig : IDisposable
{
    /// <summary>
    /// Controller declares these names and Raised reads them back, so a trigger missing here is
    /// neither on a rig animator nor reported. Raised lists them in this order, whatever order they
    /// were set in, so reordering changes expected lists.
    /// </summary>
    public static readonly string[] TriggerNames =
    {
        "Taunt", "Happy", "Mad", "Scared", "ShowOff", "Flinch", "Fall", "HangBalloon", "idle", "Spawn", "JumpFly",
        "IdleSlingshot", "fly", "SpecialAbility", "IdleInTensionHand", "IdleTension", "Release", "StarBlink", "Grow",
    };

    public static readonly string[] BoolNames = { "Tension", "LookAtPlayer", "PlayerIsBehind" };

    public readonly HeadlessDriver Driver = new();
    public readonly SoundEventRecorder Sounds;
    readonly LogCapture logs = new();
    public List<(LogType Type, string Message)> Logged => logs.Lines;
    public readonly ARTransforms Ar;
    public readonly RecordingDevice Device;
    public readonly RigInputHandler Input;
    public readonly LevelContext Level = new();
    public readonly DamageSettings Damage = new();
    public readonly DremmGameDataPersistent Save = new();
    public readonly MemoryPreferenceStore Prefs = new();
    public readonly FunnelTrackingHandler Funnel;
    public readonly Transform Parked;
    /// <summary>
    /// Indexed by effect token. The constructor fills 1 to 5 and leaves 0, 6 and 7 null, so those
    /// tokens have no effect behind them.
    /// </summary>
    public readonly ParticleEffectComponent?[] EffectLookup = new ParticleEffectComponent?[8];
    /// <summary>
    /// Indexed by pop-up token, with pools at 1 to 3 and null at 0.
    /// </summary>
    public readonly LimitedPool<ScoreEffectComponent>?[] PoolLookup = new LimitedPool<ScoreEffectComponent>?[4];
    public readonly List<bool> PauseCalls = new();
    /// <summary>
    /// Can be replaced, for example by the result of MakeHub. Dispose only reaches the hub held
    /// here at that moment.
    /// </summary>
    public TavolinTriggers Hub;

    readonly SoundBank previousBank;
    readonly TrackedNode[] previousHands;

    /// <summary>
    /// With withFunnel false the hub gets null, but Funnel itself is still built.
    /// </summary>
    public PresentationRig(bool withFunnel = true)
    {
        // The old bank has to be read before the next line overwrites it, or Dispose would have
        // nothing to put back.
        previousBank = SoundEngine.Bank;
        SoundEngine.Bank = Game.Tests.Platform.SoundScene.GameBank;
        Sounds = SoundEngine.Record();
        Preferences.Store = Prefs;
        Tracking.ResetForTests();
        // Cloned because the next lines write into the same array. A plain reference would see the
        // new hands and lose the old ones.
        previousHands = (TrackedNode[])InputHandler.handLookup.Clone();
        // Menu and tension share the right hand and the slingshot has the left, which is what
        // makes the hand names in the haptic lines predictable.
        InputHandler.handLookup[(int)InputType.MenuHand] = TrackedNode.RightHand;
        InputHandler.handLookup[(int)InputType.TensionHand] = TrackedNode.RightHand;
        InputHandler.handLookup[(int)InputType.SlingshotHand] = TrackedNode.LeftHand;
        Save.tavolin.hapticsEnabled = true;

        // Level and camera root are siblings under the world root, with the camera below its own
        // root. Moving the level root therefore leaves the camera where it is.
        var world = new SceneObject("ARWorldRoot");
        var level = new SceneObject("ARLevelRoot", world.Transform);
        var cameraRoot = new SceneObject("ARCameraRoot", world.Transform);
        var camera = new SceneObject("ARCamera", cameraRoot.Transform);
        camera.Transform.Position = new Vector3(0f, 5f, -20f);
        Ar = new ARTransforms
        {
            ARWorldRoot = world.Transform,
            ARLevelRoot = level.Transform,
            ARCameraRoot = cameraRoot.Transform,
            arCamera = camera.Transform,
        };
        // An inactive parent keeps whatever is parented under it inactive in the hierarchy,
        // whatever its own active flag says.
        var parked = new SceneObject("Parked");
        parked.SetActive(false);
        Parked = parked.Transform;
        Device = new RecordingDevice(Ar);
        Input = new RigInputHandler(Ar, Device, Save.tavolin);
        Funnel = new FunnelTrackingHandler(Save);

        // Needs Ar, since MakeEffect parents under the level root, and comes before MakeHub so the
        // hub starts with filled tables.
        for (int token = 1; token <= 5; token++) EffectLookup[token] = MakeEffect("Fx" + token.ToString(System.Globalization.CultureInfo.InvariantCulture), token);
        for (int token = 1; token <= 3; token++) PoolLookup[token] = new LimitedPool<ScoreEffectComponent>(Parked, PopupTemplate(token, 1f), 4);
        Hub = MakeHub(withFunnel ? Funnel : null);
    }

    /// <summary>
    /// Each hub made here shares the rig's tables, level and PauseCalls list, so pause calls from a
    /// second hub land among those of the first.
    /// </summary>
    public TavolinTriggers MakeHub(FunnelTrackingHandler? funnel) =>
        new(Ar, Damage, Input, Level, p => PauseCalls.Add(p), PoolLookup, EffectLookup, funnel);

    public static AnimatorController Controller()
    {
        var c = new AnimatorController("Character");
        foreach (var t in TriggerNames) c.AddParameter(t, AnimatorControllerParameterType.Trigger);
        foreach (var b in BoolNames) c.AddParameter(b, AnimatorControllerParameterType.Bool);
        c.BaseMachine.AddState("Idle");
        return c;
    }

    /// <summary>
    /// Builds a new controller for each animator, so changing one character's controller in a test
    /// does not touch another's.
    /// </summary>
    public static Animator MakeAnimator(string name, Transform? parent = null)
    {
        var o = parent == null ? new SceneObject(name) : new SceneObject(name, parent);
        var anim = o.AddComponent<Animator>();
        anim.Controller = Controller();
        return anim;
    }

    /// <summary>The triggers and bools now set on the animator, in declaration order.</summary>
    public static List<string> Raised(Animator anim)
    {
        // GetBool also reads triggers, and reading does not consume them, so a trigger shows up
        // until the animator uses it or it is reset. With Happy and Tension set the result is
        // "Happy", "Tension=true".
        var set = new List<string>();
        foreach (var t in TriggerNames) if (anim.GetBool(t)) set.Add(t);
        foreach (var b in BoolNames) if (anim.GetBool(b)) set.Add(b + "=true");
        return set;
    }

    /// <summary>A pre-made effect under the level root: one or more quiet particle systems that only emit when told.</summary>
    public ParticleEffectComponent MakeEffect(string name, int token, int systems = 1, int burst = 0)
    {
        // The first system sits on the root itself and further ones on children. With name "Fx"
        // and three systems, the objects are "Fx", "Fx/1" and "Fx/2".
        var root = new SceneObject(name, Ar.ARLevelRoot);
        for (int i = 0; i < systems; i++)
        {
            var o = i == 0 ? root : new SceneObject(name + "/" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), root.Transform);
            var ps = o.AddComponent<ParticleSystem>();
            // A zero rate plus a stop that clears leaves no live particles, so any particle a test
            // counts later was caused by the code under test. A burst is added only when asked
            // for.
            ps.RateOverTime = 0f;
            ps.Stop(false, ParticleSystemStopBehavior.StopEmittingAndClear);
            if (burst > 0) ps.SetBurst(0, new ParticleBurst(0f, 1, burst));
        }
        var effect = root.AddComponent<ParticleEffectComponent>();
        effect.prefabPoolToken = token;
        return effect;
    }

    /// <summary>
    /// The linear curves make expected values easy to work out: at curve time 0.5, alpha is 0.5,
    /// scale 1, height 1.5 and forward -0.5.
    /// </summary>
    public static ScoreEffectComponent PopupTemplate(int token, float life)
    {
        var o = SceneObject.CreateTemplate("Popup" + token.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var effect = o.AddComponent<ScoreEffectComponent>();
        effect.prefabPoolToken = token;
        effect.stayAliveForSeconds = life;
        effect.effectTransform = new SceneObject("Effect", o.Transform).Transform;
        effect.scoreText = new SceneObject("Text", o.Transform).AddComponent<TextMesh>();
        effect.alphaAnimation = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        effect.scaleAnimation = AnimationCurve.Linear(0f, 0f, 1f, 2f);
        effect.heightAnimation = AnimationCurve.Linear(0f, 0f, 1f, 3f);
        effect.forwardAnimation = AnimationCurve.Linear(0f, 0f, 1f, -1f);
        return effect;
    }

    /// <summary>A level block of a kind at a level position, its kind data naming its sounds and effects.</summary>
    public TavolinComponentLevelBlock MakeBlock(string name, BlockType type, Vector3 levelPosition)
    {
        // Each sound slot gets its own name, so a recorded line tells which slot was played.
        // Effects are not all distinct: damage and hit share entry 5, and spawn and score share
        // entry 1, so the effect alone cannot separate those pairs.
        var o = new SceneObject(name, Ar.ARLevelRoot);
        o.Transform.LocalPosition = levelPosition;
        var data = o.AddComponent<BlockTypeData>();
        data.type = type;
        data.soundSpawn = "spawn";
        data.soundDespawn = "despawn";
        data.soundDamage = "damage";
        data.soundDestroy = "destroy";
        data.soundDestroyExtra = "destroy2";
        data.soundDestroyExtra2 = "destroy3";
        data.soundFuse = "fuse";
        data.soundImpactLight = "light";
        data.soundImpactMedium = "medium";
        data.soundImpactHeavy = "heavy";
        data.soundImpactHit = "hit";
        data.prefabSpawnFx = EffectLookup[1];
        data.prefabDespawnFx = EffectLookup[2];
        data.prefabDestroyFx = EffectLookup[3];
        data.prefabImpactFx = EffectLookup[4];
        data.prefabDamageFx = EffectLookup[5];
        data.prefabHitFx = EffectLookup[5];
        data.prefabScoreFx = EffectLookup[1];
        // Takes the first instance out of pool 1, so the pools must already be filled when a block
        // is made.
        data.scoreFx = PoolLookup[1]!.Buffer[0];
        var block = o.AddComponent<TavolinComponentLevelBlock>();
        block.blockTypeData = data;
        return block;
    }

    /// <summary>
    /// Links block and pig in both directions and registers the pig in Level. The animator lives on
    /// a child named after the pig plus "Model", not on the body.
    /// </summary>
    public TavolinComponentPig MakePig(string name, Vector3 levelPosition, BlockType type = BlockType.Pig)
    {
        var block = MakeBlock(name, type, levelPosition);
        var pig = block.SceneObject.AddComponent<TavolinComponentPig>();
        pig.levelBlock = block;
        pig.rb = block.SceneObject.AddComponent<Rigidbody>();
        // The tests set velocities themselves; the pig must not fall under gravity meanwhile.
        pig.rb.UseGravity = false;
        pig.anim = MakeAnimator(name + "Model", block.Transform);
        block.optionalPigComponent = pig;
        Level.pigs.Add(pig);
        return pig;
    }

    /// <summary>
    /// The bird starts kinematic with its collider off, so physics neither moves it nor lets it hit
    /// anything until the code under test changes that. Birds join Level.birds in call order, and
    /// that order matters to code that counts launched birds.
    /// </summary>
    public TavolinComponentBird MakeBird(string name, BlockType type, Vector3 levelPosition)
    {
        var block = MakeBlock(name, type, levelPosition);
        var o = block.SceneObject;
        var bird = o.AddComponent<TavolinComponentBird>();
        bird.levelBlock = block;
        bird.rb = o.AddComponent<Rigidbody>();
        bird.rb.IsKinematic = true;
        bird.col = o.AddComponent<SphereCollider>();
        bird.col.Enabled = false;
        bird.anim = MakeAnimator(name + "Model", block.Transform);
        var trail = new SceneObject(name + "Trail", block.Transform).AddComponent<ParticleSystem>();
        trail.Stop(false, ParticleSystemStopBehavior.StopEmittingAndClear);
        bird.trail = trail;
        bird.prefabLaunchFx = EffectLookup[4];
        bird.prefabSpecialAbilityFx = EffectLookup[5];
        block.optionalBirdComponent = bird;
        Level.birds.Add(bird);
        return bird;
    }

    /// <summary>
    /// Reading also clears, so each call returns only the sounds since the previous one. Call it
    /// once and drop the result to discard setup noise.
    /// </summary>
    public List<string> SoundLines()
    {
        var l = Sounds.Lines();
        Sounds.Clear();
        return l;
    }

    public List<string> HapticLines()
    {
        // Copied before the clear, since returning the live list would hand back an empty one.
        var l = new List<string>(Device.Haptics);
        Device.Haptics.Clear();
        return l;
    }

    /// <summary>
    /// Advances the engine only. A handler that is ticked by hand needs its own Tick call
    /// afterwards.
    /// </summary>
    public void Frame(float seconds)
    {
        Driver.Frame(seconds);
    }

    /// <summary>
    /// The hub and recorder go first, while the rig's bank and driver are still in place. The log
    /// capture goes last, so it outlasts the rest of the teardown.
    /// </summary>
    public void Dispose()
    {
        Hub.Dispose();
        Sounds.Dispose();
        SoundEngine.Bank = previousBank;
        // Copies back into the existing array, because the constructor changed its elements and
        // not the array reference.
        Array.Copy(previousHands, InputHandler.handLookup, previousHands.Length);
        Tracking.ResetForTests();
        PhysicsQueries.UseEngine();
        Preferences.Store = null!;
        Driver.Dispose();
        logs.Dispose();
    }
}
