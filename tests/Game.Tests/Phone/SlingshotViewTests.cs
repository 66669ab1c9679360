using System.Numerics;
using Engine;
using Game.Tests.App;
using QMCommon.AR;

namespace Game.Tests.Phone;

/// <summary>
/// The slingshot as the player holds it over the first level with the shipped content: small at the
/// foot of the view, its preview reaching the level, and a shot that leaves no animator complaint.
/// </summary>
public class SlingshotViewTests
{
    [Fact]
    public void The_waiting_bird_sits_small_at_the_foot_of_the_view_and_the_preview_reaches_the_level()
    {
        var warnings = new List<string>();
        void Sink(string m, string st, LogType t) { if (t != LogType.Log && m.Contains("[Animator]")) warnings.Add(m); }
        Log.MessageReceived += Sink;
        try
        {
            using var app = new PhoneApp().Start();
            app.ToFirstLevel();
            Assert.True(app.RunUntil(() => EndToEndRoadTests.BirdLoaded(app), 900));
            app.Frames(30);
            var camera = ARContentCamera.Instance!.scaledCamera!;
            var bird = app.Entry.levelContext.birds.First(b => b.flightState == BirdFlightState.InSlingshot);
            var centre = camera.WorldToScreenPoint(bird.Transform.Position);
            var bounds = bird.SceneObject.GetComponentsInChildren<Renderer>().Select(r => r.Bounds).Aggregate((a, b) => { a.Encapsulate(b); return a; });
            var top = camera.WorldToScreenPoint(bird.Transform.Position + camera.Transform.Up * bounds.Extents.Y);
            float height = 2f * (top.Y - centre.Y);
            Assert.True(centre.Z > 0f && centre.X > 0f && centre.X < Screen.Width, "the bird is out of the view: " + centre);
            Assert.InRange(centre.Y / Screen.Height, 0.08f, 0.35f); // in the lower part, above the edge (y from the bottom)
            Assert.InRange(height / Screen.Height, 0.05f, 0.2f);

            // A pull that lands on the hut: the preview's arc runs until it touches the level.
            var from = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.55f);
            app.Input.MovePointer(from);
            app.Input.PressPointer();
            app.Frame();
            for (int i = 1; i <= 10; i++)
            {
                app.Input.MovePointer(from - new Vector2(0f, Screen.Height * 0.0135f * i));
                app.Frame();
            }
            var trajectory = app.Entry.trajectoryHandler;
            Assert.True(trajectory.IsIntersecting(), "the preview ends in mid-air");
            var hit = trajectory.GetLatestTrajectoryHitWorldPosition();
            var level = app.Entry.levelContext.pigs[0].Transform.Position;
            Assert.True(Vector3.Distance(hit, level) < 8f, $"the preview ends at {hit}, far from the pig at {level}");
            app.Input.ReleasePointer();
            app.RunUntil(() => app.Entry.levelContext.pigs.Count == 0 || app.Entry.levelContext.birds.All(b => b.flightState != BirdFlightState.InFlight), 900);
        }
        finally { Log.MessageReceived -= Sink; }
        Assert.Empty(warnings);
    }

    /// <summary>How far the slingshot's handle reaches down on the screen (pixels from the bottom; below 0 it runs out of the view).</summary>
    static float HandleFoot(PhoneApp app)
    {
        var handle = app.Entry.slingshot.Transform.Find("Frame/Handle")!.SceneObject.GetComponent<Renderer>()!;
        return ScreenBoxes.Of(handle).MinY;
    }

    [Fact]
    public void The_phone_holds_the_slingshot_its_handle_running_out_of_the_view_also_when_the_phone_walks_sideways_and_the_band_is_pulled()
    {
        using var app = new PhoneApp().Start();
        app.ToFirstLevel();
        Assert.True(app.RunUntil(() => EndToEndRoadTests.BirdLoaded(app), 900));
        app.Frames(10);
        Assert.True(HandleFoot(app) < 0f, $"the handle ends {HandleFoot(app):F0} px above the foot of the view: the slingshot stands loose in the room");

        // The phone walks sideways (D held at the window's keyboard): the slingshot goes with the phone.
        using (var feed = Engine.Desktop.DesktopInputFeed.Install())
        {
            feed.KeyDown(KeyCode.D);
            app.Frames(45);
            feed.KeyUp(KeyCode.D);
            app.Frames(5);
        }
        Assert.True(HandleFoot(app) < 0f, $"after walking sideways the handle ends {HandleFoot(app):F0} px above the foot of the view");
        var bird = app.Entry.levelContext.birds.First(b => b.flightState == BirdFlightState.InSlingshot);
        var seat = ARContentCamera.Instance!.scaledCamera!.WorldToScreenPoint(bird.Transform.Position);
        Assert.InRange(seat.Y / Screen.Height, 0.08f, 0.4f);
        // Held at the phone, the bird throws no shadow on the table or the floor below it.
        Assert.Equal(ShadowCastingMode.Off, bird.optionalSkinnedMeshRenderer!.ShadowCastingMode);

        // A full pull moves the fork forward and tips it up: the handle still leaves the view.
        var from = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.55f);
        app.Input.MovePointer(from);
        app.Input.PressPointer();
        app.Frame();
        app.Input.MovePointer(from - new Vector2(Screen.Width * 0.1f, Screen.Height * 0.3f));
        app.Frames(5);
        Assert.True(app.Entry.slingshot.isAiming);
        Assert.True(HandleFoot(app) < 0f, $"with the band pulled the handle ends {HandleFoot(app):F0} px above the foot of the view");
        app.Input.ReleasePointer();
        app.Frames(3);
        Assert.Equal(BirdFlightState.InFlight, bird.flightState);
        Assert.Equal(ShadowCastingMode.On, bird.optionalSkinnedMeshRenderer.ShadowCastingMode);
    }

    /// <summary>Whether the bird's beak points toward the camera (its face turned to the player), as the frame draws it.</summary>
    static float Facing(TavolinComponentBird bird, Transform camera)
    {
        var beak = bird.SceneObject.GetComponentsInChildren<Renderer>().First(r => r.Name == "Beak").Bounds.Center;
        var head = bird.Transform.Position;
        return Vector3.Dot(MathX.SafeNormalize(beak - head), MathX.SafeNormalize(camera.Position - head));
    }

    [Fact]
    public void The_bird_in_the_slingshot_shows_the_player_its_face_every_frame_it_waits_and_turns_its_beak_into_its_flight()
    {
        using var app = new PhoneApp().Start();
        app.ToFirstLevel();
        Assert.True(app.RunUntil(() => EndToEndRoadTests.BirdLoaded(app), 900));
        var camera = ARContentCamera.Instance!.scaledCamera!.Transform;
        var bird = app.Entry.levelContext.birds.First(b => b.flightState == BirdFlightState.InSlingshot);
        var away = new List<string>();
        // Waiting, then the phone walking sideways and back (keys at the window's keyboard).
        using (var feed = Engine.Desktop.DesktopInputFeed.Install())
        {
            for (int f = 0; f < 400; f++)
            {
                if (f == 150) feed.KeyDown(KeyCode.D);
                if (f == 200) { feed.KeyUp(KeyCode.D); feed.KeyDown(KeyCode.A); }
                if (f == 250) feed.KeyUp(KeyCode.A);
                app.Frame();
                float facing = Facing(bird, camera);
                if (facing < 0.3f) away.Add($"frame {f}: {facing:F2}");
            }
        }
        Assert.True(away.Count == 0, $"the waiting bird turned away from the player in {away.Count} of 400 frames: " + string.Join("; ", away.Take(6)));

        var from = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.55f);
        app.Input.MovePointer(from);
        app.Input.PressPointer();
        app.Frame();
        app.Input.MovePointer(from - new Vector2(0f, Screen.Height * 0.25f));
        app.Frames(5);
        app.Input.ReleasePointer();
        app.Frames(30);
        Assert.Equal(BirdFlightState.InFlight, bird.flightState);
        if (!bird.hasImpacted)
            Assert.True(MathX.Angle(bird.rb.Velocity, bird.Transform.Forward) < 45f, $"half a second into its flight the bird's beak is {MathX.Angle(bird.rb.Velocity, bird.Transform.Forward):F0} degrees off its path");
    }
}
