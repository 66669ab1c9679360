using Platform;

/// <summary>
/// The presentation hub: the one place where game events become sounds, particle effects, score
/// pop-ups, animator triggers, haptics and onboarding funnel steps. Gameplay code calls one
/// operation per event, on the main thread or, for what the physics step discovers, through the
/// effect ring drained once per frame. Created once by a front end and ticked once per frame.
/// </summary>
/// <remarks>
/// Every position handed to the hub is in level space (local to <see cref="ARTransforms.ARLevelRoot"/>).
/// Sound event names are passed to the audio middleware unchanged. Nothing here allocates during
/// play beyond list growth: pop-ups come from fixed pools, effects are single pre-made instances
/// moved and emitted in place, and animator triggers use hashes computed once.
/// </remarks>
public partial class TavolinTriggers : IDisposable
{
    static readonly int StarBlinkID = Animator.StringToHash("StarBlink");
    static readonly int IdleTensionID = Animator.StringToHash("IdleTension");
    static readonly int TensionID = Animator.StringToHash("Tension");
    static readonly int ReleaseID = Animator.StringToHash("Release");
    static readonly int SpawnID = Animator.StringToHash("Spawn");
    static readonly int JumpFlyID = Animator.StringToHash("JumpFly");
    static readonly int IdleSlingshotID = Animator.StringToHash("IdleSlingshot");
    static readonly int FlyID = Animator.StringToHash("fly");
    static readonly int SpecialAbilityID = Animator.StringToHash("SpecialAbility");
    static readonly int IdleInTensionHandID = Animator.StringToHash("IdleInTensionHand");
    static readonly int HangBalloonID = Animator.StringToHash("HangBalloon");

    /// <summary>Invoked by <see cref="OnPauseAudio"/> and <see cref="OnUnpauseAudio"/>; the latest hub sets it.</summary>
    static Action<bool>? onPauseGame;

    /// <summary>The hub that hears the lightning strikes: the latest one made and not yet disposed.</summary>
    static TavolinTriggers? lightningListener;
    static bool lightningSubscribed;

    readonly ARTransforms arTransforms = null!;
    readonly DamageSettings damageSettings = null!;
    readonly InputHandler inputHandler = null!;
    readonly LevelContext levelContext = null!;
    readonly LimitedPool<ScoreEffectComponent>?[] scoreEffectPrefabPoolLookup = Array.Empty<LimitedPool<ScoreEffectComponent>?>();
    readonly ParticleEffectComponent?[] particleEffectPrefabPoolLookup = Array.Empty<ParticleEffectComponent?>();
    readonly FunnelTrackingHandler? funnelTrackingHandler;
    readonly Action<bool>? ownPauseCallback;

    /// <summary>The score pop-ups now animating.</summary>
    readonly List<ScoreEffectComponent> activeScoreEffects = new(128);
    /// <summary>Sounds waiting to be posted: event name and seconds of real time left.</summary>
    readonly List<(string eventName, float secondsLeft)> delayedSounds = new(8);

    readonly int tauntID, happyID, madID, scaredID, showOffID, flinchID, fallID;

    /// <summary>Tokens already reported as unusable, so that a bad template is reported once, not every frame.</summary>
    readonly HashSet<int> reportedTokens = new();

    /// <summary>A hub with nothing behind it, for recording doubles in tests.</summary>
    protected TavolinTriggers()
    {
    }

    public TavolinTriggers(ARTransforms arTransforms, DamageSettings damageSettings, InputHandler inputHandler, LevelContext levelContext,
        Action<bool>? onPauseGame, LimitedPool<ScoreEffectComponent>?[] scoreEffectPrefabPoolLookup,
        ParticleEffectComponent?[] particleEffectPrefabPoolLookup, FunnelTrackingHandler? funnelTrackingHandler)
    {
        tauntID = Animator.StringToHash("Taunt");
        happyID = Animator.StringToHash("Happy");
        madID = Animator.StringToHash("Mad");
        scaredID = Animator.StringToHash("Scared");
        showOffID = Animator.StringToHash("ShowOff");
        flinchID = Animator.StringToHash("Flinch");
        fallID = Animator.StringToHash("Fall");

        this.arTransforms = arTransforms;
        this.damageSettings = damageSettings;
        this.inputHandler = inputHandler;
        this.levelContext = levelContext;
        this.scoreEffectPrefabPoolLookup = scoreEffectPrefabPoolLookup ?? Array.Empty<LimitedPool<ScoreEffectComponent>?>();
        this.particleEffectPrefabPoolLookup = particleEffectPrefabPoolLookup ?? Array.Empty<ParticleEffectComponent?>();
        this.funnelTrackingHandler = funnelTrackingHandler;
        TavolinTriggers.onPauseGame = onPauseGame;
        ownPauseCallback = onPauseGame;

        ValidateTokens();

        // One subscription for the process, whatever the number of hubs made: the latest hub plays
        // the strikes, so a second hub (a restart, a test) neither leaks nor doubles the sound.
        lightningListener = this;
        if (!lightningSubscribed)
        {
            NightmareSceneLightningTrigger.LightningStrike += DispatchLightningStrike;
            lightningSubscribed = true;
        }
    }

