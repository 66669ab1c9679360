/// <summary>
/// The overlay drawn over the headset view after the camera has rendered: a full-view quad in
/// <see cref="color"/> at <see cref="currentAlpha"/>. Nothing is drawn while the alpha is 0.
/// </summary>
public class CameraFadeComponent : Behavior
{
    public Material? fadeMaterial;
    public Color color = Color.Black;
    public float currentAlpha;

    public override void OnPostRender()
    {
        if (currentAlpha <= 0f) return;
        color.A = currentAlpha;
        if (fadeMaterial != null)
        {
            fadeMaterial.Color = color;
            fadeMaterial.SetPass(0);
        }
        GL.PushMatrix();
        GL.LoadOrtho();
        GL.Begin(GL.QUADS);
        GL.Color(color);
        GL.Vertex3(0f, 0f, 1f);
        GL.Vertex3(0f, 1f, 1f);
        GL.Vertex3(1f, 1f, 1f);
        GL.Vertex3(1f, 0f, 1f);
        GL.End();
        GL.PopMatrix();
    }
}

/// <summary>
/// Hides moves and scene swaps behind black: <see cref="Fade"/> goes to black, runs its action and
/// comes back; <see cref="FadeOut"/> goes to black and holds until <see cref="FadeIn"/>. Fades run
/// on real time, so a paused game still fades.
/// </summary>
/// <remarks>
/// A fade asked for while another one's action is still pending keeps that action: both run at
/// black, the older first, so a teleport and a level entry that overlap both happen.
/// </remarks>
public class FadeHandler
{
    public enum State
    {
        Idle = 0,
        FadeOut = 1,
        FadeIn = 2,
    }

    public CameraFadeComponent cameraFadeComponent;
    public TavolinTriggers tavolinTriggers;
    public State state;
    public State prevState;
    public bool waitForFadeIn;
    public float duration;
    public Action? onFaded;

    public FadeHandler(CameraFadeComponent cameraFadeComponent, TavolinTriggers tavolinTriggers)
    {
        this.cameraFadeComponent = cameraFadeComponent;
        this.tavolinTriggers = tavolinTriggers;
    }

    public void Fade(float duration, Action? onFaded)
    {
        this.duration = duration;
        if (this.onFaded != null && onFaded != null && this.onFaded != onFaded)
        {
            var first = this.onFaded;
            this.onFaded = () => { first(); onFaded(); };
        }
        else if (onFaded != null) this.onFaded = onFaded;
        state = State.FadeOut;
    }

    public void FadeOut(float duration)
    {
        this.duration = duration;
        waitForFadeIn = true;
        state = State.FadeOut;
    }

    public void FadeIn(float duration)
    {
        this.duration = duration;
        waitForFadeIn = false;
    }

    /// <summary>
    /// The scene change's own hold at black. It is kept apart from <see cref="waitForFadeIn"/>:
    /// the play-space fade clears that one when the head comes back, which must not leave a scene
    /// change waiting for a black it never reaches.
    /// </summary>
    public bool sceneChangeHold;

    /// <summary>Goes to black and holds there for a scene change until <see cref="ReleaseSceneChange"/>.</summary>
    public void HoldForSceneChange(float duration)
    {
        this.duration = duration;
        sceneChangeHold = true;
        state = State.FadeOut;
    }

    /// <summary>Lets the scene change's black go; the view comes back unless another hold keeps it.</summary>
    public void ReleaseSceneChange(float duration)
    {
        this.duration = duration;
        sceneChangeHold = false;
    }

    bool Held => waitForFadeIn || sceneChangeHold;

    public bool IsFaded => Held && MathF.Abs(cameraFadeComponent.currentAlpha - 1f) < 1e-5f;

    public void Tick()
    {
        switch (state)
        {
            case State.FadeOut:
                if (prevState != State.FadeOut)
                {
                    prevState = State.FadeOut;
                    cameraFadeComponent.Enabled = true;
                    tavolinTriggers.OnFadeOutStart(cameraFadeComponent);
                }
                MoveAlpha(1f);
                if (!Held && cameraFadeComponent.currentAlpha >= 1f)
                {
                    state = State.FadeIn;
                    var action = onFaded;
                    onFaded = null;
                    action?.Invoke();
                    tavolinTriggers.OnFadeInDone(cameraFadeComponent);
                }
                break;
            case State.FadeIn:
                if (prevState != State.FadeIn) prevState = State.FadeIn;
                MoveAlpha(0f);
                if (cameraFadeComponent.currentAlpha <= 0f) state = State.Idle;
                break;
            default:
                if (prevState != State.Idle)
                {
                    prevState = State.Idle;
                    cameraFadeComponent.Enabled = false;
                }
                break;
        }
    }

    /// <summary>
    /// A full swing takes half the duration. A duration of 0 (or less) reaches the target at once;
    /// dividing by it would leave NaN behind on a frame without time.
    /// </summary>
    void MoveAlpha(float target)
    {
        float a = cameraFadeComponent.currentAlpha;
        if (duration <= 0f)
        {
            cameraFadeComponent.currentAlpha = target;
            return;
        }
        float step = Time.UnscaledDeltaTime / (duration * 0.5f);
        cameraFadeComponent.currentAlpha = a < target ? MathF.Min(target, a + step) : MathF.Max(target, a - step);
    }
}

/// <summary>
/// Sits on the head's collision point and reports when the head is inside scenery it may not
/// enter (layer 16), so that the play-space constraints fade the view.
/// </summary>
public class FadeOnImpactComponent : Behavior
{
    public const int SceneryLayer = 16;
    const float Radius = 0.125f;

    public bool fade;
    public int collisionCounter;
    readonly Collider[] hits = new Collider[16];

    public override void Update()
    {
        int n = Engine.Physics.OverlapSphereNonAlloc(Transform.Position, Radius, hits);
        bool found = false;
        for (int i = 0; i < n; i++)
        {
            var c = hits[i];
            if (c.SceneObject.Layer == SceneryLayer)
            {
                fade = true;
                collisionCounter++;
                found = true;
                break;
            }
            fade = false;
        }
        if (!found && fade)
        {
            collisionCounter--;
            fade = collisionCounter > 0;
        }
    }
}
