using System.Numerics;
using Content;
using Engine;

namespace Dremm;

/// <summary>
/// A placed level as the player sees it until the phone front end takes over the window: the
/// level standing on the fake room's coffee table under a soft sun, its towers under physics and
/// its characters idling and looking at the camera, which circles the table slowly from the
/// slingshot's side. The arrow keys turn the camera around the table and raise or lower it.
/// </summary>
public static class LevelShow
{
    /// <summary>Builds the show of level <paramref name="level"/>; null, with the reason on the error stream, when there is no such level.</summary>
    public static LevelStage? Build(int level)
    {
        var content = GameContent.Load();
        if (level < 0 || level >= content.Levels.Length)
        {
            Console.Error.WriteLine($"there is no level {level}: levels are numbered 0 to {content.Levels.Length - 1}");
            return null;
        }

        var ar = new ARTransforms();
        var context = new LevelContext();
        var input = new StillInputHandler(ar);
        content.AssignEffectTokens();
        var parked = new SceneObject("Parked pop-ups");
        parked.SetActive(false);
        var stage = new LevelStage(content, ar, context, input, () => new TavolinTriggers(ar, content.Damage, input, context, null,
            content.Effects.CreatePopupPools(parked.Transform, 8), content.Effects.CreateInstances(ar.ARLevelRoot), null));
        stage.BuildRoom();
        LevelStage.BuildSun();
        var cam = stage.BuildCamera("Main Camera");
        cam.SceneObject.Tag = "MainCamera";
        // The phone is the camera: the head the characters look at and the pop-ups face is here.
        ar.ARCameraRoot = cam.Transform;
        ar.arCamera = cam.Transform;
        if (Debug.LinesVisible) cam.SceneObject.AddComponent<Axes>();

        var title = new SceneObject("Title");
        var text = title.AddComponent<TextMesh>();
        text.Text = "Dremm";
        text.FontSize = 64;
        text.CharacterSize = 0.6f;
        text.Anchor = TextAnchor.MiddleCenter;
        text.Alignment = TextAlignment.Center;
        text.Color = new Color(1f, 0.97f, 0.9f);
        text.EnableVertexGradient = true;
        text.ColorGradient = new VertexGradient(Color.White, Color.White, new Color(1f, 0.8f, 0.45f), new Color(1f, 0.8f, 0.45f));
        title.SetActive(false);

        var show = new SceneObject("Level show").AddComponent<Show>();
        show.stage = stage;
        show.level = level;
        show.cam = cam;
        show.title = title;
        show.looks = new CharacterLookAtHandler(context, new[] { cam.Transform });
        // Nobody aims here: an idle slingshot, so the pigs react only to falls, balloons and a close camera.
        var slingshot = new SceneObject("Slingshot").AddComponent<TavolinComponentSlingshot>();
        show.moods = new PigEmotionalStateHandler(context, stage.Triggers, input, slingshot, new TrajectoryHandler(content.TrajectoryMarkers));
        return stage;
    }

    /// <summary>Spawns the level, ticks the presentation, moves the camera and the title.</summary>
    sealed class Show : Behavior
    {
        const float OrbitDegreesPerSecond = 6f;
        const float KeyDegreesPerSecond = 60f;

        public LevelStage stage = null!;
        public int level;
        public Camera cam = null!;
        public SceneObject title = null!;
        public CharacterLookAtHandler looks = null!;
        public PigEmotionalStateHandler moods = null!;

        float angle, lift;
        bool framed;
        Vector3 centre;
        float distance = 30f;
        Vector3 titleAt;

        public override void Start()
        {
            stage.Levels.Create(stage.Context, level);
            Place();
        }

        public override void Update()
        {
            var ctx = stage.Context;
            if (!framed && ctx.isInitialized && ctx.levelSpawnEffect == null)
            {
                framed = true;
                var (c, extent, top) = stage.LevelExtent();
                titleAt = new Vector3(c.X, top + 4f, c.Z);
                centre = c;
                float radius = MathF.Max(9f, extent + 1f);
                distance = radius / MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f) * 1.15f;
                // The same size on screen whatever the level's size.
                title.GetComponent<TextMesh>()!.CharacterSize = distance * 0.02f;
                title.SetActive(true);
            }
            float dt = Time.DeltaTime;
            angle += OrbitDegreesPerSecond * dt;
            if (Input.GetKey(KeyCode.LeftArrow)) angle += KeyDegreesPerSecond * dt;
            if (Input.GetKey(KeyCode.RightArrow)) angle -= KeyDegreesPerSecond * dt;
            if (Input.GetKey(KeyCode.UpArrow)) lift += dt;
            if (Input.GetKey(KeyCode.DownArrow)) lift -= dt;
            lift = MathX.Clamp(lift, -0.35f, 0.6f);
            Place();
            if (framed) moods.Tick();
            stage.Triggers.Tick();
        }

        public override void LateUpdate()
        {
            // After the animators have posed the characters, so the turned necks win.
            if (framed) looks.LateTick();
        }

        void Place()
        {
            // From the slingshot's side, a little above, as a player standing at the table.
            var dir = Vector3.Normalize(new Vector3(0.3f, 0.5f + lift, -1f));
            dir = Vector3.Transform(dir, MathX.AngleAxis(angle, MathX.Up));
            cam.Transform.Position = centre + dir * distance;
            cam.Transform.LookAt(centre);
            var t = title.Transform;
            t.Position = titleAt;
            var face = t.Position - cam.Transform.Position;
            face.Y = 0f;
            if (face.LengthSquared() > 1e-6f) t.Rotation = MathX.LookRotation(face, MathX.Up);
        }
    }

    /// <summary>Developer view: the world axes at the origin.</summary>
    sealed class Axes : Behavior
    {
        public override void Update()
        {
            Debug.DrawRay(Vector3.Zero, MathX.Right * 2, Color.Red);
            Debug.DrawRay(Vector3.Zero, MathX.Up * 2, Color.Green);
            Debug.DrawRay(Vector3.Zero, MathX.Forward * 2, Color.Blue);
        }
    }
}