    /// <summary>Stops hearing the lightning strikes and drops its pause callback (when they are still this hub's).</summary>
    public void Dispose()
    {
        if (lightningListener == this) lightningListener = null;
        if (ownPauseCallback != null && onPauseGame == ownPauseCallback) onPauseGame = null;
        GC.SuppressFinalize(this);
    }

    static void DispatchLightningStrike(SceneObject lightning) => lightningListener?.OnNightmareLightningStrike(lightning);

    /// <summary>
    /// Every slot of the lookups from 1 up must hold the template of its own token; a mismatch is
    /// a set-up error that would otherwise show as the wrong effect or a fault mid-play.
    /// </summary>
    void ValidateTokens()
    {
        for (int i = 1; i < scoreEffectPrefabPoolLookup.Length; i++)
        {
            var pool = scoreEffectPrefabPoolLookup[i];
            if (pool == null || pool.Capacity == 0) continue;
            var copy = pool.Buffer[0];
            if (copy.prefabPoolToken != i)
                TavolinDebug.Error($"[TavolinTriggers::TavolinTriggers] score pop-up pool {i} holds copies with token {copy.prefabPoolToken}");
        }
        for (int i = 1; i < particleEffectPrefabPoolLookup.Length; i++)
        {
            var effect = particleEffectPrefabPoolLookup[i];
            if (effect != null && effect.prefabPoolToken != i)
                TavolinDebug.Error($"[TavolinTriggers::TavolinTriggers] particle effect slot {i} holds '{effect.Name}' with token {effect.prefabPoolToken}");
        }
    }

    // ---- sound helpers ----

    /// <summary>Posts the event on the component's object (globally when there is none).</summary>
    public void PlaySound(Component? obj, string eventName) => SoundEngine.PostEvent(eventName, ObjectOf(obj), SoundEventAction.Play);

    public void PlaySound(SceneObject? obj, string eventName) => SoundEngine.PostEvent(eventName, obj, SoundEventAction.Play);

    public void PlaySound(string eventName) => SoundEngine.PostEvent(eventName, null, SoundEventAction.Play);

    /// <summary>Posts the event with the stop action on the component's object (globally when there is none).</summary>
    public void StopSound(Component? obj, string eventName) => SoundEngine.PostEvent(eventName, ObjectOf(obj), SoundEventAction.Stop);

    /// <summary>Sets a named parameter of an event's sound on the object (globally when none).</summary>
    public void SetSoundParameter(string eventName, string parameterName, float value, Component? parent) =>
        SoundEngine.SetParameter(parameterName, value, ObjectOf(parent));

    /// <summary>Posts the event globally after <paramref name="delay"/> seconds of real time.</summary>
    public void PlaySoundAfterDelay(string eventName, float delay) => delayedSounds.Add((eventName, delay));

    /// <summary>Drops every sound still waiting.</summary>
    public void ResetEventQueue() => delayedSounds.Clear();

    static SceneObject? ObjectOf(Component? c) => c != null && c.IsAlive ? c.SceneObject : null;

    // ---- spawning helpers ----

    /// <summary>Moves the template's one instance to the level position and emits each of its systems there.</summary>
    public ParticleEffectComponent? SpawnEffect(Vector3 levelLocalPosition, ParticleEffectComponent? prefab)
    {
        var effect = EffectInstance(prefab);
        if (effect == null) return null;
        effect.Transform.LocalPosition = levelLocalPosition;
        var effects = effect.particleEffects;
        for (int i = 0; i < effects.Length; i++)
        {
            var system = effects[i].particleSystem;
            if (system != null) system.Emit(effects[i].emitterCount);
        }
        return effect;
    }

