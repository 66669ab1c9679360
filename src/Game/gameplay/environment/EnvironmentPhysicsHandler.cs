/// <summary>
/// The forces of the level beyond gravity and contacts, once per physics step: fans blow the
/// blocks that carry wind sample points, balloons float up on their tether, and birds in flight
/// feel air drag and turn their beak into their flight direction until they first hit something.
/// Allocates nothing per step.
/// </summary>
public partial class EnvironmentPhysicsHandler
{
    /// <summary>A push to apply to a block: a world force at a point local to the block.</summary>
    public struct ForceData
    {
        public Vector3 forceVector;
        public Vector3 forcePosition;

        public ForceData(Vector3 forceVector, Vector3 forcePosition)
        {
            this.forceVector = forceVector;
            this.forcePosition = forcePosition;
        }
    }

    public const int ROPE_STEPS = 10;
    /// <summary>Balloons are pushed every second step, with doubled forces.</summary>
    public const int BALLON_TICK_FREQUENCY = 2;

    public static Vector3 fluidBuoyancyDirection = MathX.Up;

    public ARTransforms arTransforms;
    public LevelContext levelContext;
    public PhysicsSettings physicsSettings;
    public ExperimentalSettings experimentalSettings;
    public List<ForceData> forcesToApply;
    public Vector3 birdWindVelocity;
    public Vector3 balloonWindVelocity;
    public bool useBirdWindAndDrag;
    /// <summary>Counts <see cref="FixedTick"/> calls.</summary>
    public int frameCounter;

    // The rope's points, reused for every redraw.
    static readonly Vector3[] ropePoints = new Vector3[ROPE_STEPS];

    public EnvironmentPhysicsHandler(ARTransforms arTransforms, LevelContext levelContext, PhysicsSettings physicsSettings,
        ExperimentalSettings experimentalSettings)
    {
        forcesToApply = new List<ForceData>(64);
        birdWindVelocity = Vector3.Zero;
        balloonWindVelocity = Vector3.Zero;
        this.arTransforms = arTransforms;
        this.levelContext = levelContext;
        this.physicsSettings = physicsSettings;
        this.experimentalSettings = experimentalSettings;
        ToggleUseBirdWindAndDrag(experimentalSettings.useBirdWindAndDrag);
    }

    public void ToggleUseBirdWindAndDrag(bool flag)
    {
        useBirdWindAndDrag = flag;
        experimentalSettings.windsock?.SceneObject.SetActive(flag);
        birdWindVelocity = flag ? experimentalSettings.windVelocity : Vector3.Zero;
    }

    /// <summary>Adds the continuous upward force of a body immersed to <paramref name="depth"/>.</summary>
    public static void ApplyBuoyancy(Rigidbody rb, float depth, float invDensity, float fluidDensityMul, float buoyancyMultiplier, int frameFrequency)
    {
        rb.AddForce(fluidBuoyancyDirection * (MathF.Max(0f, depth) * fluidDensityMul * (rb.Mass * invDensity)) * buoyancyMultiplier * frameFrequency,
            ForceMode.Force);
    }

    /// <summary>
    /// Quadratic drag toward the fluid's velocity, as an immediate velocity change independent of
    /// mass; before the multiplier it never more than cancels the relative velocity.
    /// </summary>
    public void ApplyDrag(Rigidbody rb, Vector3 fluidVelocity, float fluidDragMul, float windMultiplier, int frameFrequency)
    {
        var rel = fluidVelocity * arTransforms.physicalLevelScaleUp - rb.Velocity;
        float relLength = rel.Length();
        var dv = MathX.ClampMagnitude(rel * (relLength * fluidDragMul) * frameFrequency, relLength) * windMultiplier;
        rb.AddForce(dv, ForceMode.VelocityChange);
    }

    /// <summary>Whether the point lies strictly inside the box.</summary>
    public static bool PointInOABB(Vector3 point, BoxCollider box)
    {
        var p = box.Transform.InverseTransformPoint(point) - box.Center;
        var half = box.Size * 0.5f;
        return MathF.Abs(p.X) < half.X && MathF.Abs(p.Y) < half.Y && MathF.Abs(p.Z) < half.Z;
    }

