/*
 * Checks the arc preview of TrajectoryHandler: where markers land, how they fade, when a hit is
 * reported and what ends the prediction. Handler builds a fresh handler for a test, which then
 * passes start, velocity, gravity, drag and a hit test to UpdateTrajectory and reads the placed
 * markers back from the handler. The hit tests are plain lambdas, so no scene geometry is needed.
 * Expected positions rest on a spacing of 1.5 units and on the fixed time step.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Slingshot;

public class TrajectoryTests
{
    /// <summary>
    /// A hit test that never reports a hit, so the arc runs on until its markers are placed or its
    /// time is used up.
    /// </summary>
    static readonly EvalIsIntersecting Nothing = (_, _, _) => false;

    static TrajectoryHandler Handler(int markers = 10, bool fade = true)
    {
        var settings = new TrajectoryMarkerSettings
        {
            markerMesh = new Mesh { Name = "marker" },
            markerMaterial = new Material(Shader.Find("Standard")),
        };
        var handler = new TrajectoryHandler(settings);
        handler.SetNumberTrajectoryMarkers(markers);
        handler.SetDoFadeTrajectoryMarkers(fade);
        return handler;
    }

    [Fact]
    public void Markers_start_ahead_of_the_bird_and_follow_every_one_and_a_half_units_of_a_straight_arc()
    {
        using var driver = new HeadlessDriver();
        var handler = Handler();
        var start = new Vector3(1, 2, 3);
        var velocity = new Vector3(0, 6, 8); // 10 units per second, 0.2 per 0.02 s step
        // Marker spacing does not divide evenly into steps: 1.5 units is 7.5 steps of 0.2, so a
        // marker has to be interpolated inside a step to pass.
        Assert.False(handler.UpdateTrajectory(start, velocity, Vector3.Zero, 0f, Nothing));
        Assert.Equal(10, handler.numberPlacedMarkers);
        var dir = Vector3.Normalize(velocity);
        for (int k = 0; k < 10; k++) InputHandlerTests.AssertNear(start + dir * (1.5f * (k + 1)), handler.trajectoryMarkerVertices[k]);
    }

    [Fact]
    public void Ballistic_markers_lie_on_the_integrated_parabola_at_equal_arc_spacing()
    {
        using var driver = new HeadlessDriver();
        float dt = Time.FixedDeltaTime;
        var handler = Handler();
        var g = new Vector3(0, -30, 0);
        var v0 = new Vector3(0, 15, 20);
        var start = Vector3.Zero;
        handler.UpdateTrajectory(start, v0, g, 0f, Nothing);
        Assert.Equal(10, handler.numberPlacedMarkers);

        // The integrator's own closed form: p(n) = p0 + n dt v0 + g dt² n (n - 1) / 2.
        var p0 = start + Vector3.Normalize(v0) * 1.5f;
        // At(1) holds no gravity and At(2) holds one g dt², so each step moves with the old
        // velocity before gravity changes it.
        Vector3 At(float n) => p0 + n * dt * v0 + g * (dt * dt * n * (n - 1f) / 2f);
        // Marker 0 is p0 itself and has no neighbour behind it for the chord check, so the loop
        // starts at 1.
        for (int k = 1; k < 10; k++)
        {
            var m = handler.trajectoryMarkerVertices[k];
            // Along z the speed is constant: the step index of the marker follows from its depth.
            float n = (m.Z - p0.Z) / (v0.Z * dt);
            int whole = (int)MathF.Floor(n);
            // Between whole steps the arc is a straight piece, so the expected point is a linear
            // blend of both ends, not At(n).
            var onArc = Vector3.Lerp(At(whole), At(whole + 1), n - whole);
            InputHandlerTests.AssertNear(onArc, m, 1e-3f);
            // Neighbouring markers are 1.5 units of arc apart (the chord is at most that).
            float chord = Vector3.Distance(handler.trajectoryMarkerVertices[k - 1], m);
            Assert.InRange(chord, 1.45f, 1.5001f);
        }
        // And close to the exact flight of a body without drag.
        var last = handler.trajectoryMarkerVertices[9];
        float tz = (last.Z - p0.Z) / v0.Z;
        var exact = p0 + v0 * tz + 0.5f * g * tz * tz;
        // The step sum has n(n - 1)/2 where the exact flight has n²/2, so the two drift apart by
        // at most half of g times tz times dt; 1e-3 allows for rounding.
        Assert.True(Vector3.Distance(exact, last) < 0.5f * g.Length() * tz * dt + 1e-3f);
    }

    [Fact]
    public void Air_drag_shortens_the_predicted_arc()
    {
        using var driver = new HeadlessDriver();
        // Both arcs must reach the ground before the markers run out. Without drag the flight
        // lasts about 4/3 s and lands some 53 units away; 128 markers span about 190 units, ten
        // only about 15.
        var plain = Handler(128, fade: false);
        var dragged = Handler(128, fade: false);
        // Reports a hit once the end of a piece, p + d, lies below height zero; the length is not
        // used.
        var ground = (EvalIsIntersecting)((p, d, l) => p.Y + d.Y < 0f);
        var v0 = new Vector3(0, 20, 40);
        plain.UpdateTrajectory(Vector3.Zero, v0, new Vector3(0, -30, 0), 0f, ground);
        dragged.UpdateTrajectory(Vector3.Zero, v0, new Vector3(0, -30, 0), 0.04f, ground);
        Assert.True(plain.IsIntersecting() && dragged.IsIntersecting());
        Assert.True(dragged.GetLatestTrajectoryHitWorldPosition().Z < plain.GetLatestTrajectoryHitWorldPosition().Z - 5f);
    }

    [Fact]
    public void The_farthest_markers_fade_out()
    {
        using var driver = new HeadlessDriver();
        var handler = Handler();
        handler.settings.numMarkersToFade = 4;
        handler.UpdateTrajectory(Vector3.Zero, new Vector3(0, 0, 10), Vector3.Zero, 0f, Nothing);
        // With four fading markers the alphas fall in fifths, from 4/5 down to 1/5 at the
        // farthest. Zero stands for a marker outside the fade, not an invisible one: switching the
        // fade off below leaves zeros everywhere.
        Assert.Equal(new[] { 0f, 0f, 0f, 0f, 0f, 0f, 0.8f, 0.6f, 0.4f, 0.2f },
            handler.markerFadeAlphas.Take(10).Select(a => MathF.Round(a, 4)).ToArray());
        Assert.Equal(new Color(1, 1, 1, 1), handler.settings.markerMaterial!.Color);

        handler.settings.markerAlphaValue = 0.5f;
        handler.UpdateTrajectory(Vector3.Zero, new Vector3(0, 0, 10), Vector3.Zero, 0f, Nothing);
        // The fade is scaled by the marker alpha, 0.2 * 0.5 = 0.1, and the shared material takes
        // the 0.5 itself.
        Assert.Equal(0.1f, handler.markerFadeAlphas[9], 4);
        Assert.Equal(0.5f, handler.settings.markerMaterial.Color.A, 4);

        handler.SetDoFadeTrajectoryMarkers(false);
        handler.UpdateTrajectory(Vector3.Zero, new Vector3(0, 0, 10), Vector3.Zero, 0f, Nothing);
        Assert.All(handler.markerFadeAlphas, a => Assert.Equal(0f, a));
    }

    [Fact]
    public void An_arc_that_hits_at_once_shows_one_marker_and_hits_at_its_start()
    {
        using var driver = new HeadlessDriver();
        var handler = Handler();
        // The very first piece hits, so only the marker at the start of the arc is placed, and the
        // hit lies there: 1.5 units ahead along z.
        Assert.True(handler.UpdateTrajectory(Vector3.Zero, new Vector3(0, 0, 10), Vector3.Zero, 0f, (_, _, _) => true));
        Assert.Equal(1, handler.numberPlacedMarkers);
        Assert.Equal(new Vector3(0, 0, 1.5f), handler.GetLatestTrajectoryHitWorldPosition());

        // An arc without hit keeps the last hit position; the test-only arc never moves it.
        Assert.False(handler.UpdateTrajectory(Vector3.One, new Vector3(0, 0, 10), Vector3.Zero, 0f, Nothing));
        Assert.False(handler.IsIntersecting());
        Assert.True(handler.IsIntersecting(new Vector3(9, 9, 9), new Vector3(0, 0, 10), Vector3.Zero, 0f, (_, _, _) => true));
        Assert.Equal(new Vector3(0, 0, 1.5f), handler.GetLatestTrajectoryHitWorldPosition());
    }

    /// <summary>
    /// Requests are held between 1 and 128; 37 lies inside that range and is kept.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1000, 128)]
    [InlineData(37, 37)]
    public void The_marker_count_is_clamped(int asked, int kept)
    {
        var handler = Handler();
        handler.SetNumberTrajectoryMarkers(asked);
        Assert.Equal(kept, handler.numberTrajectoryMarkers);
    }

    [Fact]
    public void With_one_marker_the_arc_test_asks_nothing()
    {
        using var driver = new HeadlessDriver();
        var handler = Handler(1);
        int asked = 0;
        // The first marker needs no hit test, so a count of one is reached before a piece is
        // checked. Even a test that would report a hit is not called, and the result is false.
        Assert.False(handler.IsIntersecting(Vector3.Zero, new Vector3(0, 0, 10), Vector3.Zero, 0f, (_, _, _) => { asked++; return true; }));
        Assert.Equal(0, asked);
        handler.UpdateTrajectory(Vector3.Zero, new Vector3(0, 0, 10), Vector3.Zero, 0f, Nothing);
        Assert.Equal(1, handler.numberPlacedMarkers);
    }

    [Fact]
    public void An_arc_that_never_travels_ends()
    {
        using var driver = new HeadlessDriver();
        var handler = Handler();
        int asked = 0;
        // Without speed the arc never covers the 1.5 units to a second marker, so the marker count
        // cannot end the loop. The predicted time does, which bounds the calls to one per fixed
        // step; the extra one allows for rounding.
        Assert.False(handler.UpdateTrajectory(Vector3.Zero, Vector3.Zero, Vector3.Zero, 0.04f, (_, _, _) => { asked++; return false; }));
        Assert.Equal(1, handler.numberPlacedMarkers);
        Assert.InRange(asked, 1, (int)(TrajectoryHandler.MAX_PREDICTED_SECONDS / Time.FixedDeltaTime) + 1);
    }

    [Fact]
    public void A_long_fixed_step_places_at_most_one_marker_per_piece()
    {
        using var driver = new HeadlessDriver();
        Time.FixedDeltaTime = 0.5f; // 5 units per piece
        var handler = Handler(4, fade: false);
        handler.UpdateTrajectory(Vector3.Zero, new Vector3(0, 0, 10), Vector3.Zero, 0f, Nothing);
        // Pieces end 5, 10 and 15 units past the first marker. Each gets one marker, at the last
        // multiple of 1.5 it reached: 4.5, 9 and 15, which added to 1.5 gives 6, 10.5 and 16.5.
        // Multiples passed earlier in the same piece get none.
        Assert.Equal(new[] { 1.5f, 6f, 10.5f, 16.5f }, handler.trajectoryMarkerVertices.Take(4).Select(v => MathF.Round(v.Z, 3)).ToArray());
    }

    [Fact]
    public void The_straight_special_preview_places_five_markers_and_never_hits()
    {
        // The first marker is 1.5 times the (unnormalised) direction ahead.
        using var driver = new HeadlessDriver();
        var handler = Handler();
        handler.settings.specialMarkerMesh = new Mesh { Name = "special" };
        handler.settings.specialMarkerMaterial = new Material(Shader.Find("Standard"));
        Assert.False(handler.DrawLinearTrajectoryWithSpecialMarker(Vector3.Zero, new Vector3(10, 0, 0)));
        Assert.Equal(5, handler.numberPlacedMarkers);
        // Only the first offset scales with the length of the direction, 1.5 * 10 = 15; later
        // markers are 1.5 units apart. The count of ten set by Handler does not apply here.
        Assert.Equal(new[] { 15f, 16.5f, 18f, 19.5f, 21f }, handler.trajectoryMarkerVertices.Take(5).Select(v => MathF.Round(v.X, 3)).ToArray());
    }
}