    /// <summary>The block-score burst: emitted at the world point of the level position, turned to face away from the AR camera.</summary>
    public ParticleEffectComponent? SpawnBlockScoreEffect(Vector3 levelLocalPosition, ParticleEffectComponent? prefab)
    {
        var effect = EffectInstance(prefab);
        if (effect == null) return null;
        var w = arTransforms.ARLevelRoot.TransformPoint(levelLocalPosition);
        var e = MathX.EulerAngles(MathX.LookRotation(w - arTransforms.arCamera.Position));
        var emitParams = new EmitParams { Position = w, Rotation3D = new Vector3(-e.X, -e.Y, e.Z) };
        var effects = effect.particleEffects;
        for (int i = 0; i < effects.Length; i++)
        {
            var system = effects[i].particleSystem;
            if (system != null) system.Emit(emitParams, effects[i].emitterCount);
        }
        return effect;
    }

    /// <summary>
    /// A score pop-up from the template's pool, one unit from the level position toward the head,
    /// facing along that direction.
    /// </summary>
    public ScoreEffectComponent? SpawnScoreEffect(Vector3 levelLocalPosition, ScoreEffectComponent? prefab)
    {
        var pool = ScorePool(prefab);
        if (pool == null) return null;

        var f = MathX.SafeNormalize(inputHandler.GetHeadLevelPosition());
        var copy = pool.Pop(arTransforms.ARLevelRoot, levelLocalPosition + f, MathX.LookRotation(f));
        copy.elapsedTimeNormalized = 0f;
        if (!copy.isActive)
        {
            copy.isActive = true;
            activeScoreEffects.Add(copy);
        }
        return copy;
    }

    ParticleEffectComponent? EffectInstance(ParticleEffectComponent? prefab)
    {
        if (prefab == null) return null;
        int token = prefab.prefabPoolToken;
        var effect = token > 0 && token < particleEffectPrefabPoolLookup.Length ? particleEffectPrefabPoolLookup[token] : null;
        if (effect == null || !effect.IsAlive)
        {
            ReportToken(token, prefab.Name, "particle effect");
            return null;
        }
        return effect;
    }

    LimitedPool<ScoreEffectComponent>? ScorePool(ScoreEffectComponent? prefab)
    {
        if (prefab == null) return null;
        int token = prefab.prefabPoolToken;
        var pool = token > 0 && token < scoreEffectPrefabPoolLookup.Length ? scoreEffectPrefabPoolLookup[token] : null;
        if (pool == null || pool.Capacity == 0)
        {
            ReportToken(token, prefab.Name, "score pop-up");
            return null;
        }
        return pool;
    }

    void ReportToken(int token, string templateName, string kind)
    {
        if (reportedTokens.Add(token))
            TavolinDebug.Error($"[TavolinTriggers::Spawn] the {kind} template '{templateName}' has token {token}, which no lookup slot holds");
    }

    /// <summary>Resets the pop-up's text, returns it to its pool and takes it out of the animating list.</summary>
    void RetireScoreEffect(int i)
    {
        var effect = activeScoreEffects[i];
        if (effect.scoreText != null) effect.scoreText.Transform.LocalPosition = Vector3.Zero;
        effect.isActive = false;
        // With every copy out the ring counts its oldest as returned while that pop-up still
        // plays; pushing it again at its end would free a slot a live pop-up holds. Such a copy is
        // only parked; the ring's books already have it back.
        var pool = ScorePool(effect);
        if (pool != null)
        {
            if (pool.IsCountedOut(effect)) pool.Push(effect);
            else pool.Park(effect);
        }
        int last = activeScoreEffects.Count - 1;
        activeScoreEffects[i] = activeScoreEffects[last];
        activeScoreEffects.RemoveAt(last);
    }

    /// <summary>Score pop-ups now animating (for the front end's diagnostics and tests).</summary>
    public int ActiveScoreEffectCount => activeScoreEffects.Count;

    /// <summary>Sounds waiting to be posted.</summary>
    public int DelayedSoundCount => delayedSounds.Count;

    // ---- tick ----

