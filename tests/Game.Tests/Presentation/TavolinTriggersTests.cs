/*
 * Drives the TavolinTriggers hub, which turns game events into sounds, haptics, animator triggers,
 * particle effects and score pop-ups, and checks what comes out. A PresentationRig supplies the
 * hub with its lookups and records the output as short text lines, while Cast builds one scene
 * object of each kind for the events to act on. The table-driven tests pass an operation name to
 * Raise, which makes the matching hub call, and compare the recorded lines in order. Reading the
 * sound lines also empties them, so tests read once to discard set-up noise before the step they
 * check. Delayed work needs rig.Frame to move time on and then a Tick of the hub, in that order.
 */
using System.Numerics;
using Engine;
using Game.Tests.QMCommonTests;
using Platform;
using QMCommon;

namespace Game.Tests.Presentation;

public class TavolinTriggersTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so lines, pools and pending
    /// sounds are not carried from one case to the next through the rig.
    /// </summary>
    readonly PresentationRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>The objects the operations are raised with, each named after what it is.</summary>
    sealed class Cast
    {
        public readonly TavolinComponentLevelBlock Block;
        public readonly TavolinComponentPig Pig;
        public readonly TavolinComponentBird Bird;
        public readonly ParticleSystem Fuse;
        public readonly TavolinComponentSlingshot Slingshot;
        public readonly Animator SlingshotModel;
        public readonly TavolinButton Button;
        public readonly Scoreboard Board;
        public readonly TavolinComponentStar Star;
        public readonly ScoreboardBreakdownComponent Row;
        public readonly TavolinComponentLevel LevelTemplate;
        public readonly SceneObject Lightning = new("Lightning");
        public readonly LoseScreen Lose = new SceneObject("LoseScreen").AddComponent<LoseScreen>();

        /// <summary>
        /// The object names matter: the recorded lines end in the emitter's name, as in "post star1
        /// on Star", and the animator table starts its lines with the model's name. Renaming an
        /// object here breaks the expected tables below.
        /// </summary>
        public Cast(PresentationRig rig)
        {
            Block = rig.MakeBlock("Block", BlockType.Wood, new Vector3(1f, 0f, 2f));
            Pig = rig.MakePig("Pig", new Vector3(3f, 0f, 0f));
            Bird = rig.MakeBird("Bird", BlockType.Black, new Vector3(0f, 1f, 0f));
            Fuse = new SceneObject("BirdFuse", Bird.Transform).AddComponent<ParticleSystem>();
            // Hidden at the start, so that the fuse test can see OnBirdStartFuse switch it on.
            Fuse.SceneObject.SetActive(false);
            Bird.optionalFuseEffect = Fuse;
            Slingshot = new SceneObject("Slingshot").AddComponent<TavolinComponentSlingshot>();
            SlingshotModel = PresentationRig.MakeAnimator("SlingshotModel", Slingshot.Transform);
            Slingshot.anim = SlingshotModel;
            Button = new SceneObject("Button").AddComponent<TavolinButton>();
            Board = new SceneObject("Board").AddComponent<Scoreboard>();
            // Only the lit material is given. The star test compares by reference, so the hub has
            // to hand this very instance to the star's renderer.
            Board.litStar = new Material(Shader.Find("Standard")) { Name = "Lit" };
            var starObject = new SceneObject("Star", Board.Transform);
            Star = starObject.AddComponent<TavolinComponentStar>();
            Star.starFX = new SceneObject("StarFX", starObject.Transform);
            Star.starFX.SetActive(false);
            Star.meshRenderer = starObject.AddComponent<MeshRenderer>();
            Star.animator = PresentationRig.MakeAnimator("StarModel", starObject.Transform);
            // The sound of a star is data on the star, not a name fixed in the hub; this value
            // comes back as "post star1 on Star".
            Star.audioEventName = "star1";
            Row = new SceneObject("Row").AddComponent<ScoreboardBreakdownComponent>();
            // The row names its own trigger, so OnScaleScoreObject is expected to raise "Grow" on
            // RowModel.
            Row.hasAnimation = true;
            Row.anim = PresentationRig.MakeAnimator("RowModel", Row.Transform);
            Row.animationTrigger = "Grow";
            LevelTemplate = new SceneObject("Level").AddComponent<TavolinComponentLevel>();
            // OnStartLevel and the delayed music after a win both take their event from this
            // field, which is why "MusicLevel1" shows up in their expected lines.
            LevelTemplate.levelSettings.levelMusic = "MusicLevel1";
        }
    }

    /// <summary>
    /// Each row holds an operation for Raise, then the sound lines and the haptic lines it must
    /// produce, both in order. A sound line is "post", "stop" or "set", the event or
    /// parameter=value, and "on" with the emitter's name where one is recorded; FxN is the effect
    /// in lookup slot N. An empty array is a real expectation: the operation must stay silent. The
    /// tap operations differ from the click ones in the haptic line, which the clicks do not have.
    /// </summary>
    public static TheoryData<string, string[], string[]> Operations => new()
    {
        { "OnStartGame", new[] { "post MusicStart", "set menu=1" }, Array.Empty<string>() },
        { "OnStartLevel", new[] { "post MusicLevel1" }, Array.Empty<string>() },
        { "OnEnterLevelSelect Normal", new[] { "post enterlevelselectsound", "post enterlevelselect" }, Array.Empty<string>() },
        { "OnEnterLevelSelect Nightmare", new[] { "post enterlevelselectsound", "post NightmareWorldSelect" }, Array.Empty<string>() },
        { "OnUnlockVacationWorld", new[] { "post UnlockWorld" }, Array.Empty<string>() },
        { "OnPlaceLevel", new[] { "post waterloop" }, new[] { "once OnClick RightHand" } },
        { "OnTapTitleScreen", new[] { "post star3" }, Array.Empty<string>() },
        { "OnTapEnabledButton", new[] { "post klickbutton on Button" }, new[] { "once OnClick RightHand" } },
        { "OnTapDisabledButton", new[] { "post LevelLocked on Button" }, new[] { "once OnDisabled RightHand" } },
        { "OnButtonClick", new[] { "post klickbutton on Button" }, Array.Empty<string>() },
        { "OnDisabledButtonClick", new[] { "post LevelLocked on Button" }, Array.Empty<string>() },
        { "OnBuyWorldSuccess", new[] { "post star3 on Button" }, Array.Empty<string>() },
        { "OnBuyWorldFailed", new[] { "post LevelLocked on Button" }, Array.Empty<string>() },
        { "OnAdButtonBecameAvailable", new[] { "post star1 on Button" }, Array.Empty<string>() },
        { "OnGotLevelPoint", new[] { "post ui_buyitem" }, Array.Empty<string>() },
        { "OnScoreboardWin", new[] { "post Win" }, Array.Empty<string>() },
        { "OnScoreboardLose", new[] { "post Lose" }, Array.Empty<string>() },
        { "OnScoreboardStar", new[] { "post star1 on Star" }, Array.Empty<string>() },
        { "OnScoreboardCounterStart", new[] { "post scoreboardstart on Board" }, Array.Empty<string>() },
        { "OnScoreboardCounterPause", new[] { "post scoreboardpause on Board" }, Array.Empty<string>() },
        { "OnScoreboardCounterStop", new[] { "stop scoreboardstop on Board" }, Array.Empty<string>() },
        { "OnLevelPointsCountUpStart", new[] { "post scoreboardstart on Board" }, Array.Empty<string>() },
        { "OnLevelPointsCountUpStop", new[] { "stop scoreboardstop on Board" }, Array.Empty<string>() },
        { "OnScaleScoreObject", new[] { "post tutorialshow on Row", "post OnScaleScoreObject on Row" }, Array.Empty<string>() },
        { "OnLevelBlockSpawn", new[] { "post spawn on Block" }, Array.Empty<string>() },
        { "OnLevelBlockDespawn", new[] { "post despawn on Fx2" }, Array.Empty<string>() },
        { "OnLevelBlockDestroy", new[] { "post destroy on Fx3", "post destroy2 on Fx3", "post destroy3 on Fx3" }, Array.Empty<string>() },
        { "OnDamageComponentDestroy", new[] { "post destroy on Fx3" }, Array.Empty<string>() },
        { "OnDamageComponentSwitchState", new[] { "post damage on Fx5" }, Array.Empty<string>() },
        { "OnBirdImpactPig", Array.Empty<string>(), Array.Empty<string>() },
        { "OnSlingshotTensionStart", new[] { "post slingshot/stretch/hard on Slingshot", "post slingshot/grab on Slingshot" }, Array.Empty<string>() },
        { "OnSlingshotTensionStartBird", new[] { "post bird/stretch on Slingshot" }, Array.Empty<string>() },
        { "OnSlingshotTensionTick", new[] { "set SlingshotStretchPitch=0.5 on Slingshot", "set SlingshotStretchVolume=0.5 on Slingshot" }, Array.Empty<string>() },
        { "OnSlingshotTensionStop", new[] { "stop slingshot/stretch/hard on Slingshot" }, Array.Empty<string>() },
        { "OnSlingshotTensionStopBird", new[] { "stop bird/stretch on Slingshot" }, Array.Empty<string>() },
        { "OnSlingshotLaunch", new[] { "post slingshot/fire on Slingshot" }, Array.Empty<string>() },
        { "OnSlingshotMaxStart", Array.Empty<string>(), Array.Empty<string>() },
        { "OnBirdSpawn", new[] { "post spawn on Bird" }, Array.Empty<string>() },
        { "OnBirdJumpToSlingshot", new[] { "post bird/select on Bird" }, Array.Empty<string>() },
        { "OnBirdLandInSlingshot", Array.Empty<string>(), Array.Empty<string>() },
        { "OnBirdLaunch", new[] { "post bird/release on Bird" }, Array.Empty<string>() },
        { "OnBirdActivateAbility", new[] { "post bird/special on Bird" }, Array.Empty<string>() },
        { "OnBirdStartFuse", new[] { "post fuse on BirdFuse" }, Array.Empty<string>() },
        { "OnBirdStopFuse", new[] { "stop fuse on BirdFuse" }, Array.Empty<string>() },
        { "OnBirdBlink", Array.Empty<string>(), Array.Empty<string>() },
        { "OnBirdLandInTensionHand", Array.Empty<string>(), Array.Empty<string>() },
        { "OnBirdGrabbed", new[] { "post slingshot/grab on Bird" }, Array.Empty<string>() },
        { "OnBirdDropped", new[] { "post bird/select on Bird", "post woosh on Bird" }, Array.Empty<string>() },
        { "OnBirdHitTeleportationPoint", new[] { "post bird/special on Bird" }, Array.Empty<string>() },
        { "OnPigSpawn", new[] { "post spawn on Fx1" }, Array.Empty<string>() },
        { "OnPigHanging", Array.Empty<string>(), Array.Empty<string>() },
        { "OnPigScreamReactionStart", new[] { "post grubhog/idle/fall on Pig" }, Array.Empty<string>() },
        { "OnPigScreamReactionStop", new[] { "stop grubhog/idle/fall on Pig" }, Array.Empty<string>() },
        { "OnBossPigScreamReactionStart", Array.Empty<string>(), Array.Empty<string>() },
        { "OnNightmareLightningStrike", new[] { "post amb/lightning on Lightning" }, Array.Empty<string>() },
    };

    /// <summary>
    /// Turns a table key into the hub call with fitting arguments from the cast. Keys are matched
    /// by exact text, so a new row in Operations or AnimatorEffects needs a case here. The two
    /// level-select keys carry a suffix because they call one method with different themes.
    /// </summary>
    static void Raise(TavolinTriggers hub, Cast c, string operation)
    {
        switch (operation)
        {
            case "OnStartGame": hub.OnStartGame(); break;
            case "OnStartLevel": hub.OnStartLevel(c.LevelTemplate); break;
            case "OnEnterLevelSelect Normal": hub.OnEnterLevelSelect(Theme.Normal); break;
            case "OnEnterLevelSelect Nightmare": hub.OnEnterLevelSelect(Theme.Nightmare); break;
            case "OnUnlockVacationWorld": hub.OnUnlockVacationWorld(); break;
            case "OnPlaceLevel": hub.OnPlaceLevel(Vector3.One); break;
            case "OnTapTitleScreen": hub.OnTapTitleScreen(); break;
            case "OnTapEnabledButton": hub.OnTapEnabledButton(c.Button); break;
            case "OnTapDisabledButton": hub.OnTapDisabledButton(c.Button); break;
            case "OnButtonClick": hub.OnButtonClick(c.Button); break;
            case "OnDisabledButtonClick": hub.OnDisabledButtonClick(c.Button); break;
            case "OnBuyWorldSuccess": hub.OnBuyWorldSuccess(c.Button); break;
            case "OnBuyWorldFailed": hub.OnBuyWorldFailed(c.Button); break;
            case "OnAdButtonBecameAvailable": hub.OnAdButtonBecameAvailable(c.Button); break;
            case "OnGotLevelPoint": hub.OnGotLevelPoint(); break;
            case "OnScoreboardWin": hub.OnScoreboardWin(c.Board, c.LevelTemplate.levelSettings); break;
            case "OnScoreboardLose": hub.OnScoreboardLose(c.Lose, c.LevelTemplate); break;
            case "OnScoreboardStar": hub.OnScoreboardStar(c.Board, c.Star); break;
            case "OnScoreboardCounterStart": hub.OnScoreboardCounterStart(c.Board); break;
            case "OnScoreboardCounterPause": hub.OnScoreboardCounterPause(c.Board); break;
            case "OnScoreboardCounterStop": hub.OnScoreboardCounterStop(c.Board); break;
            case "OnLevelPointsCountUpStart": hub.OnLevelPointsCountUpStart(c.Board); break;
            case "OnLevelPointsCountUpStop": hub.OnLevelPointsCountUpStop(c.Board); break;
            case "OnScaleScoreObject": hub.OnScaleScoreObject(c.Row); break;
            case "OnLevelBlockSpawn": hub.OnLevelBlockSpawn(c.Block); break;
            case "OnLevelBlockDespawn": hub.OnLevelBlockDespawn(c.Block); break;
            case "OnLevelBlockDestroy": hub.OnLevelBlockDestroy(c.Block); break;
            case "OnDamageComponentDestroy": hub.OnDamageComponentDestroy(c.Block, Damage(c.Block)); break;
            case "OnDamageComponentSwitchState": hub.OnDamageComponentSwitchState(Damage(c.Block)); break;
            case "OnBirdImpactPig": hub.OnBirdImpactPig(Vector3.One, c.Pig.levelBlock.blockTypeData); break;
            case "OnSlingshotTensionStart": hub.OnSlingshotTensionStart(c.Slingshot); break;
            case "OnSlingshotTensionStartBird": hub.OnSlingshotTensionStartBird(c.Slingshot, c.Bird); break;
            // The 0.5 is the value that returns as both SlingshotStretchPitch and
            // SlingshotStretchVolume; the -0.1 leaves no trace in the expected lines.
            case "OnSlingshotTensionTick": hub.OnSlingshotTensionTick(c.Slingshot, 0.5f, -0.1f); break;
            case "OnSlingshotTensionStop": hub.OnSlingshotTensionStop(c.Slingshot); break;
            case "OnSlingshotTensionStopBird": hub.OnSlingshotTensionStopBird(c.Slingshot, c.Bird); break;
            case "OnSlingshotLaunch": hub.OnSlingshotLaunch(c.Slingshot); break;
            // Start and stop are raised together, since both are expected to make no sound and one
            // row can cover the pair.
            case "OnSlingshotMaxStart": hub.OnSlingshotMaxStart(c.Slingshot); hub.OnSlingshotMaxStop(c.Slingshot); break;
            case "OnBirdSpawn": hub.OnBirdSpawn(c.Bird); break;
            case "OnBirdJumpToSlingshot": hub.OnBirdJumpToSlingshot(c.Bird); break;
            case "OnBirdLandInSlingshot": hub.OnBirdLandInSlingshot(c.Bird); break;
            case "OnBirdLaunch": hub.OnBirdLaunch(c.Bird); break;
            case "OnBirdActivateAbility": hub.OnBirdActivateAbility(c.Bird); break;
            case "OnBirdStartFuse": hub.OnBirdStartFuse(c.Bird); break;
            case "OnBirdStopFuse": hub.OnBirdStopFuse(c.Bird); break;
            case "OnBirdBlink": hub.OnBirdBlink(c.Bird); break;
            case "OnBirdLandInTensionHand": hub.OnBirdLandInTensionHand(c.Bird); break;
            case "OnBirdGrabbed": hub.OnBirdGrabbed(c.Bird); break;
            case "OnBirdDropped": hub.OnBirdDropped(c.Bird); break;
            case "OnBirdHitTeleportationPoint": hub.OnBirdHitTeleportationPoint(c.Bird); break;
            case "OnPigSpawn": hub.OnPigSpawn(c.Pig); break;
            case "OnPigHanging": hub.OnPigHanging(c.Pig); break;
            case "OnPigScreamReactionStart": hub.OnPigScreamReactionStart(c.Pig); break;
            case "OnPigScreamReactionStop": hub.OnPigScreamReactionStop(c.Pig); break;
            // Three calls share this key: the boss scream's start and stop and the end of a fall.
            // The row stays empty only if all three are silent.
            case "OnBossPigScreamReactionStart": hub.OnBossPigScreamReactionStart(c.Pig); hub.OnBossPigScreamReactionStop(c.Pig); hub.OnPigFallStop(c.Pig); break;
            case "OnNightmareLightningStrike": hub.OnNightmareLightningStrike(c.Lightning); break;
            // Without this throw, a mistyped key whose expected arrays are empty would pass
            // without calling the hub at all.
            default: throw new ArgumentException(operation);
        }
    }

    /// <summary>
    /// Gives the block a damage component that points back at it. Get-or-add means a second call
    /// for the same block reuses the component instead of attaching another.
    /// </summary>
    static DamageComponent Damage(TavolinComponentLevelBlock block)
    {
        var d = block.SceneObject.GetOrAddComponent<DamageComponent>();
        d.levelBlock = block;
        return d;
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_posts_its_sounds_and_haptics_in_order(string operation, string[] sounds, string[] haptics)
    {
        var cast = new Cast(rig);
        // Throws away whatever building the cast recorded, so the comparison sees only lines from
        // the raised operation. It has to come after the cast is built and before Raise.
        rig.SoundLines();
        Raise(rig.Hub, cast, operation);
        // Sequences are compared element by element, so a right set of lines in the wrong order
        // fails too.
        Assert.Equal(sounds, rig.SoundLines());
        Assert.Equal(haptics, rig.HapticLines());
    }

    /// <summary>
    /// Guards against typing errors that the table test cannot see, since a name misspelt both in
    /// the hub and in the table would still match there. Missing names are collected first and
    /// asserted at the end, so one run reports the whole list.
    /// </summary>
    [Fact]
    public void Every_fixed_event_name_the_hub_posts_is_in_the_game_sound_bank()
    {
        var bank = Game.Tests.Platform.SoundScene.GameBank;
        var missing = new List<string>();
        foreach (var row in Operations)
        {
            // Element 1 of a row is its sounds array; the key in element 0 and the haptics in
            // element 2 are not looked at.
            foreach (var line in (string[])row[1])
            {
                var parts = line.Split(' ');
                // A "set" line carries a parameter such as "menu=1", not an event name, so the
                // bank has nothing to find. "stop" lines do go on to the lookup.
                if (parts[0] == "set") continue;
                var name = parts[1];
                // Block, level, star and bird sounds come from designer data, not from the hub.
                if (name is "spawn" or "despawn" or "damage" or "destroy" or "destroy2" or "destroy3" or "fuse") continue;
                if (!bank.EventNames.Contains(name)) missing.Add(name);
            }
        }
        Assert.Empty(missing);
    }

    /// <summary>
    /// Each expected line is a model's name, a colon and a space, then the raised triggers and set
    /// bools joined by commas. "BirdModel: " with nothing after the space means the model must end
    /// with nothing raised.
    /// </summary>
    public static TheoryData<string, string[]> AnimatorEffects => new()
    {
        { "OnSlingshotTensionStartBird", new[] { "BirdModel: IdleTension, Tension=true" } },
        { "OnSlingshotTensionStopBird", new[] { "BirdModel: " } },
        { "OnSlingshotLaunch", new[] { "SlingshotModel: Release" } },
        { "OnBirdSpawn", new[] { "BirdModel: Spawn" } },
        { "OnBirdJumpToSlingshot", new[] { "BirdModel: JumpFly" } },
        { "OnBirdLandInSlingshot", new[] { "BirdModel: IdleSlingshot" } },
        { "OnBirdLaunch", new[] { "BirdModel: fly" } },
        { "OnBirdActivateAbility", new[] { "BirdModel: SpecialAbility" } },
        { "OnBirdLandInTensionHand", new[] { "BirdModel: IdleInTensionHand" } },
        { "OnBirdGrabbed", new[] { "BirdModel: IdleInTensionHand" } },
        { "OnPigSpawn", new[] { "PigModel: Spawn" } },
        { "OnPigHanging", new[] { "PigModel: HangBalloon" } },
        { "OnScoreboardStar", new[] { "StarModel: StarBlink" } },
        { "OnScaleScoreObject", new[] { "RowModel: Grow" } },
    };

    [Theory]
    [MemberData(nameof(AnimatorEffects))]
    public void Operations_set_their_animator_triggers_and_bools(string operation, string[] expected)
    {
        var cast = new Cast(rig);
        // Set beforehand so that the stop operation has something to clear; with the bool already
        // false, the empty result would prove nothing.
        if (operation == "OnSlingshotTensionStopBird") cast.Bird.anim!.SetBool("Tension", true);
        Raise(rig.Hub, cast, operation);
        // All five animators are read, not just the expected one, so a trigger raised on the wrong
        // model adds a line and fails the comparison.
        var models = new[] { cast.Bird.anim!, cast.SlingshotModel, cast.Pig.anim!, cast.Star.animator!, cast.Row.anim! };
        var raised = new List<string>();
        foreach (var m in models)
        {
            var set = PresentationRig.Raised(m);
            // Quiet models are left out, except the expected one, which is listed even when empty.
            // For the tension stop, expected[0] splits to "BirdModel", its set is empty, and the
            // line becomes "BirdModel: ", just as the table has it. Without the second condition
            // the list would be empty and that row could not match.
            if (set.Count > 0 || m.SceneObject.Name == expected[0].Split(':')[0]) raised.Add(m.SceneObject.Name + ": " + string.Join(", ", set));
        }
        Assert.Equal(expected, raised);
    }

    [Fact]
    public void A_lit_star_shows_its_effect_and_the_lit_material()
    {
        var cast = new Cast(rig);
        rig.Hub.OnScoreboardStar(cast.Board, cast.Star);
        // The cast switches this object off, so finding it active is the work of the hub.
        Assert.True(cast.Star.starFX!.ActiveSelf);
        Assert.Same(cast.Board.litStar, cast.Star.meshRenderer!.SharedMaterial);
    }

    [Fact]
    public void Launching_a_bird_frees_its_body_and_starts_its_trail_and_effect()
    {
        var cast = new Cast(rig);
        rig.Hub.OnBirdLaunch(cast.Bird);
        Assert.True(cast.Bird.col.Enabled);
        // A kinematic body is not moved by forces, so the bird could not fly unless launching
        // clears the flag.
        Assert.False(cast.Bird.rb.IsKinematic);
        Assert.True(cast.Bird.trail!.IsPlaying);
        // Slot 4 is also the slot the impact test finds its effect in. The positions compared are
        // local ones on both sides.
        Assert.Equal(cast.Bird.levelBlock.Transform.LocalPosition, rig.EffectLookup[4]!.Transform.LocalPosition);
        // One particle from a single launch shows that the effect was emitted once and not merely
        // moved into place.
        Assert.Equal(1, rig.EffectLookup[4]!.particleEffects[0].particleSystem!.ParticleCount);
    }

    [Fact]
    public void The_fuse_effect_is_shown_and_played_then_stopped_and_hidden()
    {
        var cast = new Cast(rig);
        rig.Hub.OnBirdStartFuse(cast.Bird);
        Assert.True(cast.Fuse.SceneObject.ActiveSelf);
        Assert.True(cast.Fuse.IsPlaying);
        // The stop is raised on the same bird straight after the start, so the two asserts below
        // check a change from shown and playing to hidden and no longer emitting.
        rig.Hub.OnBirdStopFuse(cast.Bird);
        Assert.False(cast.Fuse.SceneObject.ActiveSelf);
        Assert.False(cast.Fuse.IsEmitting);
    }

    [Fact]
    public void A_destroyed_balloon_lets_go_of_its_pig()
    {
        var cast = new Cast(rig);
        var balloonBlock = rig.MakeBlock("Balloon", BlockType.Balloon, Vector3.Zero);
        var balloon = balloonBlock.SceneObject.AddComponent<BalloonComponent>();
        // The way from the block to the pig runs over three links that must all be set: the
        // block's optional balloon component, the flag that a pig is attached, and the connected
        // body, which is the pig's level block and not the pig itself.
        balloon.connectedToPig = true;
        balloon.connectedBody = cast.Pig.levelBlock;
        balloonBlock.optionalBalloonComponent = balloon;
        // Set by hand, because the assert below would hold without any work by the hub if the pig
        // were not hanging.
        cast.Pig.hanging = true;

        rig.Hub.OnDamageComponentDestroy(balloonBlock, Damage(balloonBlock));

        Assert.False(cast.Pig.hanging);
        // The burst belongs to the balloon's position, not to that of the pig, which the cast
        // places at x = 3.
        Assert.Equal(Vector3.Zero, rig.EffectLookup[3]!.Transform.LocalPosition);
    }

    [Fact]
    public void An_effect_is_moved_and_emits_each_of_its_systems_its_own_count()
    {
        // The second argument is the effect's token and agrees with the lookup slot filled on the
        // next line. The hub is made after that, so that it finds the effect already in its slot.
        var effect = rig.MakeEffect("Burst", 6, systems: 2, burst: 7);
        rig.EffectLookup[6] = effect;
        var hub = rig.MakeHub(null);

        Assert.Equal(2, effect.particleEffects.Length);
        // With world simulation, particles already in the air keep their place when the shared
        // effect object is moved to the next spot.
        Assert.All(effect.particleEffects, e => Assert.Equal(ParticleSystemSimulationSpace.World, e.particleSystem!.SimulationSpace));
        var returned = hub.SpawnEffect(new Vector3(4f, 5f, 6f), effect);
        // A second spawn reuses the same object: it ends at the later position, and each of the
        // two systems holds 7 + 7 = 14 particles.
        hub.SpawnEffect(new Vector3(-1f, 0f, 0f), effect);

        Assert.Same(effect, returned);
        Assert.Equal(new Vector3(-1f, 0f, 0f), effect.Transform.LocalPosition);
        Assert.All(effect.particleEffects, e => Assert.Equal(14, e.particleSystem!.ParticleCount));
        hub.Dispose();
    }

    /// <summary>
    /// Here the list is filled before the template is copied, with a system that sits on another
    /// object. The copy must keep that one entry and its count of 3 and must not collect the system
    /// on its own object.
    /// </summary>
    [Fact]
    public void A_designer_filled_effect_list_is_used_as_it_stands()
    {
        var o = new SceneObject("Designed", rig.Ar.ARLevelRoot);
        var ps = o.AddComponent<ParticleSystem>();
        // Emission over time is off and the system is stopped and cleared, so it does not emit by
        // itself.
        ps.RateOverTime = 0f;
        ps.Stop(false, ParticleSystemStopBehavior.StopEmittingAndClear);
        var template = SceneObject.CreateTemplate("DesignedTemplate");
        template.AddComponent<ParticleSystem>();
        var designed = template.AddComponent<ParticleEffectComponent>();
        designed.particleEffects = new[] { new ParticleEffectComponent.ParticleEffectData { particleSystem = ps, emitterCount = 3 } };
        var copy = EngineObject.Instantiate(designed);

        Assert.Single(copy.particleEffects);
        Assert.Equal(3, copy.particleEffects[0].emitterCount);
        // The effects in the test above had their systems switched to World; this one staying
        // Local shows that the copy's own system was left alone.
        Assert.Equal(ParticleSystemSimulationSpace.Local, copy.GetComponent<ParticleSystem>()!.SimulationSpace);
    }

    [Fact]
    public void The_block_score_burst_is_emitted_at_the_world_point_facing_away_from_the_camera()
    {
        // Half scale makes local and world positions differ, so a burst placed with the
        // unconverted local position would be noticed.
        rig.Ar.ARWorldRoot.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        var cast = new Cast(rig);
        var effect = rig.EffectLookup[1]!;
        var before = effect.Transform.LocalPosition;
        rig.Hub.OnBlockScore(cast.Block);

        // Unlike the other effects, this one is not moved to the event. The position goes into the
        // particle itself, so the object has to stay where it was.
        Assert.Equal(before, effect.Transform.LocalPosition);
        var particles = new Particle[4];
        var system = effect.particleEffects[0].particleSystem!;
        Assert.Equal(1, system.GetParticles(particles));
        // The expected point is the block's local position taken through the level root into world
        // space.
        var w = rig.Ar.ARLevelRoot.TransformPoint(cast.Block.Transform.LocalPosition);
        Assert.True(MathX.ApproxEqual(w, particles[0].Position), $"{w} != {particles[0].Position}");
        // The expected rotation looks from the camera to the point, with the X and Y angles
        // negated and Z kept: angles of (10, 20, 0) would become (-10, -20, 0).
        var e = MathX.EulerAngles(MathX.LookRotation(w - rig.Ar.arCamera.Position));
        Assert.True(MathX.ApproxEqual(new Vector3(-e.X, -e.Y, e.Z), particles[0].Rotation3D));
    }

    /// <summary>
    /// Rows are magnitude, band and place within the band. The numbers fit straight lines from 1 to
    /// 5 for light, 5 to 15 for medium and 15 to 30 for heavy: 22.5 gives (22.5 - 15) / 15 = 0.5
    /// and 10 gives (10 - 5) / 10 = 0.5. The edges 5 and 15 belong to the lower band, and values
    /// outside are held to 0 or 1, as 0.5 and 100 show.
    /// </summary>
    public static TheoryData<float, string, float> ImpactBands => new()
    {
        { 30f, "heavy", 1f },
        { 22.5f, "heavy", 0.5f },
        { 15f, "medium", 1f },
        { 10f, "medium", 0.5f },
        { 5f, "light", 1f },
        { 3f, "light", 0.5f },
        { 0.5f, "light", 0f },
        { 100f, "heavy", 1f },
    };

    [Theory]
    [MemberData(nameof(ImpactBands))]
    public void An_impact_plays_the_sound_of_its_band_with_the_position_in_the_band(float magnitude, string band, float parameter)
    {
        var block = rig.MakeBlock("Block", BlockType.Ice, Vector3.Zero);
        // Any index but 0 keeps the funnel out of this test, as the first level is the one whose
        // impacts are counted.
        rig.Level.levelIndex = 3;
        rig.Hub.OnImpact(new Vector3(2f, 0f, 0f), block.blockTypeData, magnitude);

        // The invariant culture keeps the expected text at "0.5" on machines whose language writes
        // a decimal comma.
        var p = parameter.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The parameter comes before the posts, so the sounds start with the magnitude already in
        // place.
        Assert.Equal(new[] { $"set ImpactMagnitude={p} on Fx4", $"post {band} on Fx4", "post hit on Fx4" }, rig.SoundLines());
        Assert.Equal(new Vector3(2f, 0f, 0f), rig.EffectLookup[4]!.Transform.LocalPosition);
    }

    [Fact]
    public void Impacts_of_the_first_level_and_launches_reach_the_funnel_once_per_installation()
    {
        var tracker = new RecordingTracker();
        Tracking.RegisterTracker(tracker);
        // Called after the tracker is registered and before any event is raised, so that the steps
        // below have somewhere to arrive.
        rig.Funnel.SetTrackingAvaiable();
        var cast = new Cast(rig);

        // Index 1 is the second level, so its impact must leave no event; the same impact counts
        // once the index is 0.
        rig.Level.levelIndex = 1;
        rig.Hub.OnImpact(Vector3.Zero, cast.Block.blockTypeData, 3f);
        Assert.Empty(tracker.Events);

        rig.Level.levelIndex = 0;
        // Three rounds of impact and launch must still give each step once. The impact is raised
        // first in the loop, so "09_hit_block" comes before "08_throw_bird"; the numbers in the
        // names do not decide the order.
        for (int i = 0; i < 3; i++)
        {
            rig.Hub.OnImpact(Vector3.Zero, cast.Block.blockTypeData, 3f);
            rig.Hub.OnSlingshotLaunch(cast.Slingshot);
        }
        Assert.Equal(new[] { "09_hit_block", "08_throw_bird" }, tracker.Events.ConvertAll(e => (string)e["step"]!));
    }

    [Fact]
    public void Without_a_funnel_handler_launches_and_impacts_still_play()
    {
        // The null is the missing funnel handler, which the hub has to tolerate when launches and
        // impacts would report a step.
        var hub = rig.MakeHub(null);
        var cast = new Cast(rig);
        rig.SoundLines();
        hub.OnSlingshotLaunch(cast.Slingshot);
        hub.OnImpact(Vector3.Zero, cast.Block.blockTypeData, 3f);
        // One line from the launch plus three from the impact: the magnitude parameter, the band
        // sound and the hit.
        Assert.Equal(4, rig.SoundLines().Count);
        hub.Dispose();
    }

    [Fact]
    public void Level_music_after_a_win_comes_after_four_seconds_of_real_time_even_while_paused()
    {
        var cast = new Cast(rig);
        rig.Hub.OnScoreboardWin(cast.Board, cast.LevelTemplate.levelSettings);
        // Discards the "Win" line, so that silence in the next three seconds can be asserted.
        rig.SoundLines();
        // A time scale of 0 stops scaled time, so the music can come only if the delay is counted
        // in real time. Three one-second frames leave it waiting and the fourth reaches the four
        // seconds.
        Time.TimeScale = 0f;
        for (int i = 0; i < 3; i++)
        {
            rig.Frame(1f);
            rig.Hub.Tick();
        }
        Assert.Empty(rig.SoundLines());
        rig.Frame(1f);
        rig.Hub.Tick();
        Assert.Equal(new[] { "post MusicLevel1" }, rig.SoundLines());
        // The sound must leave the queue once played, or the next Tick could post it again.
        Assert.Equal(0, rig.Hub.DelayedSoundCount);
    }

    [Fact]
    public void Closing_the_score_board_drops_the_music_still_waiting()
    {
        var cast = new Cast(rig);
        rig.Hub.OnScoreboardLose(cast.Lose, cast.LevelTemplate);
        rig.Hub.OnScoreboardClose();
        // Read after the close, so the lines of both the losing and the closing are dropped and
        // only the later Tick is judged.
        rig.SoundLines();
        // Five seconds is longer than the four after which the music of a won level plays, so
        // music still in the queue would have been heard.
        rig.Frame(5f);
        rig.Hub.Tick();
        Assert.Empty(rig.SoundLines());
    }

    [Fact]
    public void A_pop_up_rises_fades_and_goes_back_to_its_pool_when_its_life_ends()
    {
        var cast = new Cast(rig);
        rig.Device.Head = new Vector3(0f, 0f, -10f);
        // A copy from the pool serves as the template here; the pop-up is drawn from the pool in
        // lookup slot 1.
        var popup = rig.Hub.SpawnScoreEffect(new Vector3(1f, 0f, 0f), rig.PoolLookup[1]!.Buffer[0])!;

        Assert.Same(rig.Ar.ARLevelRoot, popup.Transform.Parent);
        // The pop-up is moved by the head's position scaled to length 1, not by the direction from
        // the pop-up to the head. The head at (0, 0, -10) gives (0, 0, -1), so (1, 0, 0) becomes
        // (1, 0, -1).
        Assert.True(MathX.ApproxEqual(new Vector3(1f, 0f, -1f), popup.Transform.LocalPosition));
        Assert.True(MathX.ApproxEqual(new Vector3(0f, 0f, -1f), popup.Transform.Forward));

        rig.Frame(0.25f);
        rig.Hub.Tick();
        // A quarter of a second is a quarter of this pop-up's life, so it lives for one second.
        // The alpha follows as 1 - 0.25 = 0.75.
        Assert.Equal(0.25f, popup.elapsedTimeNormalized, 4);
        Assert.Equal(0.75f, popup.scoreText!.Color.A, 3);
        Assert.Equal(new Vector3(0f, 0.75f, -0.25f), popup.scoreText.Transform.LocalPosition);
        Assert.Equal(0.5f, popup.effectTransform!.LocalScale.X, 3);

        // Three more quarters bring the total to the full second, and the same Tick that reaches
        // it must also hand the pop-up back.
        for (int i = 0; i < 3; i++)
        {
            rig.Frame(0.25f);
            rig.Hub.Tick();
        }
        Assert.Equal(0, rig.Hub.ActiveScoreEffectCount);
        Assert.Same(rig.Parked, popup.Transform.Parent);
        // The text's offset has to be undone on return, otherwise the next use of this copy would
        // begin where the last one ended.
        Assert.Equal(Vector3.Zero, popup.scoreText.Transform.LocalPosition);
        Assert.Equal(0, rig.PoolLookup[1]!.Size);
    }

    [Fact]
    public void A_pop_up_whose_life_ends_within_one_frame_is_back_in_that_frame_even_with_no_lifetime()
    {
        // Token 2 with a lifetime of 0. The pool is put in slot 2 before the hub is made, so the
        // hub starts with it in place.
        var template = PresentationRig.PopupTemplate(2, 0f);
        rig.PoolLookup[2] = new LimitedPool<ScoreEffectComponent>(rig.Parked, template, 4);
        var hub = rig.MakeHub(null);
        var popup = hub.SpawnScoreEffect(Vector3.Zero, template)!;
        // Elapsed time and lifetime are both 0 here. A plain division would give NaN, which is
        // neither below nor above any limit, so the end of life has to be recognised in another
        // way or the pop-up would stay up.
        rig.Frame(0f);
        hub.Tick();
        Assert.Equal(0, hub.ActiveScoreEffectCount);
        Assert.Same(rig.Parked, popup.Transform.Parent);
        hub.Dispose();
    }

    [Fact]
    public void Four_copies_show_four_pop_ups_and_a_fifth_restarts_the_oldest_which_is_returned_once()
    {
        var pool = rig.PoolLookup[1]!;
        var template = pool.Buffer[0];
        var spawned = new List<ScoreEffectComponent>();
        var shown = new List<int>();
        // Six spawns 0.1 seconds apart against a pool of four. The oldest is 0.4 seconds old when
        // the fifth arrives, well inside its one-second life, so the count can stop at four only
        // because copies are reused and not because any ran out.
        for (int i = 0; i < 6; i++)
        {
            spawned.Add(rig.Hub.SpawnScoreEffect(new Vector3(i, 0f, 0f), template)!);
            rig.Frame(0.1f);
            rig.Hub.Tick();
            shown.Add(rig.Hub.ActiveScoreEffectCount);
        }
        Assert.Equal(new[] { 1, 2, 3, 4, 4, 4 }, shown);
        // Every copy is on show under the level root; the fifth and sixth restarted the two oldest in place.
        Assert.All(pool.Buffer, c => Assert.Same(rig.Ar.ARLevelRoot, c.Transform.Parent));
        // Index 4 is the fifth spawn: it gets the first copy back, and the sixth gets the second,
        // so reuse goes by age.
        Assert.Same(spawned[0], spawned[4]);
        Assert.Same(spawned[1], spawned[5]);
        // Taking away the unit step given by the head's position leaves the spawn point (5, 0, 0),
        // which shows that a restarted copy is also moved.
        Assert.Equal(new Vector3(5f, 0f, 0f), spawned[5].Transform.LocalPosition - MathX.SafeNormalize(rig.Input.GetHeadLevelPosition()));

        // Twelve frames of 0.1 seconds outlast the one-second life of the youngest pop-up, so all
        // four must have ended.
        for (int i = 0; i < 12; i++)
        {
            rig.Frame(0.1f);
            rig.Hub.Tick();
        }
        Assert.Equal(0, rig.Hub.ActiveScoreEffectCount);
        // Size is expected at 0 when every copy is parked. A restarted copy that was returned once
        // for each of its two spawns would upset this balance.
        Assert.Equal(0, pool.Size);
        Assert.All(pool.Buffer, c => Assert.Same(rig.Parked, c.Transform.Parent));
        Assert.DoesNotContain(rig.Logged, l => l.Type == LogType.Error);

        // The books balanced: the next four pops hand out four distinct copies again.
        var again = Enumerable.Range(0, 4).Select(i => rig.Hub.SpawnScoreEffect(Vector3.Zero, template)!).ToList();
        Assert.Equal(4, again.Distinct().Count());
        Assert.Equal(4, rig.Hub.ActiveScoreEffectCount);
    }

    [Fact]
    public void A_pending_pig_reaction_is_replaced_by_a_later_one_and_fires_after_its_own_delay()
    {
        var pig = rig.MakePig("Pig", Vector3.Zero);
        // Both reactions go to the same pig, which holds one pending animation, so the second call
        // must overwrite the trigger and the delay together.
        rig.Hub.OnPigHappyReaction(pig, 0.1f);
        rig.Hub.OnPigMadReaction(pig, 0.3f);

        rig.Frame(0.2f);
        rig.Hub.Tick();
        // At 0.2 seconds the first reaction's 0.1 has passed, yet nothing may fire, because the
        // later one replaced it.
        Assert.Empty(PresentationRig.Raised(pig.anim!));
        rig.Frame(0.2f);
        rig.Hub.Tick();
        // At 0.4 seconds the 0.3 of the second reaction is over and only "Mad" is raised. The
        // pending value is then null, so later frames have nothing to repeat.
        Assert.Equal(new[] { "Mad" }, PresentationRig.Raised(pig.anim!));
        Assert.Null(pig.animationToPlayAfterDelay);
    }

    /// <summary>
    /// Pairs of the reaction, a key for the switch below, and the animator trigger it ends in. They
    /// are the same word except for "Survive", which plays "Taunt".
    /// </summary>
    public static TheoryData<string, string> PigReactions => new()
    {
        { "Happy", "Happy" }, { "Mad", "Mad" }, { "Scared", "Scared" }, { "ShowOff", "ShowOff" },
        { "Flinch", "Flinch" }, { "Survive", "Taunt" }, { "Fall", "Fall" },
    };

    [Theory]
    [MemberData(nameof(PigReactions))]
    public void Each_pig_reaction_fires_its_trigger(string reaction, string trigger)
    {
        var pig = rig.MakePig("Pig", Vector3.Zero);
        var hub = rig.Hub;
        switch (reaction)
        {
            case "Happy": hub.OnPigHappyReaction(pig, 0f); break;
            case "Mad": hub.OnPigMadReaction(pig, 0f); break;
            case "Scared": hub.OnPigScaredReaction(pig, 0f); break;
            case "ShowOff": hub.OnPigShowOffReaction(pig, 0f); break;
            case "Flinch": hub.OnPigFlinchReaction(pig, 0f); break;
            case "Survive": hub.OnPigSurviveAtLevelEnd(pig, 0f); break;
            // A fall takes no delay argument, but like the others it only stores the trigger here
            // and leaves the firing to Tick.
            case "Fall": hub.OnPigFallStart(pig); break;
        }
        // Checked before any Tick: the hub keeps the trigger's hash on the pig. It also catches a
        // reaction name that no case handles, because nothing would be stored.
        Assert.Equal(Animator.StringToHash(trigger), pig.animationToPlayAfterDelay);
        // A frame time of 0 still fires a trigger that is due.
        rig.Frame(0f);
        hub.Tick();
        Assert.Equal(new[] { trigger }, PresentationRig.Raised(pig.anim!));
    }

    /// <summary>
    /// Expected lines for each world, in order. A nightmare world matches its plain counterpart
    /// except that rain is posted instead of stopped; for Cliff, Snow and Peak the rain lines also
    /// move behind "stop waterloopintrostop". The two start worlds end with their level-select
    /// music as well, and Test expects no sound at all.
    /// </summary>
    public static TheoryData<WorldType, string[]> Ambience => new()
    {
        {
            WorldType.Beach, new[]
            {
                "post waterloop", "post waterloopR on Right", "post waterloopL on Left", "stop amb/stonestop on Right", "stop amb/stonestop on Left",
                "stop amb/starstop on Right", "stop amb/starstop on Left", "stop amb/snowstop on Right", "stop amb/snowstop on Left",
                "stop amb/rainR on Right", "stop amb/rainL on Left",
            }
        },
        {
            WorldType.NightmareBeach, new[]
            {
                "post waterloop", "post waterloopR on Right", "post waterloopL on Left", "stop amb/stonestop on Right", "stop amb/stonestop on Left",
                "stop amb/starstop on Right", "stop amb/starstop on Left", "stop amb/snowstop on Right", "stop amb/snowstop on Left",
                "post amb/rainR on Right", "post amb/rainL on Left",
            }
        },
        {
            WorldType.Cliff, new[]
            {
                "post amb/stonestartR on Right", "post amb/stonestartL on Left", "post waterloopR on Right", "post waterloopL on Left",
                "stop amb/starstop on Right", "stop amb/starstop on Left", "stop amb/snowstop on Right", "stop amb/snowstop on Left",
                "stop amb/rainR on Right", "stop amb/rainL on Left", "stop waterloopintrostop",
            }
        },
        {
            WorldType.NightmareCliff, new[]
            {
                "post amb/stonestartR on Right", "post amb/stonestartL on Left", "post waterloopR on Right", "post waterloopL on Left",
                "stop amb/starstop on Right", "stop amb/starstop on Left", "stop amb/snowstop on Right", "stop amb/snowstop on Left",
                "stop waterloopintrostop", "post amb/rainR on Right", "post amb/rainL on Left",
            }
        },
        {
            WorldType.Snow, new[]
            {
                "post amb/snowstartR on Right", "post amb/snowstartL on Left", "stop amb/stonestop on Right", "stop amb/stonestop on Left",
                "stop amb/starstop on Right", "stop amb/starstop on Left", "stop waterloopstop on Right", "stop waterloopstop on Left",
                "stop amb/rainR on Right", "stop amb/rainL on Left", "stop waterloopintrostop",
            }
        },
        {
            WorldType.NightmareSnow, new[]
            {
                "post amb/snowstartR on Right", "post amb/snowstartL on Left", "stop amb/stonestop on Right", "stop amb/stonestop on Left",
                "stop amb/starstop on Right", "stop amb/starstop on Left", "stop waterloopstop on Right", "stop waterloopstop on Left",
                "stop waterloopintrostop", "post amb/rainR on Right", "post amb/rainL on Left",
            }
        },
        {
            WorldType.Peak, new[]
            {
                "post amb/starstartR on Right", "post amb/starstartL on Left", "stop amb/stonestop on Right", "stop amb/stonestop on Left",
                "stop waterloopstop on Right", "stop waterloopstop on Left", "stop amb/snowstop on Right", "stop amb/snowstop on Left",
                "stop amb/rainR on Right", "stop amb/rainL on Left", "stop waterloopintrostop",
            }
        },
        {
            WorldType.NightmarePeak, new[]
            {
                "post amb/starstartR on Right", "post amb/starstartL on Left", "stop amb/stonestop on Right", "stop amb/stonestop on Left",
                "stop waterloopstop on Right", "stop waterloopstop on Left", "stop amb/snowstop on Right", "stop amb/snowstop on Left",
                "stop waterloopintrostop", "post amb/rainR on Right", "post amb/rainL on Left",
            }
        },
        {
            WorldType.Start, new[]
            {
                "post waterloop", "stop amb/stonestop on Right", "stop amb/stonestop on Left", "stop amb/starstop on Right", "stop amb/starstop on Left",
                "stop amb/snowstop on Right", "stop amb/snowstop on Left", "stop amb/rainR on Right", "stop amb/rainL on Left", "post enterlevelselect",
            }
        },
        {
            WorldType.StartNightmare, new[]
            {
                "post waterloop", "stop amb/stonestop on Right", "stop amb/stonestop on Left", "stop amb/starstop on Right", "stop amb/starstop on Left",
                "stop amb/snowstop on Right", "stop amb/snowstop on Left", "post amb/rainR on Right", "post amb/rainL on Left", "post NightmareWorldSelect",
            }
        },
        { WorldType.Test, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Ambience))]
    public void Switching_world_plays_and_stops_its_ambience_right_emitter_first(WorldType world, string[] expected)
    {
        // The two names are what the table's "on Right" and "on Left" refer to.
        var right = new SceneObject("Right").Transform;
        var left = new SceneObject("Left").Transform;
        rig.Hub.OnSwitchWorld(world, right, left);
        Assert.Equal(expected, rig.SoundLines());
        // A world without ambience must leave a log line naming it, so that it does not go
        // unnoticed. For the other worlds the log is searched for unknown events, which would mean
        // that a name in the hub is not known to the sound side.
        if (world == WorldType.Test)
            Assert.Contains((LogType.Log, "[TavolinTriggers::OnSwitchWorld] unhandled world Test"), rig.Logged);
        else
            Assert.DoesNotContain(rig.Logged, l => l.Message.Contains("unknown event", StringComparison.Ordinal));
    }

    [Fact]
    public void Only_the_latest_hub_plays_a_lightning_strike_and_a_disposed_one_none()
    {
        // The rig's own hub is still alive beside this one, so a strike heard by both would be
        // recorded twice.
        var second = rig.MakeHub(null);
        var o = new SceneObject("Storm");
        var trigger = o.AddComponent<NightmareSceneLightningTrigger>();
        var bolt = new SceneObject("Bolt", o.Transform).AddComponent<ParticleSystem>();
        trigger.lightnings = new ParticleSystem?[] { bolt };
        // With at most 0.01 seconds of spread, a strike is due after about half a second: one
        // frame of 0.3 is too early and the second, at 0.6, is enough.
        trigger.emitInterval = 0.5f;
        trigger.emitIntervalRandomness = 0.01f;
        // Called by hand after the fields are filled, so that it runs with the bolt and the
        // interval in place.
        trigger.Awake();
        rig.SoundLines();

        rig.Frame(0.3f);
        rig.Frame(0.3f);
        Assert.Equal(new[] { "post amb/lightning on Bolt" }, rig.SoundLines());

        // After the latest hub is gone the strike must stay silent; it does not fall back to the
        // first hub, which still exists.
        second.Dispose();
        // Stopped so that finding it playing at the end proves a new strike and not one left over
        // from before.
        bolt.Stop();
        rig.Frame(0.3f);
        rig.Frame(0.3f);
        Assert.Empty(rig.SoundLines());
        Assert.True(bolt.IsPlaying, "the trigger strikes on without listeners");
    }

    [Fact]
    public void Pausing_audio_reaches_the_latest_pause_callback()
    {
        // These are static calls without a hub instance; the rig's callback receives true for
        // pause and false for unpause.
        TavolinTriggers.OnPauseAudio();
        TavolinTriggers.OnUnpauseAudio();
        Assert.Equal(new[] { true, false }, rig.PauseCalls);
    }

    [Fact]
    public void A_template_without_a_usable_token_is_reported_once_and_plays_no_effect()
    {
        var stray = rig.MakeEffect("Stray", 0);
        // Its token is 2 but it is put in slot 6, and this mismatch is reported while the hub is
        // being made. The stray effect with token 0 is put in no slot, so it comes to light only
        // when it is used.
        var misfiled = rig.MakeEffect("Misfiled", 2);
        rig.EffectLookup[6] = misfiled;
        var hub = rig.MakeHub(null);
        Assert.Contains(rig.Logged, l => l.Type == LogType.Error && l.Message.Contains("Misfiled", StringComparison.Ordinal));

        Assert.Null(hub.SpawnEffect(Vector3.One, stray));
        // Repeated on purpose: the effect is refused again, but the error must not be logged a
        // second time.
        Assert.Null(hub.SpawnEffect(Vector3.One, stray));
        var noPool = PresentationRig.PopupTemplate(9, 1f);
        Assert.Null(hub.SpawnScoreEffect(Vector3.One, noPool));
        // Three refused calls give two errors, one for the stray effect and one for the pop-up
        // with token 9.
        Assert.Equal(2, rig.Logged.Count(l => l.Type == LogType.Error && l.Message.Contains("which no lookup slot holds", StringComparison.Ordinal)));

        // The event still sounds, on the level root's behalf, when its effect cannot be shown.
        var block = rig.MakeBlock("Block", BlockType.Rock, Vector3.Zero);
        block.blockTypeData.prefabDespawnFx = stray;
        rig.SoundLines();
        hub.OnLevelBlockDespawn(block);
        // With a usable effect this line reads "post despawn on Fx2"; here it has no emitter name.
        Assert.Equal(new[] { "post despawn" }, rig.SoundLines());
        hub.Dispose();
    }
}
