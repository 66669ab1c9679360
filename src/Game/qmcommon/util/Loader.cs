using System.Collections;

namespace QMCommon;

/// <summary>
/// Loads a scene behind the faders: waits for the faders to settle, loads in the background with
/// activation held back, takes at least <see cref="minimumTime"/>, covers the screen, then lets the
/// scene activate and removes itself.
/// </summary>
public class Loader : Behavior
{
    /// <summary>Name of the scene to load.</summary>
    public string scene = "";
    /// <summary>Seconds of scaled time the loader takes at least.</summary>
    public float minimumTime;

    public override void Start()
    {
        StartRoutine(Load());
    }

    IEnumerator Load()
    {
        var faders = FindObjectsOfType<Fader>();
        EngineObject.DontDestroyOnLoad(SceneObject);
        float startTime = Time.TimeSinceStart;
        while (!AllDone(faders)) yield return null;

        var op = SceneManager.LoadSceneAsync(scene);
        if (op == null)
        {
            // Already logged by the scene manager; nothing has been covered yet.
            Destroy(SceneObject);
            yield break;
        }
        op.AllowSceneActivation = false;
        while (op.Progress < 0.9f) yield return null;
        while (Time.TimeSinceStart - startTime < minimumTime) yield return null;

        if (faders.Count > 0)
        {
            for (int i = 0; i < faders.Count; i++)
                if (Alive(faders[i])) faders[i].targetAlpha = 1f;
            while (!AllDone(faders)) yield return null;
        }
        op.AllowSceneActivation = true;
        Destroy(SceneObject);
    }

    static bool AllDone(List<Fader> faders)
    {
        for (int i = 0; i < faders.Count; i++)
            if (Alive(faders[i]) && !faders[i].Done) return false;
        return true;
    }
}