    /// <summary>Once per rendered frame: score pop-ups, delayed sounds, pending pig triggers.</summary>
    public virtual void Tick()
    {
        float dt = Time.DeltaTime;

        for (int i = 0; i < activeScoreEffects.Count; i++)
        {
            var effect = activeScoreEffects[i];
            if (!effect.IsAlive)
            {
                int last = activeScoreEffects.Count - 1;
                activeScoreEffects[i] = activeScoreEffects[last];
                activeScoreEffects.RemoveAt(last);
                i--;
                continue;
            }
            // A lifetime of zero or less ends at once rather than never (0 / 0 would never reach 1).
            effect.elapsedTimeNormalized = effect.stayAliveForSeconds > 0f
                ? effect.elapsedTimeNormalized + dt / effect.stayAliveForSeconds
                : 1f;
            float t = effect.elapsedTimeNormalized;
            if (effect.effectTransform != null)
            {
                float s = effect.scaleAnimation.Evaluate(t);
                effect.effectTransform.LocalScale = new Vector3(s, s, s);
            }
            if (effect.scoreText != null)
            {
                var text = effect.scoreText;
                var c = text.Color;
                text.Color = new Color(c.R, c.G, c.B, effect.alphaAnimation.Evaluate(t));
                text.Transform.LocalPosition = new Vector3(0f, effect.heightAnimation.Evaluate(t), effect.forwardAnimation.Evaluate(t));
            }
            if (t >= 1f)
            {
                RetireScoreEffect(i);
                i--;
            }
        }

        float u = Time.UnscaledDeltaTime;
        for (int i = 0; i < delayedSounds.Count; i++)
        {
            var (eventName, secondsLeft) = delayedSounds[i];
            float left = secondsLeft - u;
            if (left <= 0f)
            {
                PlaySound(eventName);
                int last = delayedSounds.Count - 1;
                delayedSounds[i] = delayedSounds[last];
                delayedSounds.RemoveAt(last);
                i--;
            }
            else
            {
                delayedSounds[i] = (eventName, left);
            }
        }

        var pigs = levelContext.pigs;
        for (int i = 0; i < pigs.Count; i++)
        {
            var pig = pigs[i];
            if (pig.animationToPlayAfterDelay is not int hash) continue;
            pig.delayBeforeAnimation -= dt;
            if (pig.delayBeforeAnimation <= 0f)
            {
                if (pig.anim != null) pig.anim.SetTrigger(hash);
                pig.animationToPlayAfterDelay = null;
            }
        }
    }

    // ---- music, menus and buttons ----

    public virtual void OnStartGame()
    {
        PlaySound("MusicStart");
        SetSoundParameter("MusicLevel1", "menu", 1f, null);
    }

    public virtual void OnStartLevel(TavolinComponentLevel level) => PlaySound(level.levelSettings.levelMusic);

    public virtual void OnEnterLevelSelect(Theme currentTheme)
    {
        PlaySound("enterlevelselectsound");
        if (currentTheme == Theme.Normal) PlaySound("enterlevelselect");
        else if (currentTheme == Theme.Nightmare) PlaySound("NightmareWorldSelect");
    }

    public virtual void OnUnlockVacationWorld() => PlaySound("UnlockWorld");

    /// <summary>The level is placed; the location is not used.</summary>
    public virtual void OnPlaceLevel(Vector3 location)
    {
        inputHandler.PlayHapticOnce(HapticType.OnClick, InputType.MenuHand);
        PlaySound("waterloop");
    }

    public virtual void OnTapTitleScreen() => PlaySound("star3");

    public virtual void OnTapEnabledButton(Component comp)
    {
        PlaySound(comp, "klickbutton");
        inputHandler.PlayHapticOnce(HapticType.OnClick, InputType.MenuHand);
    }

    public virtual void OnTapDisabledButton(Component comp)
    {
        PlaySound(comp, "LevelLocked");
        inputHandler.PlayHapticOnce(HapticType.OnDisabled, InputType.MenuHand);
    }

    public virtual void OnButtonClick(TavolinButton button) => PlaySound(button, "klickbutton");

    public virtual void OnDisabledButtonClick(TavolinButton button) => PlaySound(button, "LevelLocked");

    public virtual void OnBuyWorldSuccess(TavolinButton button) => PlaySound(button, "star3");

    public virtual void OnBuyWorldFailed(TavolinButton button) => OnDisabledButtonClick(button);

    public virtual void OnAdButtonBecameAvailable(Component comp) => PlaySound(comp, "star1");

    public virtual void OnGotLevelPoint() => PlaySound("ui_buyitem");

    // ---- world ambience ----

