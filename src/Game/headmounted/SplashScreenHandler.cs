/// <summary>
/// The first scene of the head-mounted front end: starts loading "Main" at once, shows the
/// developer's and then the publisher's logo for 2 s each, then the game logo with a loading bar
/// that follows the start-up's progress. The entry point waits for <see cref="done"/> and then
/// unloads this scene.
/// </summary>
public class SplashScreenHandler : Behavior
{
    public static float warmupShaderProgress;
    public static bool done;
    public static readonly WaitForSeconds logoShowForSeconds = new(2f);

    public Camera? logoCamera;
    public SceneObject? quenmoorLogo;
    public SceneObject? vantrelLogo;
    public SceneObject? gameLogo;
    public Slider? loadingBar;
    public Vector3 validPlayerForward = new(0f, 0f, 1f);

    /// <summary>The name of the scene this one loads.</summary>
    public const string MainSceneName = "Main";

    public override void Awake()
    {
        warmupShaderProgress = 0f;
        if (logoCamera != null) logoCamera.NearClipPlane = 0.05f;
        loadingBar?.SceneObject.SetActive(false);
        quenmoorLogo?.SetActive(false);
        vantrelLogo?.SetActive(false);
        gameLogo?.SetActive(false);
    }

    public override void Start() => StartRoutine(LogoRoutine());

    System.Collections.IEnumerator LogoRoutine()
    {
        SceneManager.LoadSceneAsync(MainSceneName, LoadSceneMode.Additive);
        yield return null;
        if (logoCamera != null)
        {
            var f = logoCamera.Transform.Forward;
            f.Y = 0f;
            float len = f.Length();
            if (len > 0.001f) validPlayerForward = f / len;
        }
        yield return null;
        quenmoorLogo?.SetActive(true);
        yield return logoShowForSeconds;
        quenmoorLogo?.SetActive(false);
        vantrelLogo?.SetActive(true);
        yield return logoShowForSeconds;
        vantrelLogo?.SetActive(false);
        done = true;
    }

    public override void Update()
    {
        if (done && warmupShaderProgress >= 0.6f && warmupShaderProgress <= 0.9f)
        {
            if (gameLogo != null && !gameLogo.ActiveSelf) gameLogo.SetActive(true);
            if (loadingBar != null && !loadingBar.SceneObject.ActiveSelf) loadingBar.SceneObject.SetActive(true);
        }
        else if (gameLogo != null && gameLogo.ActiveSelf) gameLogo.SetActive(false);
        if (loadingBar != null) loadingBar.Value = MathF.Min(1f, MathX.Clamp01(MathX.InverseLerp(0.6f, 0.9f, warmupShaderProgress)));
    }

    /// <summary>Puts a logo 1.5 ahead of the player's eye and a little below, facing along the player's view.</summary>
    public void RefreshLogoTransform(Transform logo)
    {
        var camPos = logoCamera != null ? logoCamera.Transform.LocalPosition : Vector3.Zero;
        logo.LocalPosition = 1.5f * validPlayerForward + 0.2f * new Vector3(0f, -1f, 0f) + camPos;
        logo.LocalRotation = MathX.LookRotation(validPlayerForward, MathX.Up);
    }
}