    /// <summary>Once per physics step: fans, then balloons (every second step), then birds.</summary>
    public void FixedTick()
    {
        float dt = Time.FixedDeltaTime;
        // The level's own clock, counted from its release: the fans' gusts and the balloons' sway
        // then follow the same course in every play of the level, however the frames are paced.
        float time = levelContext.fixedFrameCounter * dt;

        frameCounter += 1;
        if (experimentalSettings.useBirdWindAndDrag != useBirdWindAndDrag) ToggleUseBirdWindAndDrag(experimentalSettings.useBirdWindAndDrag);
        float windSpeed = birdWindVelocity.Length();
        if (useBirdWindAndDrag && windSpeed > float.Epsilon && experimentalSettings.windsock != null)
        {
            var sock = experimentalSettings.windsock;
            sock.Forward = birdWindVelocity;
            sock.LocalScale = new Vector3(1f, 1f, MathX.InverseLerp(0f, 100f, windSpeed));
        }

        var fans = levelContext.fans;
        for (int i = 0; i < fans.Count; i++) TickFan(fans[i], dt, time);

        if (levelContext.fixedFrameCounter % BALLON_TICK_FREQUENCY == 0)
        {
            var balloons = levelContext.balloons;
            for (int i = 0; i < balloons.Count; i++) TickBalloon(balloons[i], time);
        }

        var birds = levelContext.birds;
        for (int i = 0; i < birds.Count; i++)
        {
            var bird = birds[i];
            if (bird.flightState != BirdFlightState.InFlight) continue;
            ApplyDrag(bird.rb, birdWindVelocity, physicsSettings.birdAirDragMul, 1f, 1);
            if (bird.hasImpacted || dt <= 0f) continue;
            var velocity = bird.rb.Velocity;
            var forward = bird.Transform.Forward;
            float angle = MathX.Angle(velocity, forward);
            float u = bird.pidRotation.Tick(angle / 180f, dt);
            bird.rb.AddTorque(Vector3.Cross(forward, MathX.SafeNormalize(velocity)) * u, ForceMode.VelocityChange);
        }
    }

    void TickFan(FanComponent fan, float dt, float time)
    {
        var vortex = fan.windVortex;
        var queue = vortex != null ? vortex.windVortexImpactQueue : null;
        var box = fan.windVortexCol;
        if (vortex == null || box == null)
        {
            queue?.Clear();
            return;
        }

        var vt = vortex.Transform;
        float w = box.Size.X;
        float h = w * 0.5f;
        var c = fan.Transform.InverseTransformPoint(vt.Position);
        float mass = fan.rb != null ? fan.rb.Mass : 1f;
        float phase = mass > 0f ? MathF.Sin((time + c.X + c.Y + c.Z) * fan.speedVariationFrequency / mass) : 0f;
        var vortexForward = vt.Forward;
        var wind = vortexForward * fan.speed;
        float gust = fan.speedVariationAmplitude * phase;

        fan.optionalBlades?.Rotate(MathX.Up, fan.speed);

        if (queue == null) return;
        // A volume without width pushes nothing (its shares would divide by zero).
        if (h <= 0f || fan.range <= 0f)
        {
            queue.Clear();
            return;
        }

        var records = queue.Buffer;
        int count = queue.Size;
        for (int r = 0; r < count; r++)
        {
            var windComponent = records[r].windComponent;
            var block = windComponent != null ? windComponent.blockTransform : null;
            var body = windComponent != null ? windComponent.rb : null;
            if (windComponent == null || block == null || body == null) continue;

            var pB = vt.InverseTransformPoint(block.Position);
            var radialVector = new Vector3(pB.X, pB.Y, 0f);
            float radial = radialVector.Length();
            float falloff = MathF.Max(0f, 1f - (pB - c).Length() / fan.range);
            var baseDirection = wind * falloff + vortexForward * gust;
            var outward = MathX.SafeNormalize(vt.TransformVector(radialVector));

            float s = 0f;
            int n = 0;
            var points = windComponent.localWindPoints;
            var wt = windComponent.Transform;
            for (int p = 0; p < points.Length; p++)
            {
                var lp = points[p];
                var point = wt.TransformPoint(lp);
                if (!PointInOABB(point, box)) continue;
                Vector3 direction;
                if (radial / h > 0.2f)
                {
                    var pv = vt.InverseTransformPoint(point);
                    float rr = new Vector3(pv.X, 0f, pv.Z).Length();
                    s = MathF.Max(0f, 1f - rr / h);
                    direction = baseDirection + outward * (MathX.Clamp(rr / h, 0f, 1f) * fan.outwardsForce);
                }
                else
                {
                    direction = baseDirection;
                }
                forcesToApply.Add(new ForceData(direction, lp * s));
                n += 1;
            }
            windComponent.activeWindPoints = n;

            int maxPoints = Math.Max(1, windComponent.maxWindPoints);
            float k = MathF.Sqrt(MathX.Clamp(n, 0, maxPoints) / (float)maxPoints);
            float m = windComponent.windMultiplier;
            for (int f = 0; f < forcesToApply.Count; f++)
            {
                var data = forcesToApply[f];
                var force = data.forceVector * (m * dt * 90f * k);
                body.AddForceAtPosition(force, block.TransformPoint(data.forcePosition), ForceMode.Force);
                ApplyDrag(body, force, physicsSettings.fanAirDragMul, m, 1);
            }
            forcesToApply.Clear();
        }
        queue.Clear();
    }