    /// <summary>Starts the world's ambience on the right and left emitters and stops the others.</summary>
    public virtual void OnSwitchWorld(WorldType world, Transform right, Transform left)
    {
        switch (world)
        {
            case WorldType.Beach:
            case WorldType.NightmareBeach:
                PlaySound("waterloop");
                Both(true, "waterloopR", "waterloopL", right, left);
                Both(false, "amb/stonestop", "amb/stonestop", right, left);
                Both(false, "amb/starstop", "amb/starstop", right, left);
                Both(false, "amb/snowstop", "amb/snowstop", right, left);
                Rain(world == WorldType.NightmareBeach, right, left);
                break;
            case WorldType.Cliff:
            case WorldType.NightmareCliff:
                Both(true, "amb/stonestartR", "amb/stonestartL", right, left);
                Both(true, "waterloopR", "waterloopL", right, left);
                Both(false, "amb/starstop", "amb/starstop", right, left);
                Both(false, "amb/snowstop", "amb/snowstop", right, left);
                EndWorldAmbience(world == WorldType.NightmareCliff, right, left);
                break;
            case WorldType.Snow:
            case WorldType.NightmareSnow:
                Both(true, "amb/snowstartR", "amb/snowstartL", right, left);
                Both(false, "amb/stonestop", "amb/stonestop", right, left);
                Both(false, "amb/starstop", "amb/starstop", right, left);
                Both(false, "waterloopstop", "waterloopstop", right, left);
                EndWorldAmbience(world == WorldType.NightmareSnow, right, left);
                break;
            case WorldType.Peak:
            case WorldType.NightmarePeak:
                Both(true, "amb/starstartR", "amb/starstartL", right, left);
                Both(false, "amb/stonestop", "amb/stonestop", right, left);
                Both(false, "waterloopstop", "waterloopstop", right, left);
                Both(false, "amb/snowstop", "amb/snowstop", right, left);
                EndWorldAmbience(world == WorldType.NightmarePeak, right, left);
                break;
            case WorldType.Start:
            case WorldType.StartNightmare:
                PlaySound("waterloop");
                Both(false, "amb/stonestop", "amb/stonestop", right, left);
                Both(false, "amb/starstop", "amb/starstop", right, left);
                Both(false, "amb/snowstop", "amb/snowstop", right, left);
                bool nightmare = world == WorldType.StartNightmare;
                Rain(nightmare, right, left);
                PlaySound(nightmare ? "NightmareWorldSelect" : "enterlevelselect");
                break;
            default:
                TavolinDebug.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "[TavolinTriggers::OnSwitchWorld] unhandled world {0}", world));
                break;
        }
    }

    /// <summary>The normal worlds stop the rain and then the intro water; the nightmare worlds stop the intro water and then play the rain.</summary>
    void EndWorldAmbience(bool nightmare, Transform right, Transform left)
    {
        if (nightmare)
        {
            StopSound(null, "waterloopintrostop");
            Rain(true, right, left);
        }
        else
        {
            Rain(false, right, left);
            StopSound(null, "waterloopintrostop");
        }
    }

    void Rain(bool play, Transform right, Transform left) => Both(play, "amb/rainR", "amb/rainL", right, left);

    /// <summary>One action on both emitters, the right one first.</summary>
    void Both(bool play, string rightEvent, string leftEvent, Transform right, Transform left)
    {
        if (play)
        {
            PlaySound(right, rightEvent);
            PlaySound(left, leftEvent);
        }
        else
        {
            StopSound(right, rightEvent);
            StopSound(left, leftEvent);
        }
    }

    // ---- score board ----

    public virtual void OnScoreboardWin(Scoreboard scoreboard, LevelSettings levelSettings)
    {
        PlaySound("Win");
        PlaySoundAfterDelay(levelSettings.levelMusic, 4f);
    }

    public virtual void OnScoreboardLose(LoseScreen loseScreen, TavolinComponentLevel level)
    {
        PlaySound("Lose");
        PlaySoundAfterDelay(level.levelSettings.levelMusic, 4f);
    }

    /// <summary>The win or lose screen is left: a level music still waiting is dropped.</summary>
    public virtual void OnScoreboardClose() => ResetEventQueue();

    public virtual void OnScoreboardStar(Scoreboard scoreboard, TavolinComponentStar star)
    {
        if (star.starFX != null) star.starFX.SetActive(true);
        if (star.meshRenderer != null) star.meshRenderer.SharedMaterial = scoreboard.litStar;
        if (star.animator != null) star.animator.SetTrigger(StarBlinkID);
        PlaySound(star, star.audioEventName);
    }

    public virtual void OnScoreboardCounterStart(Scoreboard scoreboard) => PlaySound(scoreboard, "scoreboardstart");

    public virtual void OnScoreboardCounterPause(Scoreboard scoreboard) => PlaySound(scoreboard, "scoreboardpause");

    public virtual void OnScoreboardCounterStop(Scoreboard scoreboard) => StopSound(scoreboard, "scoreboardstop");

    public virtual void OnLevelPointsCountUpStart(Scoreboard scoreboard) => OnScoreboardCounterStart(scoreboard);

    public virtual void OnLevelPointsCountUpStop(Scoreboard scoreboard) => OnScoreboardCounterStop(scoreboard);

    public virtual void OnScaleScoreObject(ScoreboardBreakdownComponent comp)
    {
        PlaySound(comp, "tutorialshow");
        PlaySound(comp, "OnScaleScoreObject");
        if (comp.hasAnimation && comp.anim != null) comp.anim.SetTrigger(comp.animationTrigger);
    }

    public virtual void OnScoreboardObjectDespawn(Vector3 levelPosition, Vector3 localScale, ParticleEffectComponent? prefabDespawnFx, string soundDespawn)
    {
        var effect = SpawnEffect(levelPosition, prefabDespawnFx);
        if (effect != null)
        {
            var t = effect.Transform;
            t.LocalScale = localScale;
            t.Rotation = MathX.LookRotation(t.Position - arTransforms.arCamera.Position);
        }
        PlaySound(effect, soundDespawn);
    }

    // ---- blocks ----

    public virtual void OnLevelBlockSpawn(TavolinComponentLevelBlock levelBlock)
    {
        var type = levelBlock.blockTypeData;
        SpawnEffect(levelBlock.Transform.LocalPosition, type.prefabSpawnFx);
        PlaySound(levelBlock, type.soundSpawn);
    }

    public virtual void OnLevelBlockDespawn(TavolinComponentLevelBlock levelBlock)
    {
        var type = levelBlock.blockTypeData;
        var effect = SpawnEffect(levelBlock.Transform.LocalPosition, type.prefabDespawnFx);
        PlaySound(effect, type.soundDespawn);
    }

    public virtual void OnLevelBlockDestroy(TavolinComponentLevelBlock levelBlock)
    {
        var type = levelBlock.blockTypeData;
        var effect = SpawnEffect(levelBlock.Transform.LocalPosition, type.prefabDestroyFx);
        PlaySound(effect, type.soundDestroy);
        PlaySound(effect, type.soundDestroyExtra);
        PlaySound(effect, type.soundDestroyExtra2);
    }

    public virtual void OnDamageComponentDestroy(TavolinComponentLevelBlock levelBlock, DamageComponent damage)
    {
        if (levelBlock.BlockType == BlockType.Balloon && levelBlock.optionalBalloonComponent is { connectedToPig: true } balloon
            && balloon.connectedBody?.optionalPigComponent is { } pig)
        {
            pig.hanging = false;
        }
        var type = levelBlock.blockTypeData;
        var effect = SpawnEffect(levelBlock.Transform.LocalPosition, type.prefabDestroyFx);
        PlaySound(effect, type.soundDestroy);
    }

    public virtual void OnDamageComponentSwitchState(DamageComponent damage)
    {
        var type = damage.levelBlock.blockTypeData;
        var effect = SpawnEffect(damage.Transform.LocalPosition, type.prefabDamageFx);
        PlaySound(effect, type.soundDamage);
    }

    /// <summary>The impact sound in three bands of the impact magnitude, with the band position as its parameter.</summary>
    public virtual void OnImpact(Vector3 levelPosition, BlockTypeData blockTypeData, float impactMagnitude)
    {
        float m = impactMagnitude;
        string eventName;
        float v;
        if (m > damageSettings.impactMediumMax)
        {
            eventName = blockTypeData.soundImpactHeavy;
            v = MathX.InverseLerp(damageSettings.impactMediumMax, damageSettings.impactHeavyMax, m);
        }
        else if (m > damageSettings.impactLightMax)
        {
            eventName = blockTypeData.soundImpactMedium;
            v = MathX.InverseLerp(damageSettings.impactLightMax, damageSettings.impactMediumMax, m);
        }
        else
        {
            eventName = blockTypeData.soundImpactLight;
            v = MathX.InverseLerp(1f, damageSettings.impactLightMax, m);
        }
        var effect = SpawnEffect(levelPosition, blockTypeData.prefabImpactFx);
        SetSoundParameter(eventName, "ImpactMagnitude", v, effect);
        PlaySound(effect, eventName);
        PlaySound(effect, blockTypeData.soundImpactHit);
        if (levelContext.levelIndex == 0) TrackFunnelEvent(FunnelTrackingHandler.Funnel.HitBlock);
    }

    public virtual void OnBirdImpactPig(Vector3 levelPosition, BlockTypeData blockTypeData) =>
        SpawnEffect(levelPosition, blockTypeData.prefabHitFx);

    public virtual void OnBlockScore(TavolinComponentLevelBlock levelBlock) =>
        SpawnBlockScoreEffect(levelBlock.Transform.LocalPosition, levelBlock.blockTypeData.prefabScoreFx);

    /// <summary>The pig's score pop-up; its text comes from the template, so score and multiplier are not shown by code.</summary>
    public virtual void OnPigScore(TavolinComponentPig pig, int score, int scoreMultiplier) =>
        SpawnScoreEffect(pig.levelBlock.Transform.LocalPosition, pig.levelBlock.blockTypeData.scoreFx);

    public virtual void OnBirdScore(TavolinComponentBird bird, int score) =>
        SpawnScoreEffect(bird.levelBlock.Transform.LocalPosition, bird.levelBlock.blockTypeData.scoreFx);

    void TrackFunnelEvent(FunnelTrackingHandler.Funnel step) => funnelTrackingHandler?.TrackFunnelEvent(step);

    // ---- slingshot ----

    public virtual void OnSlingshotTensionStart(TavolinComponentSlingshot slingshot)
    {
        PlaySound(slingshot, "slingshot/stretch/hard");
        PlaySound(slingshot, "slingshot/grab");
    }

    public virtual void OnSlingshotTensionStartBird(TavolinComponentSlingshot slingshot, TavolinComponentBird bird)
    {
        PlaySound(slingshot, bird.soundStretch);
        if (bird.anim != null)
        {
            bird.anim.SetTrigger(IdleTensionID);
            bird.anim.SetBool(TensionID, true);
        }
    }

    public virtual void OnSlingshotTensionTick(TavolinComponentSlingshot slingshot, float stringTensionNormalized, float tensionDeltaPerSecond)
    {
        SetSoundParameter("slingshot/stretch/hard", "SlingshotStretchPitch", stringTensionNormalized, slingshot);
        SetSoundParameter("slingshot/stretch/hard", "SlingshotStretchVolume",
            MathX.Clamp01(stringTensionNormalized * 10f * MathF.Abs(tensionDeltaPerSecond)), slingshot);
    }

    public virtual void OnSlingshotTensionStop(TavolinComponentSlingshot slingshot) => StopSound(slingshot, "slingshot/stretch/hard");

    public virtual void OnSlingshotTensionStopBird(TavolinComponentSlingshot slingshot, TavolinComponentBird bird)
    {
        StopSound(slingshot, bird.soundStretch);
        if (bird.anim != null) bird.anim.SetBool(TensionID, false);
    }

    public virtual void OnSlingshotLaunch(TavolinComponentSlingshot slingshot)
    {
        PlaySound(slingshot, "slingshot/fire");
        if (slingshot.anim != null) slingshot.anim.SetTrigger(ReleaseID);
        TrackFunnelEvent(FunnelTrackingHandler.Funnel.ThrowBird);
    }

    public virtual void OnSlingshotMaxStart(TavolinComponentSlingshot slingshot)
    {
    }

    public virtual void OnSlingshotMaxStop(TavolinComponentSlingshot slingshot)
    {
    }

    // ---- birds ----

    static void Trigger(Animator? anim, int hash)
    {
        if (anim != null) anim.SetTrigger(hash);
    }

    public virtual void OnBirdSpawn(TavolinComponentBird bird)
    {
        var type = bird.levelBlock.blockTypeData;
        SpawnEffect(bird.levelBlock.Transform.LocalPosition, type.prefabSpawnFx);
        PlaySound(bird, type.soundSpawn);
        Trigger(bird.anim, SpawnID);
    }

    public virtual void OnBirdJumpToSlingshot(TavolinComponentBird bird)
    {
        if (bird.trail != null) bird.trail.Play();
        Trigger(bird.anim, JumpFlyID);
        PlaySound(bird, bird.soundJumpToSlingshot);
    }

    public virtual void OnBirdLandInSlingshot(TavolinComponentBird bird) => Trigger(bird.anim, IdleSlingshotID);

    public virtual void OnBirdLaunch(TavolinComponentBird bird)
    {
        if (bird.col != null) bird.col.Enabled = true;
        if (bird.rb != null) TavolinAux.SetKinematic(bird.rb, false);
        SpawnEffect(bird.levelBlock.Transform.LocalPosition, bird.prefabLaunchFx);
        if (bird.trail != null) bird.trail.Play();
        PlaySound(bird, bird.soundLaunch);
        Trigger(bird.anim, FlyID);
    }

    public virtual void OnBirdActivateAbility(TavolinComponentBird bird)
    {
        Trigger(bird.anim, SpecialAbilityID);
        SpawnEffect(bird.levelBlock.Transform.LocalPosition, bird.prefabSpecialAbilityFx);
        PlaySound(bird, bird.soundSpecialAbility);
    }

    public virtual void OnBirdStartFuse(TavolinComponentBird bird)
    {
        var fuse = bird.optionalFuseEffect;
        if (fuse == null) return;
        fuse.SceneObject.SetActive(true);
        fuse.Play();
        PlaySound(fuse, bird.levelBlock.blockTypeData.soundFuse);
    }

    public virtual void OnBirdStopFuse(TavolinComponentBird bird)
    {
        var fuse = bird.optionalFuseEffect;
        if (fuse == null) return;
        fuse.Stop();
        fuse.SceneObject.SetActive(false);
        StopSound(fuse, bird.levelBlock.blockTypeData.soundFuse);
    }

    public virtual void OnBirdBlink(TavolinComponentBird bird)
    {
    }

    public virtual void OnBirdLandInTensionHand(TavolinComponentBird bird) => Trigger(bird.anim, IdleInTensionHandID);

    public virtual void OnBirdGrabbed(TavolinComponentBird bird)
    {
        PlaySound(bird, "slingshot/grab");
        Trigger(bird.anim, IdleInTensionHandID);
    }

    public virtual void OnBirdDropped(TavolinComponentBird bird)
    {
        PlaySound(bird, bird.soundJumpToSlingshot);
        PlaySound(bird, "woosh");
    }

    public virtual void OnBirdHitTeleportationPoint(TavolinComponentBird bird) => PlaySound(bird, bird.soundHitTeleportationPoint);

    // ---- pigs ----

    public virtual void OnPigSpawn(TavolinComponentPig pig)
    {
        var type = pig.levelBlock.blockTypeData;
        var effect = SpawnEffect(pig.levelBlock.Transform.LocalPosition, type.prefabSpawnFx);
        PlaySound(effect, type.soundSpawn);
        Trigger(pig.anim, SpawnID);
    }

    public virtual void OnPigHanging(TavolinComponentPig pig) => Trigger(pig.anim, HangBalloonID);

    /// <summary>A pig holds one pending trigger: a later reaction replaces one that has not fired yet.</summary>
    static void SetPendingTrigger(TavolinComponentPig pig, int hash, float delay)
    {
        pig.delayBeforeAnimation = delay;
        pig.animationToPlayAfterDelay = hash;
    }

    public virtual void OnPigHappyReaction(TavolinComponentPig pig, float delay) => SetPendingTrigger(pig, happyID, delay);

    public virtual void OnPigMadReaction(TavolinComponentPig pig, float delay) => SetPendingTrigger(pig, madID, delay);

    public virtual void OnPigScaredReaction(TavolinComponentPig pig, float delay) => SetPendingTrigger(pig, scaredID, delay);

    public virtual void OnPigShowOffReaction(TavolinComponentPig pig, float delay) => SetPendingTrigger(pig, showOffID, delay);

    public virtual void OnPigFlinchReaction(TavolinComponentPig pig, float delay) => SetPendingTrigger(pig, flinchID, delay);

    public virtual void OnPigSurviveAtLevelEnd(TavolinComponentPig pig, float delay) => SetPendingTrigger(pig, tauntID, delay);

    public virtual void OnPigFallStart(TavolinComponentPig pig) => SetPendingTrigger(pig, fallID, 0f);

    public virtual void OnPigFallStop(TavolinComponentPig pig)
    {
    }

    public virtual void OnPigScreamReactionStart(TavolinComponentPig pig) => PlaySound(pig, "grubhog/idle/fall");

    public virtual void OnPigScreamReactionStop(TavolinComponentPig pig) => StopSound(pig, "grubhog/idle/fall");

    public virtual void OnBossPigScreamReactionStart(TavolinComponentPig bossPig)
    {
    }

    public virtual void OnBossPigScreamReactionStop(TavolinComponentPig bossPig)
    {
    }

    // ---- scenery and pause ----

    public virtual void OnNightmareLightningStrike(SceneObject lightning) => PlaySound(lightning, "amb/lightning");

    public static void OnPauseAudio() => onPauseGame?.Invoke(true);

    public static void OnUnpauseAudio() => onPauseGame?.Invoke(false);
}
