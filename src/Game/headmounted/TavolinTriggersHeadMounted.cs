/*
 * Turns events of head-mounted play into sounds, animator triggers and spawned effects. The
 * methods keep no state and do not call one another: the caller raises an event, and the method
 * acts on the object passed in, or plays a sound with no source object. Teleportation raises two
 * of them, one when a point starts to be hovered and one after the player has been moved. Methods
 * with empty bodies give a derived class a place to react.
 */
using Platform;

/// <summary>The presentation of the events only the head-mounted front end raises.</summary>
public partial class TavolinTriggers
{
    /// <summary>The level of the nightmare intro, the one cut-scene with its own music.</summary>
    public const int NightmareIntroLevelIndex = 52;

    public virtual void OnIntroStart(IntroComponent intro)
    {
        // The timeline is optional: without one the animation is skipped, but the balloon's sound
        // is still requested.
        if (intro.timeLine != null)
        {
            intro.timeLine.SceneObject.SetActive(true);
            intro.timeLine.Play();
        }
        PlaySound(intro.balloon, "pigBalloon");
    }

    public virtual void OnIntroStop(IntroComponent intro)
    {
        intro.timeLine?.Stop();
        intro.SceneObject.SetActive(false);
        // The stop event goes straight to the sound engine with the balloon as its source, after
        // the intro's object has been switched off.
        if (intro.balloon != null) SoundEngine.PostEvent("pigBalloonStop", intro.balloon, SoundEventAction.Stop);
    }

    public virtual void OnOutroStart(OutroComponent outro)
    {
        outro.balloonAnimator?.SetTrigger("PlayOutro");
        PlaySound(outro, "Outrostart");
        PlaySound("outro");
    }

    public virtual void OnOutroSkip(OutroComponent outro)
    {
        outro.balloonAnimator?.SetTrigger("AfterOutro");
        StopSound(outro, "OutroStop");
    }

    public virtual void OnPlayOutroClip(Transform obj, string sound) => PlaySound(obj, sound);

    public virtual void OnStopOutroClip(Transform obj, string sound) => StopSound(obj, sound);

    public virtual void OnEnterPartyPeak(OutroComponent outro)
    {
        // Without an animator there is nothing to prepare. CrashComplete is cleared before the
        // trigger is set, so the animator does not meet BeforeOutro with the flag still true.
        if (outro.balloonAnimator == null) return;
        outro.balloonAnimator.SetBool("CrashComplete", false);
        outro.balloonAnimator.SetTrigger("BeforeOutro");
    }

    public virtual void OnButtonHover(TavolinButton button, bool isHover)
    {
        // Leaving a button is silent; only entering it plays the sound.
        if (isHover) PlaySound(button, "hoover");
    }

    public virtual void OnWorldImpact(WorldImpactComponent worldImpactComponent, Vector3 levelPosition)
    {
        var fx = SpawnEffect(levelPosition, worldImpactComponent.prefabImpactFx);
        // The sound is tied to the spawned effect, so an impact that spawns none is silent too.
        if (fx != null) PlaySound(fx, worldImpactComponent.soundImpact);
    }

    public virtual void OnTeleport() => PlaySound("teleport");

    public virtual void OnHoverTeleportationPoint(TeleportationComponent teleportationComponent) => PlaySound(teleportationComponent, "hoover");

    public virtual void OnFadeOutStart(CameraFadeComponent camera)
    {
    }

    public virtual void OnFadeInDone(CameraFadeComponent camera)
    {
    }

    public virtual void OnSelectLevel(TavolinComponentLevel? level) => PlaySound("hitlevelselect");

    public virtual void OnGameDataReset()
    {
    }

    public virtual void OnUnlockSpookyWorld()
    {
        PlaySound("UnlockWorld");
        PlaySound("zap");
    }

    public virtual void OnTutorialSpawn(TutorialComponent tutorial) => PlaySound(tutorial, "tutorialshow");

    public virtual void OnTutorialDespawn(TutorialComponent tutorial)
    {
    }

    public virtual void OnSpawnCutscene(int levelIndex, SceneObject cutSceneGamobject)
    {
        // Level 52 starts the music here; spawning the cut-scene of level 51, for example, plays
        // nothing.
        if (levelIndex == NightmareIntroLevelIndex) PlaySound("Nightmareintromusic");
    }

    public virtual void OnStartCutscene(int levelIndex, SceneObject cutSceneGamobject)
    {
        if (levelIndex == NightmareIntroLevelIndex) PlaySound("Nightmareintrosound");
    }

    public virtual void OnStopCutscene(int levelIndex, SceneObject cutSceneGamobject)
    {
        // The stop is itself an event sent through PlaySound, not a StopSound call.
        if (levelIndex == NightmareIntroLevelIndex) PlaySound("Nightmareintrostop");
    }

    public virtual void OnRain(bool on)
    {
    }

    public virtual void OnEnvironmentEffect(Component effectOnImpact, string eventName) => PlaySound(effectOnImpact, eventName);
}