    void TickBalloon(BalloonComponent balloon, float time)
    {
        var rb = balloon.rb;
        if (rb == null) return;
        var body = balloon.joint != null ? balloon.joint.ConnectedBody : null;
        var reference = body != null ? body.Transform.LocalPosition : balloon.Transform.LocalPosition;
        float phase = rb.Mass > 0f ? MathF.Sin((time + reference.X + reference.Y + reference.Z) * balloon.speedVariationFrequency / rb.Mass) : 0f;
        var ps = physicsSettings;
        float depth = ps.balloonBuoyancyStartHeight - rb.Transform.LocalPosition.Y;
        float density = ps.balloonAirDensityMul * (balloon.speedVariationAmplitude * phase + 1f) * balloon.Transform.LocalScale.Length();
        ApplyBuoyancy(rb, depth, 1f / ps.balloonDensity, density, balloon.buoyancyMultiplier, BALLON_TICK_FREQUENCY);
        ApplyDrag(rb, balloonWindVelocity, ps.balloonAirDragMul, 1f, BALLON_TICK_FREQUENCY);
        if (body != null) DrawRope(balloon, body, arTransforms.physicalLevelScaleUp);
    }

    /// <summary>
    /// Redraws a balloon's rope as a cubic curve from the balloon down to its load, or, when the load
    /// is gone, as a straight line hanging one unit down.
    /// </summary>
    public static void DrawRope(BalloonComponent balloon, Rigidbody connectedBody, float physicalLevelScaleUp)
    {
        var bt = balloon.rb.Transform;
        Vector3 p0 = bt.Position, p1, p2, p3;
        var ct = connectedBody.Transform;
        if (connectedBody.SceneObject.ActiveInHierarchy)
        {
            p1 = p0 + bt.TransformVector(new Vector3(0f, -2f, 0f) * bt.LocalScale);
            p3 = ct.TransformPoint(balloon.joint.ConnectedAnchor);
            p2 = p3 + ct.TransformDirection(balloon.startUpVector) * physicalLevelScaleUp * 3f;
        }
        else
        {
            p1 = p0 - new Vector3(0f, 0.33f, 0f);
            p2 = p0 - new Vector3(0f, 0.66f, 0f);
            p3 = p0 - new Vector3(0f, 1f, 0f);
        }
        for (int i = 0; i < ROPE_STEPS; i++)
            ropePoints[i] = TavolinAux.CalculateCubicBezierPoint(i / 9f, p0, p1, p2, p3);
        if (balloon.rope != null)
        {
            balloon.rope.PositionCount = ROPE_STEPS;
            balloon.rope.SetPositions(ropePoints);
        }
    }
}
